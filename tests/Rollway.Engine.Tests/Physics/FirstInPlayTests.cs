using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// What happens for the first time well into play (a fast fall, a crowd of trigger entries, a static part's first move,
/// two touching bodies coming apart) finds its room already made: the step allocates nothing.
/// </summary>
public class FirstInPlayTests
{
    [Fact]
    public void A_fast_balls_first_sweeps_allocate_nothing_and_it_stops_on_a_thin_floor()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("thin floor", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        SceneObject ball = f.Ball("ball", new Vector3(0, 8f, 0), radius: 0.25f, mass: 10f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.ContinuousCollision = true;
        rb.UseGravity = false;
        f.Steps(2);
        // 1.2 m a step: twelve times the floor's thickness, so only a sweep keeps the ball on it.
        rb.Velocity = new Vector3(0, -60f, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(10);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(ball.Transform.Position.Y > 0f, $"the ball went through the floor to {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Bodies_falling_into_trigger_volumes_make_their_overlaps_without_allocating()
    {
        using var f = new PhysicsFixture();
        for (int v = 0; v < 3; v++)
        {
            SceneObject volume = f.StaticBox("volume " + v, new Vector3(v * 4f, 0, 0), new Vector3(3, 1, 3));
            volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        }
        // Ten small balls over each volume, apart from each other: thirty overlaps at once, more than ever before.
        for (int v = 0; v < 3; v++)
            for (int i = 0; i < 10; i++)
                f.Ball($"ball {v}.{i}", new Vector3(v * 4f - 1f + 0.5f * (i % 5), 2f, -0.5f + (i / 5)), radius: 0.1f);
        f.Steps(2);
        Assert.Equal(0, f.Runtime.Physics.TriggerOverlapCount);

        int most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 40; s++)
        {
            f.Steps(1);
            most = Math.Max(most, f.Runtime.Physics.TriggerOverlapCount);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(30, most);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Static_parts_first_moved_in_play_allocate_nothing_and_their_bodies_follow()
    {
        using var f = new PhysicsFixture();
        var posts = new List<SceneObject>();
        for (int i = 0; i < 12; i++) posts.Add(f.StaticBox("post " + i, new Vector3(i * 3f, 1f, 0), new Vector3(0.3f, 2f, 0.3f)));
        f.Steps(2);
        Quaternion turned = Maths.Euler(0, 90, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (SceneObject post in posts) post.Transform.Rotation = turned;
        f.Steps(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        foreach (SceneObject post in posts)
        {
            Quaternion body = JitterMath.ToQuaternion(post.GetComponent<BoxCollider>()!.Link!.Host.Orientation);
            Assert.True(MathF.Abs(Quaternion.Dot(body, turned)) > 0.9999f, $"{post.Name} is at {body}");
        }
    }

    [Fact]
    public void A_heap_pulled_in_two_splits_its_island_without_allocating_on_a_thread_that_never_stepped_before()
    {
        // The library keeps its island search per thread: a new thread starts without it.
        long bytes = -1;
        bool oneIsland = false, twoIslands = false;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var f = new PhysicsFixture();
                // Two touching squares of 5 x 5 balls side by side, floating: one island of fifty.
                var left = new List<RigidBody>();
                var right = new List<RigidBody>();
                for (int x = 0; x < 10; x++)
                    for (int z = 0; z < 5; z++)
                    {
                        var rb = f.Ball($"ball {x}.{z}", new Vector3(x * 0.98f, 5f, z * 0.98f)).GetComponent<RigidBody>()!;
                        rb.UseGravity = false;
                        (x < 5 ? left : right).Add(rb);
                    }
                f.Steps(1);
                oneIsland = left[0].Link!.Host.Island == right[^1].Link!.Host.Island;
                // Pulled apart: the contacts between the squares end and the island falls in two, found by a search
                // through every ball of each half.
                foreach (RigidBody rb in left) rb.Velocity = new Vector3(-3f, 0, 0);
                foreach (RigidBody rb in right) rb.Velocity = new Vector3(3f, 0, 0);

                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Steps(10);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                twoIslands = left[0].Link!.Host.Island != right[^1].Link!.Host.Island;
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.True(oneIsland);
        Assert.True(twoIslands);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_ball_whose_centre_of_mass_moves_there_and_back_keeps_its_collider_in_place_and_allocates_nothing_the_second_time()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        f.Seconds(0.5f);
        Vector3 low = new(0, -0.3f, 0);
        // The first move of the centre builds the collider's shapes for that place.
        rb.CenterOfMass = low;
        f.Seconds(0.5f);
        rb.CenterOfMass = Vector3.Zero;
        f.Seconds(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rb.CenterOfMass = low;
        f.Seconds(0.5f);
        float heightLow = ball.Transform.Position.Y;
        rb.CenterOfMass = Vector3.Zero;
        f.Seconds(0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Whichever the centre, the ball's sphere stands on the floor where the ball is.
        Assert.InRange(heightLow, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
