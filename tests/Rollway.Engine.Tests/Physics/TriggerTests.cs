/*
 * Checks when entering a trigger volume is reported, and that it is reported once per entry.
 * Glider makes a kinematic ball that its Glide component pushes along x on each physics step, and
 * Volume places a static trigger box in its way. A ReportRecorder on the moving object collects
 * the entries, which the tests count after a set number of steps. Several tests switch the trigger
 * off, move it or destroy it between steps, to show that stale overlaps and old positions leave no
 * report behind.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves its kinematic body along x by a fixed amount every physics step, as a script does.</summary>
    private sealed class Glide : Component
    {
        public float PerStep = 0.1f;
        /// <summary>
        /// The position is written directly rather than through a velocity, so distance is simply
        /// steps × PerStep: 60 steps of 0.1 reach x 6.
        /// </summary>
        protected internal override void OnPhysicsStep() => Transform.Position += new Vector3(PerStep, 0, 0);
    }

    /// <summary>A kinematic ball moved along x by script each physics step, recording its reports.</summary>
    private static (SceneObject Mover, ReportRecorder Recorder) Glider(PhysicsFixture f, float perStep = 0.1f)
    {
        SceneObject mover = f.Ball("mover", Vector3.Zero);
        mover.GetComponent<RigidBody>()!.IsKinematic = true;
        mover.AddComponent<Glide>().PerStep = perStep;
        // The recorder sits on the mover, so the lists hold what the mover ran into, not what the
        // volume saw.
        return (mover, mover.AddComponent<ReportRecorder>());
    }

    private static SceneObject Volume(PhysicsFixture f, Vector3 position)
    {
        // One unit wide in x, so a volume at x 3 spans 2.5 to 3.5 and a ball of radius 0.5
        // overlaps it while its centre is between 2 and 4.
        SceneObject v = f.StaticBox("volume", position, new Vector3(1, 2, 2));
        v.GetComponent<BoxCollider>()!.IsTrigger = true;
        return v;
    }

    [Fact]
    public void A_kinematic_body_moved_by_script_enters_a_static_trigger_once()
    {
        using var f = new PhysicsFixture();
        SceneObject volume = Volume(f, new Vector3(3, 0, 0));
        (SceneObject mover, ReportRecorder rec) = Glider(f);

        f.Steps(60); // x from 0 to 6: in, through and out of the volume
        Assert.Single(rec.Triggers);
        Assert.Same(volume.GetComponent<BoxCollider>(), rec.Triggers[0]);
        Assert.Empty(rec.Phases); // a trigger makes no contact
        Assert.True(mover.Transform.Position.X > 5.9f);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_once_and_passes_through_it()
    {
        using var f = new PhysicsFixture();
        // The box reaches from y -1 to 1. Ending below -2 shows that the ball was not held up by
        // it.
        SceneObject volume = Volume(f, new Vector3(0, 0, 0));
        SceneObject ball = f.Ball("ball", new Vector3(0, 3, 0));
        var rec = ball.AddComponent<ReportRecorder>();
        f.Seconds(1.5f);
        Assert.Single(rec.Triggers);
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_collider_neither_triggers_nor_is_triggered(bool disableTrigger)
    {
        using var f = new PhysicsFixture();
        SceneObject volume = Volume(f, new Vector3(3, 0, 0));
        (SceneObject mover, ReportRecorder rec) = Glider(f);
        // Either side of the pair is enough to silence it, so the two rows switch off one collider
        // each.
        if (disableTrigger) volume.GetComponent<BoxCollider>()!.Enabled = false;
        else mover.GetComponent<SphereCollider>()!.Enabled = false;

        f.Steps(60);
        Assert.Empty(rec.Triggers);
    }

    [Fact]
    public void A_trigger_switched_off_in_its_entry_report_and_on_again_later_reports_again()
    {
        using var f = new PhysicsFixture();
        SceneObject volume = Volume(f, new Vector3(3, 0, 0));
        var box = volume.GetComponent<BoxCollider>()!;
        (SceneObject mover, ReportRecorder rec) = Glider(f, 0.05f);

        // The overlap begins at x 2. After the 7 further steps below the ball is only at 2.6,
        // still inside, so the second report cannot come from leaving and coming back.
        f.Steps(45); // x = 2.25: inside
        Assert.Single(rec.Triggers);
        box.Enabled = false; // what a checkpoint does to itself
        f.Steps(5);
        box.Enabled = true;  // still overlapping: a new entry
        f.Steps(2);
        Assert.Equal(2, rec.Triggers.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_trigger_moved_while_off_reports_at_its_new_place_only(bool resize, bool objectOff)
    {
        using var f = new PhysicsFixture();
        SceneObject volume = Volume(f, new Vector3(3, 0, 0));
        var box = volume.GetComponent<BoxCollider>()!;
        (SceneObject mover, ReportRecorder rec) = Glider(f, 0.2f);
        f.Steps(1); // in the world before it goes off

        if (objectOff) volume.SetActive(false);
        else box.Enabled = false;
        // These steps run with the trigger off, so the world has taken it out before it is moved.
        f.Steps(2);
        volume.Transform.Position = new Vector3(7, 0, 0);
        // The narrower box at x 7 spans 6.75 to 7.25 instead of 6.5 to 7.5; both lie well clear of
        // the old place.
        if (resize) box.Size = new Vector3(0.5f, 2, 2);
        if (objectOff) volume.SetActive(true);
        else box.Enabled = true;

        f.Steps(20); // x = 4.4: through the old place
        // The ball has left the old place, which ends for it at x 4, and has not reached the new
        // one, which starts at 6 or later.
        Assert.Empty(rec.Triggers);
        f.Steps(20); // x = 8.4: through the new one
        Assert.Single(rec.Triggers);
        Assert.Same(box, rec.Triggers[0]);
    }

    [Fact]
    public void A_switched_off_trigger_destroyed_later_never_reports()
    {
        using var f = new PhysicsFixture();
        SceneObject volume = Volume(f, new Vector3(3, 0, 0));
        (SceneObject mover, ReportRecorder rec) = Glider(f, 0.2f);
        f.Steps(1); // in the world before it goes off

        volume.GetComponent<BoxCollider>()!.Enabled = false;
        f.Steps(2);
        f.Runtime.Destroy(volume);
        // Far enough to carry the ball right through where the volume stood.
        f.Steps(40);
        Assert.Empty(rec.Triggers);
        Assert.Equal(1, f.Runtime.Physics.ColliderCount); // the mover's sphere alone
    }
}
