/*
 * Checks that the broad phase lists no pairs among static and kinematic parts that overlap, yet
 * still finds the floor under a dynamic body, including one that was kinematic a moment ago.
 * ListedPairs reads the count straight from the physics world's tree after a step, and
 * KinematicBox builds the driven parts.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class MovingPairFilterTests
{
    /// <summary>
    /// Dereferences the world unchecked, so it has to exist by then; the calls here come after a
    /// step.
    /// </summary>
    private static int ListedPairs(PhysicsFixture f) => f.Runtime.Physics.ExistingWorld!.DynamicTree.HashSetInfo.Count;

    private static RigidBody KinematicBox(PhysicsFixture f, string name, Vector3 at, Vector3 size)
    {
        SceneObject o = f.Runtime.CreateObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    [Fact]
    public void A_kinematic_part_sweeping_through_static_track_is_listed_as_no_pair_but_a_ball_on_it_is()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject wall = f.Runtime.CreateObject("wall");
        // A standing wall of two triangles the spinner's ends pass through.
        wall.AddComponent<MeshCollider>().Mesh = new Mesh("wall-mesh")
        {
            Vertices = [new(-5, 0, 1), new(5, 0, 1), new(-5, 2, 1), new(5, 2, 1)],
            Indices = [0, 2, 1, 1, 2, 3],
        };
        // Spans heights -0.5 to 0.5 with the floor's top at 0, so it overlaps the floor at every
        // angle.
        RigidBody spinner = KinematicBox(f, "spinner", new Vector3(0, 0, 0), new Vector3(8, 1, 0.5f));
        // A static trigger moved by a script through the floor (a pick-up bobbing on the track).
        SceneObject pickUp = f.Runtime.CreateObject("pick-up");
        pickUp.Transform.Position = new Vector3(-6, 0, -6);
        var volume = pickUp.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        for (int i = 0; i < 50; i++)
        {
            // The angle is absolute, 0.1 radians further each step, not an increment.
            spinner.MoveRotation(Quaternion.CreateFromAxisAngle(Maths.Up, i * 0.1f));
            pickUp.Transform.Position = new Vector3(-6, 0.5f * MathF.Sin(i * 0.3f), -6 + 0.05f * i);
            f.Steps(1);
            // Checked on every step, since a pair listed for a single step would be missed at the
            // end.
            Assert.Equal(0, ListedPairs(f));
        }

        // About 7 m from the spinner's pivot, out of its reach.
        SceneObject ball = f.Ball("ball", new Vector3(5, 0.5f, -5));
        f.Seconds(0.5f);
        Assert.True(ListedPairs(f) >= 1, "the ball resting on the floor makes a pair");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_kinematic_box_resting_on_a_floor_and_made_dynamic_stays_on_it()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        RigidBody box = KinematicBox(f, "box", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        // Driven slowly along the floor, so it stays awake in the broad phase up to the switch.
        for (int i = 1; i <= 25; i++)
        {
            box.MovePosition(new Vector3(0.002f * i, 0.5f, 0));
            f.Steps(1);
        }

        // The contact with the floor must be found from here on, or the box would fall through.
        box.IsKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            // The lowest point is kept because a box that sank and was pushed out again would pass
            // on its final height alone.
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        Assert.InRange(lowest, 0.48f, 0.51f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
    }
}
