/*
 * Checks that a kinematic body asked for a new pose on each physics step arrives there, reports
 * the velocity of that move and passes the motion on to what it touches. KinematicBox builds the
 * body and hands back a Mover, which stays idle until a test assigns it a function of time. From
 * then on every unpaused physics step advances the Mover's own clock, evaluates the function and
 * calls MovePosition or MoveRotation. Tests let the other bodies settle first and assign the
 * function afterwards, so the motion starts from its own time zero whatever ran before.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class KinematicMoveTests
{
    /// <summary>Moves its kinematic body every physics step to the pose a function of the time gives.</summary>
    private sealed class Mover : Component
    {
        public Func<float, Vector3>? Position;
        public Func<float, Quaternion>? Rotation;
        /// <summary>
        /// Seconds of motion so far, not of the scene: it stands still while the mover is paused or
        /// has no function to follow.
        /// </summary>
        public float Elapsed;
        public bool Paused;
        private RigidBody? body;

        /// <summary>
        /// Looks the body up once, so the RigidBody must be on the object before the Mover is
        /// added.
        /// </summary>
        protected internal override void OnCreate() => body = GetComponent<RigidBody>();

        protected internal override void OnPhysicsStep()
        {
            // Returning here asks for no move at all, which is different from asking for the same
            // pose again.
            if (Paused || (Position == null && Rotation == null)) return;
            // Advanced before it is used: the first pose is the one for one step, not for zero,
            // and after 100 steps of 0.02 s the body is at the pose for 2 s.
            Elapsed += Time.FixedDeltaTime;
            if (Position != null) body!.MovePosition(Position(Elapsed));
            if (Rotation != null) body!.MoveRotation(Rotation(Elapsed));
        }
    }

    /// <summary>
    /// The Mover goes on last because its OnCreate fetches the RigidBody, which it later uses
    /// without a null check.
    /// </summary>
    private static Mover KinematicBox(PhysicsFixture f, string name, Vector3 at, Vector3 size)
    {
        SceneObject o = f.Runtime.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = size;
        return o.AddComponent<Mover>();
    }

    [Fact]
    public void A_bar_sweeping_into_a_resting_ball_pushes_it_along_at_about_the_bars_speed()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 20));
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.5f, 0));
        var body = ball.GetComponent<RigidBody>()!;
        f.Seconds(2f);
        Assert.False(body.IsAwake); // settled and asleep: the bar's contact has to wake it
        const float speed = 3f;
        // The bar's front face starts at -2.8 and the ball's near side at -0.5, so at 3 m/s they
        // meet after about 0.77 s and the push lasts over a second. The bar spans heights 0.2 to
        // 0.8: clear of the floor, level with the ball's centre.
        var bar = KinematicBox(f, "bar", new Vector3(-3, 0.5f, 0), new Vector3(0.4f, 0.6f, 6));
        bar.Position = s => new Vector3(-3 + speed * s, 0.5f, 0);

        f.Seconds(2f);
        float barX = bar.Transform.Position.X;
        Assert.Equal(-3 + speed * 2f, barX, 1);
        // 0.2 is half the bar's thickness, so the ball's centre has to be beyond the front face.
        Assert.True(ball.Transform.Position.X > barX + 0.2f, $"ball at {ball.Transform.Position.X} is ahead of the bar at {barX}");
        // The upper bound leaves room for a ball that was struck and rolls ahead faster than the
        // bar.
        Assert.InRange(body.Velocity.X, speed * 0.8f, speed * 1.6f);
        Assert.InRange(ball.Transform.Position.Z, -0.3f, 0.3f);
        // Nothing sets this velocity; it comes from the moves, 0.06 m in a step of 0.02 s.
        Assert.InRange(bar.GetComponent<RigidBody>()!.Velocity.X, speed - 0.01f, speed + 0.01f);
    }

    [Fact]
    public void A_sliding_block_carries_what_rests_on_it_through_friction()
    {
        using var f = new PhysicsFixture();
        var block = KinematicBox(f, "block", new Vector3(0, 0, 0), new Vector3(6, 0.5f, 6));
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.75f, -1.5f));
        SceneObject crate = f.Runtime.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 0.75f, 1.5f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // The block's top is at 0.25. The ball starts touching it, while the crate's underside is
        // at 0.5 and needs this second to drop and settle.
        f.Seconds(1f);
        const float speed = 1.5f;
        block.Position = s => new Vector3(speed * s, 0, 0);

        f.Seconds(2f);
        Assert.Equal(2f * speed, block.Transform.Position.X, 1);
        // A crate goes along with the block; a ball set rolling by the floor under it keeps 2/7 of the floor's speed.
        Assert.InRange(crate.Transform.Position.X, 2f * speed - 0.4f, 2f * speed + 0.1f);
        // Block top 0.25 plus half the crate's 0.5 gives a centre at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // 2/7 of 1.5 is about 0.43, give or take a fifth.
        Assert.InRange(ball.GetComponent<RigidBody>()!.Velocity.X, speed * 2f / 7f * 0.8f, speed * 2f / 7f * 1.2f);
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void A_spinning_bar_reaches_each_asked_angle_and_knocks_a_ball_off_its_line()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // About 1.9 m from the pivot, within the bar's half length of 2.5, and some 39 degrees
        // round in the direction of turning, so the quarter turn sweeps through it.
        SceneObject ball = f.Ball("ball", new Vector3(1.5f, 0.5f, -1.2f));
        f.Seconds(1f);
        const float degreesPerSecond = 90f;
        var bar = KinematicBox(f, "bar", new Vector3(0, 0.5f, 0), new Vector3(5, 0.5f, 0.3f));
        bar.Rotation = s => Quaternion.CreateFromAxisAngle(Maths.Up, degreesPerSecond * s * MathF.PI / 180f);
        var body = bar.GetComponent<RigidBody>()!;

        f.Seconds(1f);
        // W is the cosine of half the angle: 0.707 gives 45 degrees, doubled 90. Abs is there
        // because a quaternion and its negative are the same turn, Clamp because rounding past 1
        // would make Acos return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(bar.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f, angle, 0);
        Assert.Equal(degreesPerSecond * MathF.PI / 180f, body.AngularVelocity.Y, 2);
        Assert.Equal(new Vector3(0, 0.5f, 0), bar.Transform.Position);
        // Offset from the starting spot (1.5, -1.2), with height left out.
        Vector2 flat = new(ball.Transform.Position.X - 1.5f, ball.Transform.Position.Z + 1.2f);
        Assert.True(flat.Length() > 0.5f, $"the ball was knocked {flat.Length()} m off its spot");
    }

    [Fact]
    public void Drawn_poses_between_steps_lie_between_the_previous_and_the_current_without_jumps()
    {
        using var f = new PhysicsFixture();
        var slider = KinematicBox(f, "slider", Vector3.Zero, Vector3.One);
        slider.Position = s => new Vector3(2f * s, 0, 0);
        slider.Rotation = s => Quaternion.CreateFromAxisAngle(Maths.Up, s);
        var body = slider.GetComponent<RigidBody>()!;
        f.Steps(5);

        for (int i = 0; i < 20; i++)
        {
            Vector3 before = body.CurrentPosition;
            Quaternion turnedBefore = body.CurrentRotation;
            f.Steps(1);
            Assert.Equal(before, body.PreviousPosition); // the drawn path carries on from where it was
            Assert.Equal(turnedBefore, body.PreviousRotation);
            Assert.Equal(2f * f.Dt, body.CurrentPosition.X - body.PreviousPosition.X, 4);
            Assert.Equal(body.CurrentPosition, slider.Transform.Position);
            body.GetInterpolatedPose(0.5f, out Vector3 half, out Quaternion halfTurn);
            Assert.Equal((body.PreviousPosition.X + body.CurrentPosition.X) / 2f, half.X, 5);
            // No Abs is needed here: after 25 steps the angle is only 0.5 radians, so W stays
            // close to 1.
            float angleHalf = 2f * MathF.Acos(Math.Clamp(halfTurn.W, -1f, 1f));
            float anglePrev = 2f * MathF.Acos(Math.Clamp(body.PreviousRotation.W, -1f, 1f));
            float angleNow = 2f * MathF.Acos(Math.Clamp(body.CurrentRotation.W, -1f, 1f));
            Assert.InRange(angleHalf, anglePrev, angleNow);
        }
    }

    [Fact]
    public void A_moved_body_left_unmoved_stands_still_and_a_body_not_kinematic_is_simply_placed()
    {
        using var f = new PhysicsFixture();
        var slider = KinematicBox(f, "slider", Vector3.Zero, Vector3.One);
        slider.Position = s => new Vector3(3f * s, 0, 0);
        f.Steps(10);
        slider.Paused = true;
        // The pause takes effect in this step, so the resting place is read after it.
        f.Steps(1);
        float stopped = slider.Transform.Position.X;
        f.Steps(10);
        Assert.Equal(stopped, slider.Transform.Position.X, 5);
        Assert.Equal(Vector3.Zero, slider.GetComponent<RigidBody>()!.Velocity);

        SceneObject ball = f.Ball("loose", new Vector3(10, 0, 0));
        var body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        f.Steps(1);
        // For a body that is not kinematic the move shows at once, without a step in between.
        body.MovePosition(new Vector3(12, 1, 0));
        Assert.Equal(new Vector3(12, 1, 0), ball.Transform.Position);
        // A target that is not a number leaves the body where it was.
        body.MovePosition(new Vector3(float.NaN, 0, 0));
        Assert.Equal(new Vector3(12, 1, 0), ball.Transform.Position);
    }
}
