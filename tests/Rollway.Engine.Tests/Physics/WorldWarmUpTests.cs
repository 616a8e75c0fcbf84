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
}
