/*
 * Checks when routines and scheduled calls run, on a headless host whose frame is fixed at 0.1 s
 * so that results can be worked out by hand. Boot builds a one-object scene and returns its Owner,
 * whose routines write labels and times into Journal. Each test starts work on the Owner, advances
 * frames with Step and compares Journal in order. A routine runs to its first yield as soon as it
 * is started, and a timed wait ends on the first frame that reaches its due time.
 */
using System.Collections;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Owner : Component
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Counts frames, so a routine can record whether it resumed before or after OnFrame within
        /// the same frame.
        /// </summary>
        public int FrameHooks;
        protected internal override void OnFrame() => FrameHooks++;

        public IEnumerator Timed(float seconds, string label)
        {
            Journal.Add(label + ":begin");
            yield return new WaitSeconds(seconds);
            // The time noted is that of the resuming frame, not the due time: a wait of 0.25 s
            // gives 0.30. The invariant culture keeps the decimal point the expected strings use.
            Journal.Add(label + ":end@" + Runtime.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            Journal.Add("eof:frames=" + FrameHooks);
        }

        public void Mark() => Journal.Add("called@" + Runtime.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static (HeadlessHost host, Owner owner) Boot()
    {
        // Filled by the scene's build callback, so it is read only after the host has booted.
        Owner? owner = null;
        var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("s", b => owner = b.CreateObject("o").AddComponent<Owner>()) });
        var host = new HeadlessHost(scenes) { FrameTime = 0.1f }.Boot();
        return (host, owner!);
    }

    [Fact]
    public void Waits_and_scheduled_calls_count_game_time_and_stand_still_at_time_scale_zero()
    {
        var (host, owner) = Boot();
        using var _ = host;
        owner.StartRoutine(owner.Timed(0.25f, "r"));
        // Due between the frames at 0.3 and 0.4, so it lands on the fourth frame of game time.
        owner.Schedule(owner.Mark, 0.35f);

        host.Step(2); // 0.2 s
        Assert.Equal(new[] { "r:begin" }, owner.Journal);

        host.Runtime.Time.TimeScale = 0;
        host.Step(20); // two real seconds, no game time
        Assert.Equal(new[] { "r:begin" }, owner.Journal);
        Assert.Equal(0.2, host.Runtime.Time.Time, 6);
        // Unscaled time keeps running: 0.2 s before the stop plus 20 frames of 0.1 s.
        Assert.Equal(2.2, host.Runtime.Time.UnscaledTime, 4);

        host.Runtime.Time.TimeScale = 1;
        host.Step(); // 0.3 s
        Assert.Equal(new[] { "r:begin", "r:end@0.30" }, owner.Journal);
        host.Step(); // 0.4 s
        Assert.Equal(new[] { "r:begin", "r:end@0.30", "called@0.40" }, owner.Journal);
        host.Step(5);
        Assert.Equal(3, owner.Journal.Count); // a scheduled call runs once
    }

    [Fact]
    public void Routines_run_without_a_handle_keep_their_own_waits_when_their_bookkeeping_is_reused()
    {
        var (host, owner) = Boot();
        using var _ = host;
        // More at once than the runner keeps ready, each ending at its own time.
        for (int i = 0; i < 12; i++) owner.RunRoutine(owner.Timed(0.15f + 0.1f * i, "a" + i));
        Assert.Equal(12, host.Runtime.Routines.Count);
        // The waits run from 0.15 s to 1.25 s, so the last one, a11, ends on the thirteenth frame.
        host.Step(13); // 1.3 s
        Assert.Equal(0, host.Runtime.Routines.Count);
        for (int i = 0; i < 12; i++) Assert.Contains($"a{i}:end@{0.2 + 0.1 * i:0.00}", owner.Journal);

        // Reused bookkeeping: a stopped one never resumes, and the next ones start fresh.
        owner.Journal.Clear();
        owner.RunRoutine(owner.Timed(0.15f, "stopped"));
        // The begin label is already in the journal by now; only the end label must stay away.
        owner.StopAllRoutines();
        host.Step();
        owner.RunRoutine(owner.Timed(0.15f, "b"));
        owner.RunRoutine(owner.EndOfFrame());
        host.Step(3);
        // Fifteen frames are the 13 above, the one after the stop and the first of the last three.
        // Routine b starts at 1.4, is due at 1.55 and ends on the frame at 1.6.
        Assert.Equal(new[] { "stopped:begin", "b:begin", "eof:frames=15", "b:end@1.60" }, owner.Journal);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_wait_for_the_end_of_the_frame_resumes_after_the_frame_hooks_and_is_not_game_timed()
    {
        var (host, owner) = Boot();
        using var _ = host;
        host.Runtime.Time.TimeScale = 0;
        owner.StartRoutine(owner.EndOfFrame());
        host.Step();
        // A resume ahead of OnFrame would have recorded 0.
        Assert.Equal(new[] { "eof:frames=1" }, owner.Journal);
    }

    [Fact]
    public void Routines_end_with_their_object_and_scheduled_calls_are_cancelled_when_the_component_is_switched_off()
    {
        var (host, owner) = Boot();
        using var _ = host;
        owner.StartRoutine(owner.Timed(0.15f, "r"));
        owner.Schedule(owner.Mark, 0.15f);
        Assert.True(owner.IsScheduled(owner.Mark));

        owner.Enabled = false; // the component off: scheduled calls go, the routine keeps running
        Assert.False(owner.IsScheduled());
        owner.Schedule(owner.Mark, 0.05f); // a switched-off component schedules nothing
        // Two frames reach 0.2 s, past both the cancelled call's 0.15 and the refused call's 0.05.
        host.Step(2);
        Assert.Equal(new[] { "r:begin", "r:end@0.20" }, owner.Journal);

        owner.Enabled = true;
        owner.StartRoutine(owner.Timed(0.1f, "s"));
        owner.Schedule(owner.Mark, 0.1f);
        owner.SceneObject.SetActive(false); // the object off: its routines end too
        // Switched back on before a frame runs, which shows that switching off ends the work for
        // good instead of pausing it.
        owner.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "r:begin", "r:end@0.20", "s:begin" }, owner.Journal);
        Assert.Equal(0, host.Runtime.Routines.Count);
        Assert.Equal(0, host.Runtime.Scheduler.Count);
    }

    [Fact]
    public void Routines_and_scheduled_calls_of_a_destroyed_object_never_run()
    {
        var (host, owner) = Boot();
        using var _ = host;
        owner.StartRoutine(owner.Timed(0.1f, "r"));
        owner.Schedule(owner.Mark, 0.1f);
        owner.Destroy(owner.SceneObject);
        host.Step(3);
        Assert.Equal(new[] { "r:begin" }, owner.Journal);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_an_operation_and_for_another_routine()
    {
        var (host, owner) = Boot();
        using var _ = host;
        var op = new AsyncOperation();
        IEnumerator Waiter()
        {
            yield return op;
            owner.Journal.Add("op done");
            yield return owner.StartRoutine(owner.Timed(0.1f, "inner"));
            owner.Journal.Add("inner done");
        }
        owner.StartRoutine(Waiter());
        host.Step(3);
        Assert.Empty(owner.Journal);
        op.Complete();
        host.Step(3);
        // The operation completes at 0.3, so the waiter resumes at 0.4 and starts the inner
        // routine, whose 0.1 s wait ends at 0.5. The outer one goes on only after that.
        Assert.Equal(new[] { "op done", "inner:begin", "inner:end@0.50", "inner done" }, owner.Journal);
    }
}
