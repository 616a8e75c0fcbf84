using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class WorldWarmUpTests
{
    [Fact]
    public void The_warm_up_leaves_no_scratch_bodies_or_contacts_and_finds_the_librarys_lists()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        SceneObject ball = f.Ball("ball", new Vector3(0, 2f, 0));
        var rec = ball.AddComponent<ReportRecorder>();
        f.Seconds(1.5f);

        // The library's own list holds its fixed null body, the floor and the ball: nothing of the scratch run.
        Assert.Equal(3, f.Runtime.Physics.World.RigidBodies.Count);
        Assert.Equal(1, f.Runtime.Physics.ContactPairCount);
        Assert.Same(floor, rec.Reports[0].Object);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // A library version that renames the lists sized up front must show up here rather than as quiet allocations.
        Assert.True(LibraryCapacity.Available);
        Assert.DoesNotContain(f.Runtime.Log.Lines, l => l.Contains("could not be sized"));
    }

    [Fact]
    public void The_small_pair_table_grows_for_a_crowd_and_every_pair_in_it_still_collides()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        f.Ball("lone ball", new Vector3(15, 0.5f, 15));
        f.Steps(2);
        Assert.Equal(LibraryCapacity.PairTableSlots, f.Runtime.Physics.World.DynamicTree.HashSetInfo.TotalSize);

        // Sixty balls dropped into one spot: 1,770 overlapping pairs, more than half the small table's slots.
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            SceneObject b = f.Ball("ball " + i, new Vector3(0.01f * (i % 8), 1f + 0.01f * i, 0.01f * (i / 8)));
            b.GetComponent<RigidBody>()!.UseGravity = false;
            crowd.Add(b);
        }
        f.Steps(1);
        Assert.True(f.Runtime.Physics.World.DynamicTree.HashSetInfo.TotalSize > LibraryCapacity.PairTableSlots);

        // Every pair was tested: the crowd pushes itself apart until no two balls overlap much.
        f.Seconds(3f);
        float closest = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int k = i + 1; k < crowd.Count; k++)
                closest = MathF.Min(closest, Vector3.Distance(crowd[i].Transform.Position, crowd[k].Transform.Position));
        Assert.True(closest > 0.9f, $"two balls of radius 0.5 are {closest:0.000} apart");
    }
}
