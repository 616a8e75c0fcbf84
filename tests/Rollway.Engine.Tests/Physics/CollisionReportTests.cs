/*
 * Steps small physics scenes and checks the begin, continue and end reports that components on
 * touching objects receive. A ReportRecorder on the ball, and in some tests one on the other
 * object, stores the phase and contents of each report, and Folded merges repeats so that a long
 * contact reads as begin, continue. The tests then change something about the contact, such as
 * velocity, collider, radius, material or sleep, and step again to see which reports follow.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class CollisionReportTests
{
    [Fact]
    public void A_ball_resting_on_and_rolling_off_a_box_reports_begin_continue_end_with_the_other_bodys_object()
    {
        using var f = new PhysicsFixture();
        // A kinematic platform whose box collider sits on a child object: the object hit is the platform.
        SceneObject platform = f.Runtime.CreateObject("platform");
        platform.AddComponent<RigidBody>().IsKinematic = true;
        SceneObject top = f.Runtime.CreateObject("top", platform.Transform);
        top.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        // The box top is at 0.5 and the ball's radius is 0.5, so a centre at 1.0 starts the ball
        // just touching.
        SceneObject ball = f.Ball("ball", new Vector3(0, 1.0f, 0));
        var rec = ball.AddComponent<ReportRecorder>();
        var platformRec = platform.AddComponent<ReportRecorder>();

        f.Seconds(1f);
        Assert.Equal(new[] { "begin", "continue" }, rec.Folded());
        // The report tells the two apart: Collider is the box on the child, Object is the owner of
        // the rigid body.
        Assert.Same(top.GetComponent<BoxCollider>(), rec.Reports[0].Collider);
        Assert.Same(platform, rec.Reports[0].Object);
        Assert.Single(rec.Instances); // one pooled report object for the pair
        Assert.Equal("begin", platformRec.Phases[0]);
        Assert.Same(ball, platformRec.Reports[0].Object);

        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 0);
        // The edge is 2 units away, so at this speed the ball leaves the platform early enough to
        // drop below 0 in the time left.
        f.Seconds(1.5f);
        Assert.Equal(new[] { "begin", "continue", "end" }, rec.Folded());
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Fact]
    public void An_impact_reports_the_relative_velocity_before_it_and_the_first_contact_point_under_the_ball()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The ball starts 0.1 above the floor and covers 0.1 in a 0.02 s step at speed 5, so three
        // steps are enough for the impact.
        SceneObject ball = f.Ball("ball", new Vector3(2, 0.6f, 3));
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0, -5, 0);
        var rec = ball.AddComponent<ReportRecorder>();
        var floorRec = floor.AddComponent<ReportRecorder>();

        f.Steps(3);
        var begin = rec.Reports[0];
        Assert.Equal("begin", begin.Phase);
        Assert.Same(floor, begin.Object);
        // Gravity can add at most 9.81 * 0.02 * 3, about 0.59, in the three steps, so the impact
        // speed lies between 5 and 5.59.
        Assert.InRange(begin.RelativeVelocity.Length(), 5f, 5f + 9.81f * 0.02f * 3);
        Assert.True(begin.RelativeVelocity.Y < 0); // the ball's velocity relative to the floor
        Assert.True(begin.Count >= 1);
        Assert.Equal(2f, begin.First.Point.X, 1);
        Assert.Equal(3f, begin.First.Point.Z, 1);
        Assert.Equal(0f, begin.First.Point.Y, 1);
        Assert.Equal(1f, begin.First.Normal.Y, 2); // pushes the ball up

        var mirror = floorRec.Reports[0];
        Assert.Same(ball, mirror.Object);
        // The floor gets the same contact seen from its side, with the normal and the relative
        // velocity reversed.
        Assert.Equal(-1f, mirror.First.Normal.Y, 2);
        Assert.Equal(-begin.RelativeVelocity.Y, mirror.RelativeVelocity.Y, 3);
    }

    [Fact]
    public void Disabling_the_hit_collider_inside_its_begin_report_is_safe_and_lets_the_ball_through()
    {
        using var f = new PhysicsFixture();
        SceneObject glass = f.StaticBox("glass", new Vector3(0, 0, 0), new Vector3(4, 0.1f, 4));
        SceneObject ball = f.Ball("ball", new Vector3(0, 2, 0), mass: 10f);
        var rec = ball.AddComponent<ReportRecorder>();
        // Switches the pane off from inside the callback, in the middle of the step's reporting,
        // so the pair has to go from begin straight to end.
        rec.OnBegin = c => { if (c.SceneObject == glass) c.Collider.Enabled = false; };

        f.Seconds(2f);
        Assert.Equal("begin", rec.Phases[0]);
        Assert.Equal("end", rec.Phases[^1]);
        Assert.DoesNotContain("continue", rec.Phases);
        // Free fall covers about 19.6 units in 2 s, so -5 leaves ample room for speed lost at the
        // impact.
        Assert.True(ball.Transform.Position.Y < -5f, "the ball should fall through the switched-off pane");

        // Switched back on, the pane stops the ball again.
        glass.GetComponent<BoxCollider>()!.Enabled = true;
        // With the hook still set, the next begin would switch the pane off again.
        rec.OnBegin = null;
        ball.Transform.Position = new Vector3(0, 1, 0);
        // Moving the ball does not stand in for stopping it, so its falling speed is cleared too.
        // It then rests at 0.05 + 0.5 = 0.55.
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        f.Seconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 0.6f);
    }

    [Fact]
    public void A_radius_or_material_change_takes_effect_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), new PhysicMaterial("floor", 0f, 0.5f));
        // Kept in a variable because its bounciness is changed later, while the collider is
        // already using it.
        var bouncy = new PhysicMaterial("ball", 0f, 0.5f);
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.5f, 0), material: bouncy);
        var rec = ball.AddComponent<ReportRecorder>();
        f.Seconds(0.5f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        f.Seconds(0.5f);
        Assert.Equal(1f, ball.Transform.Position.Y, 1);
        Assert.DoesNotContain("end", rec.Phases); // changed in place: the contact goes on

        bouncy.Bounciness = 1f; // the larger bounciness of the pair wins
        ball.Transform.Position = new Vector3(0, 3, 0);
        // From 3 down to the resting height of 1 takes about 0.64 s and the way back as long, so
        // sampling starts just before the top of the bounce at about 1.28 s.
        f.Seconds(1.2f);
        float highest = float.MinValue;
        for (int i = 0; i < 50; i++) { f.Steps(1); highest = MathF.Max(highest, ball.Transform.Position.Y); }
        Assert.True(highest > 2f, $"a fully bouncy ball should come back up near its drop height, got {highest}");
    }
}

/// <summary>
/// Covers a contact whose ball has gone to sleep: its reports must go on as if it were awake.
/// </summary>
public class SleepingContactTests
{
    [Fact]
    public void A_ball_asleep_on_a_pane_keeps_its_contact_and_falls_when_the_pane_goes()
    {
        using var f = new PhysicsFixture();
        SceneObject pane = f.StaticBox("pane", Vector3.Zero, new Vector3(4, 0.1f, 4));
        // Placed at its exact resting height, 0.05 + 0.5, so that no drop delays its falling
        // asleep.
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.55f, 0));
        var rec = ball.AddComponent<ReportRecorder>();
        f.Seconds(4f);
        Assert.False(ball.GetComponent<RigidBody>()!.IsAwake);
        int reports = rec.Phases.Count;
        f.Steps(5);
        Assert.Equal(reports + 5, rec.Phases.Count); // a continue every step while asleep
        Assert.Equal(new[] { "begin", "continue" }, rec.Folded());

        // Nothing acts on the ball itself here. Losing the pane has to wake it, or it would stay
        // hanging in the air.
        pane.GetComponent<BoxCollider>()!.Enabled = false;
        f.Seconds(1f);
        Assert.Equal("end", rec.Phases[^1]);
        Assert.True(ball.Transform.Position.Y < -2f);
    }
}
