/*
 * Checks which hooks a component receives in a frame, and in what order. Recorder writes a word
 * for each hook, and Boot returns a running host whose scene holds one recorder; a test clears the
 * list, steps the host and compares what was written. Finder does a lookup from its own creation
 * hook, to show how much of the scene exists by then.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnCreate() => Events.Add("create");
        protected internal override void OnEnable() => Events.Add("enable");
        protected internal override void OnSceneStart() => Events.Add("start");
        protected internal override void OnFrame() => Events.Add("frame");
        protected internal override void OnPhysicsStep() => Events.Add("physics");
        protected internal override void OnDisable() => Events.Add("disable");
    }

    private static (HeadlessHost host, Recorder rec) Boot()
    {
        // Filled in by the scene callback while the host boots, so it may be read only after Boot
        // has returned.
        Recorder? rec = null;
        var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("one", b => rec = b.CreateObject("r").AddComponent<Recorder>()) });
        var host = new HeadlessHost(scenes).Boot();
        return (host, rec!);
    }

    [Fact]
    public void Physics_steps_run_before_frame_hooks_and_may_be_zero_or_several()
    {
        var (host, rec) = Boot();
        Assert.Equal(new[] { "create", "enable", "start" }, rec.Events);
        rec.Events.Clear();
        // Shorter than one 0.02 s physics step: the time is carried over, and the frame hook runs
        // all the same.
        host.StepFrame(0.01f);
        Assert.Equal(new[] { "frame" }, rec.Events);
        rec.Events.Clear();
        host.StepFrame(0.05f); // 0.06 accumulated: three steps
        Assert.Equal(new[] { "physics", "physics", "physics", "frame" }, rec.Events);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps()
    {
        var (host, rec) = Boot();
        host.Runtime.Time.TimeScale = 0;
        rec.Events.Clear();
        // Unscaled, 0.1 s would be enough for several steps; scaled by zero it adds nothing.
        host.StepFrame(0.1f);
        Assert.Equal(new[] { "frame" }, rec.Events);
        Assert.Equal(0, host.Runtime.Time.Time);
    }

    private sealed class Finder : Component
    {
        public Recorder? FoundAtCreation;
        protected internal override void OnCreate() => FoundAtCreation = FindFirst<Recorder>();
    }

    [Fact]
    public void Creation_steps_see_every_active_object_of_the_scene_whatever_its_order()
    {
        Finder? finder = null;
        Recorder? later = null;
        var scenes = new SceneCatalog(new[]
        {
            SceneEntry.FromCode("one", b =>
            {
                // Built before the recorder it looks for: if creation hooks ran while the scene
                // was being built, it would find nothing.
                finder = b.CreateObject("first").AddComponent<Finder>();
                SceneObject off = b.CreateObject("off");
                off.SetActive(false);
                // A decoy that comes before the wanted recorder; a lookup that counted inactive
                // objects would return this one.
                off.AddComponent<Recorder>();
                SceneObject parent = b.CreateObject("parent");
                later = b.CreateObject("child", parent.Transform).AddComponent<Recorder>();
            }),
        });
        using var host = new HeadlessHost(scenes).Boot();
        Assert.Same(later, finder!.FoundAtCreation);
        Assert.Equal(new[] { "create", "enable", "start" }, later!.Events);
    }
}
