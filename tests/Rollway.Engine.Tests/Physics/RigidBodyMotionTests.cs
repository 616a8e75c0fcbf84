/*
 * Checks how rigid bodies answer to forces, gravity, drag, teleports and an offset centre of mass,
 * and how bodies and colliders enter and leave the physics world. Expected values are worked out
 * by hand for a step of 0.02 s, so a change to the fixed step breaks the numbers, not just the
 * timing. The tests share a pattern: build objects in a fresh PhysicsFixture, run steps so that
 * pending changes take effect, then read the transform, the body, the world's counts or the log.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class RigidBodyMotionTests
{
    /// <summary>
    /// The results are 0.1, 5, 10 and 0.2: Force and Impulse are divided by the mass, Force and
    /// Acceleration multiplied by the step.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceCases => new()
    {
        // mode, push along x, expected Δv along x after one step, for mass 2 and Δ = 0.02
        { ForceMode.Force, 10f, 10f * 0.02f / 2f },
        { ForceMode.Impulse, 10f, 10f / 2f },
        { ForceMode.VelocityChange, 10f, 10f },
        { ForceMode.Acceleration, 10f, 10f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Each_force_mode_changes_velocity_as_stated_in_the_next_step(ForceMode mode, float push, float expected)
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("ball", Vector3.Zero, mass: 2f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        f.Steps(1);

        rb.AddForce(new Vector3(push, 0, 0), mode);
        Assert.Equal(0f, rb.Velocity.X); // pending until the step
        f.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        f.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4); // applied once only
    }

    /// <summary>
    /// For a torque of 1 the results are 0.1, 5, 1 and 0.02, with the inertia in the place the mass
    /// has for a push.
    /// </summary>
    public static TheoryData<ForceMode, float> TorqueCases => new()
    {
        // inertia of a solid ball of mass 2 and radius 0.5 is 0.4 × 2 × 0.25 = 0.2
        { ForceMode.Force, 1f * 0.02f / 0.2f },
        { ForceMode.Impulse, 1f / 0.2f },
        { ForceMode.VelocityChange, 1f },
        { ForceMode.Acceleration, 1f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(TorqueCases))]
    public void Each_torque_mode_changes_angular_velocity_through_the_inertia(ForceMode mode, float expected)
    {
        using var f = new PhysicsFixture();
        // The radius is the fixture's default 0.5, which the inertia of 0.2 in the cases relies
        // on.
        var rb = f.Ball("ball", Vector3.Zero, mass: 2f).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        f.Steps(1);
        rb.AddTorque(new Vector3(0, 1f, 0), mode);
        f.Steps(1);
        Assert.Equal(expected, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Gravity_shows_in_the_velocity_of_the_same_step_and_can_be_switched_off()
    {
        using var f = new PhysicsFixture();
        var falling = f.Ball("falling", new Vector3(0, 10, 0)).GetComponent<RigidBody>()!;
        var floating = f.Ball("floating", new Vector3(5, 10, 0), radius: 0.35f, mass: 0.1f).GetComponent<RigidBody>()!;
        floating.UseGravity = false;
        f.Steps(1);
        // One step of gravity is -0.1962; a velocity that lagged a step behind would still be 0.
        Assert.Equal(-9.81f * 0.02f, falling.Velocity.Y, 4);
        // Makes 50 steps in all, one second of falling.
        f.Steps(49);
        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_centre_of_mass_below_the_centre_is_what_the_body_turns_about()
    {
        using var f = new PhysicsFixture();
        SceneObject balloon = f.Ball("balloon", new Vector3(0, 5, 0), radius: 0.35f, mass: 0.1f);
        var rb = balloon.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0.5f;
        // An offset from the object's position, here a point well outside the ball of radius 0.35.
        rb.CenterOfMass = new Vector3(0, -1, 0);
        f.Steps(1);
        Vector3 pivot = new(0, 4, 0);
        // Setting the centre of mass must not shift the object itself.
        Assert.Equal(5f, balloon.Transform.Position.Y, 4);

        rb.AngularVelocity = new Vector3(0, 0, MathF.PI); // half a turn per second about z
        // A quarter turn without drag, about 80 degrees with it: the ball ends almost 1 m to the
        // side at a height near 4.2.
        f.Seconds(0.5f);
        Vector3 p = balloon.Transform.Position;
        Assert.Equal(1f, Vector3.Distance(p, pivot), 3);  // the centre circles the centre of mass
        Assert.True(MathF.Abs(p.X) > 0.5f, $"the centre should have swung sideways, is at {p}");
        Assert.True(p.Y < 4.9f);
    }

    [Fact]
    public void Drag_scales_velocity_by_one_minus_drag_times_step_after_each_step()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("ball", Vector3.Zero).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Drag = 0.5f;
        rb.AngularDrag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 4, 0);
        f.Steps(1);
        // 10 × 0.99 = 9.9, and for the spin below 4 × 0.96 = 3.84.
        Assert.Equal(10f * (1 - 0.5f * 0.02f), rb.Velocity.X, 4);
        Assert.Equal(4f * (1 - 2f * 0.02f), rb.AngularVelocity.Y, 3);
        f.Steps(9);
        // Ten steps in all multiply the factor up: 10 × 0.99^10 is about 9.04.
        Assert.Equal(10f * MathF.Pow(0.99f, 10), rb.Velocity.X, 3);

        // Here 1 - 100 × 0.02 would be -1.
        rb.Drag = 100f; // past 1/Δ the factor stops at 0 rather than reversing
        f.Steps(1);
        Assert.Equal(0f, rb.Velocity.X, 5);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("ball", Vector3.Zero);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(5);
        ball.Transform.Position = new Vector3(100, 0, 0);
        f.Steps(1);
        // The jump and then one ordinary step at 1 m/s, so the velocity outlived the teleport.
        Assert.Equal(100f + 0.02f, ball.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
        // A jump is drawn at once, not swept across.
        Assert.Equal(100f, rb.PreviousPosition.X, 3);
    }

    [Fact]
    public void Previous_and_current_poses_bracket_the_latest_step_for_drawing()
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("ball", Vector3.Zero);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0);
        f.Steps(3);
        Assert.Equal(ball.Transform.Position, rb.CurrentPosition);
        // One step at 5 m/s is 0.1 m, which puts the halfway pose 0.05 m behind the current one.
        Assert.Equal(rb.CurrentPosition.X - 5f * 0.02f, rb.PreviousPosition.X, 4);
        rb.GetInterpolatedPose(0.5f, out Vector3 mid, out _);
        Assert.Equal(rb.CurrentPosition.X - 2.5f * 0.02f, mid.X, 4);
    }

    [Fact]
    public void A_kinematic_body_is_not_moved_by_gravity_or_forces()
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("ball", new Vector3(0, 3, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        // On a mass of 1 this would mean 100 m/s upwards if it took effect.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        f.Steps(20);
        Assert.Equal(new Vector3(0, 3, 0), ball.Transform.Position);
        rb.IsKinematic = false;
        f.Steps(1);
        // Also shows that the impulse was not saved up: it would far outweigh the -0.2 m/s of one
        // step's gravity.
        Assert.True(rb.Velocity.Y < 0);
    }
}

public class PhysicsLifecycleTests
{
    [Fact]
    public void Copies_of_a_template_body_are_bodies_of_their_own()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Made directly rather than through the runtime, so the template itself is not in the
        // world: the counts below are the floor plus two copies, and two bodies.
        var template = new SceneObject("ball template");
        template.AddComponent<RigidBody>().Mass = 2f;
        template.AddComponent<SphereCollider>().Radius = 0.5f;

        SceneObject a = f.Runtime.Instantiate(template, new Vector3(-3, 2, 0), Quaternion.Identity);
        SceneObject b = f.Runtime.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);
        f.Steps(1);
        Assert.Equal(3, f.Runtime.Physics.ColliderCount);
        Assert.Equal(2, f.Runtime.Physics.BodyCount);
        // Only one copy is pushed; the other staying at z = 0 shows that they share no state.
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 2);
        f.Seconds(2f);
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
        Assert.True(a.Transform.Position.Z > 2f);
        Assert.Equal(0f, b.Transform.Position.Z, 2);
    }

    [Fact]
    public void Switching_an_object_off_takes_its_body_out_and_on_again_puts_it_back_where_it_is()
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("ball", new Vector3(0, 10, 0));
        f.Steps(10);
        ball.SetActive(false);
        f.Steps(1);
        Assert.Equal(0, f.Runtime.Physics.BodyCount);
        Assert.Equal(0, f.Runtime.Physics.ColliderCount);
        float y = ball.Transform.Position.Y;
        f.Steps(10);
        Assert.Equal(y, ball.Transform.Position.Y); // off: not moved

        // Moved while off, so it has to come back at the new place and not where its body was
        // taken out.
        ball.Transform.Position = new Vector3(5, 20, 0);
        ball.SetActive(true);
        f.Steps(1);
        Assert.Equal(1, f.Runtime.Physics.BodyCount);
        Assert.Equal(5f, ball.Transform.Position.X, 3);
        // A single step may already have started the fall, but by far less than a metre.
        Assert.True(ball.Transform.Position.Y < 20f && ball.Transform.Position.Y > 19f);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_world_and_a_mesh_collider_without_a_mesh_is_logged_not_fatal()
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("ball", Vector3.Zero);
        SceneObject broken = f.Runtime.CreateObject("broken floor");
        broken.AddComponent<MeshCollider>();
        f.Steps(1);
        // The ball alone is counted; the collider without a mesh is left out while the step runs
        // on.
        Assert.Equal(1, f.Runtime.Physics.ColliderCount);
        Assert.Contains(f.Runtime.Log.Lines, l => l.Contains("'broken floor'") && l.Contains("mesh is missing"));

        f.Runtime.Destroy(ball);
        f.Steps(2);
        Assert.Equal(0, f.Runtime.Physics.BodyCount);
        Assert.Equal(0, f.Runtime.Physics.ColliderCount);
    }

    [Fact]
    public void Moving_or_scaling_a_static_collider_moves_its_shape()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.5f, 0));
        f.Seconds(0.5f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        floor.Transform.Position = new Vector3(0, -2.5f, 0);
        // The floor's top is now at -2. Falling 2 m takes about 0.64 s, so the ball has landed by
        // the end of the second.
        f.Seconds(1f);
        Assert.Equal(-1.5f, ball.Transform.Position.Y, 1);

        floor.Transform.LocalScale = new Vector3(1, 3, 1); // now 3 high: its top at -1
        // Lifted first, because at -1.5 its centre would be inside the taller floor, which reaches
        // from -4 to -1.
        ball.Transform.Position = new Vector3(0, 0, 0);
        f.Seconds(1f);
        Assert.Equal(-0.5f, ball.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void An_unusable_radius_leaves_the_collider_out_with_a_log_line_and_the_rest_runs(float radius)
    {
        using var f = new PhysicsFixture();
        SceneObject ball = f.Ball("odd ball", new Vector3(0, 5, 0), radius: 0.5f);
        // Overwritten before the first step, so the world never sees the usable radius. The same
        // bad value goes into the mass.
        ball.GetComponent<SphereCollider>()!.Radius = radius;
        ball.GetComponent<RigidBody>()!.Mass = radius;
        f.Steps(5);
        Assert.Equal(0, f.Runtime.Physics.ColliderCount);
        // The body stays in although its only collider is out.
        Assert.Equal(1, f.Runtime.Physics.BodyCount);
        Assert.Contains(f.Runtime.Log.Lines, l => l.Contains("'odd ball'") && l.Contains("is not a positive number"));
        Assert.Contains(f.Runtime.Log.Lines, l => l.Contains("mass") && l.Contains("'odd ball'"));
        Assert.True(ball.Transform.Position.Y < 5f); // still a falling body

        // Setting the value is enough: the next step takes the collider in without it being added
        // again.
        ball.GetComponent<SphereCollider>()!.Radius = 0.5f; // mended: back in the world
        f.Steps(1);
        Assert.Equal(1, f.Runtime.Physics.ColliderCount);
    }
}
