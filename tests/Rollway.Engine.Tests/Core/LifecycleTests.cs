/*
 * Checks the order of lifecycle hooks across scene load, switching on and off, destruction, scene
 * changes and failing hooks. Each Step component writes its hooks, tagged with its id, into a
 * journal shared by the whole scene, so one list shows the order between objects as well as within
 * them. Tests build a scene through Add, boot a host, usually clear the journal, step, and compare
 * it with the full expected sequence. OnStart and OnEachFrame let a test act from inside a hook.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every step it takes, tagged with its name, into a shared journal.</summary>
    private sealed class Step : Component
    {
        /// <summary>
        /// Set by Add after the component has been attached, so no hook may run before then: each
        /// hook writes here and would fail on null.
        /// </summary>
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Step>? OnStart;
        public Action<Step>? OnEachFrame;
        public long Frame => Time.FrameCount;
        protected internal override void OnCreate() => Journal.Add(Id + ".create");
        protected internal override void OnEnable() => Journal.Add(Id + ".enable");
        protected internal override void OnSceneStart()
        {
            Journal.Add(Id + ".start");
            OnStart?.Invoke(this);
        }
        protected internal override void OnFrame()
        {
            // Written before the action runs, so an action that throws still leaves its entry in
            // the journal.
            Journal.Add(Id + ".frame");
            OnEachFrame?.Invoke(this);
        }
        protected internal override void OnDisable() => Journal.Add(Id + ".disable");
        protected internal override void OnDestroyed() => Journal.Add(Id + ".destroyed");
    }

    /// <summary>
    /// Attaches first and fills in the fields afterwards. This works because hooks wait until the
    /// scene has been built; one that ran inside AddComponent would find no journal.
    /// </summary>
    private static Step Add(SceneObject o, List<string> journal, string id)
    {
        Step s = o.AddComponent<Step>();
        s.Journal = journal;
        s.Id = id;
        return s;
    }

    [Fact]
    public void At_load_every_creation_step_runs_before_any_scene_start_and_inactive_objects_wait()
    {
        var journal = new List<string>();
        var scenes = new SceneCatalog(new[]
        {
            SceneEntry.FromCode("s", b =>
            {
                SceneObject a = b.CreateObject("a");
                Add(a, journal, "a");
                Add(b.CreateObject("a-child", a.Transform), journal, "c");
                SceneObject later = b.CreateObject("later");
                // Switched off before its component is attached, so none of its hooks may appear
                // in the journal.
                later.SetActive(false);
                Add(later, journal, "later");
                Add(b.CreateObject("b"), journal, "b");
            }),
        });
        using HeadlessHost host = new HeadlessHost(scenes).Boot();

        // Creation and enable run as a pair for each object, a parent before its child; the starts
        // follow in a second pass, so a start hook can count on the other active objects having
        // been created.
        Assert.Equal(new[] { "a.create", "a.enable", "c.create", "c.enable", "b.create", "b.enable", "a.start", "c.start", "b.start" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.frame", "c.frame", "b.frame" }, journal);
    }

    [Fact]
    public void An_object_switched_on_later_takes_creation_and_enable_then_start_before_its_first_frame()
    {
        var journal = new List<string>();
        SceneObject? panel = null;
        var scenes = new SceneCatalog(new[]
        {
            SceneEntry.FromCode("s", b =>
            {
                panel = b.CreateObject("panel");
                panel.SetActive(false);
                Add(panel, journal, "panel");
                Add(b.CreateObject("switch"), journal, "switch").OnEachFrame = s =>
                {
                    if (s.Frame == 2) panel!.SetActive(true);
                };
            }),
        });
        using HeadlessHost host = new HeadlessHost(scenes).Boot();
        // The first step leaves the panel off: the switch acts only when the frame count is 2,
        // which the second step reaches.
        host.Step();
        journal.Clear();

        host.Step(); // the switch turns the panel on during its frame hook
        // Creation and enable run within the step that switches the panel on, but start and the
        // first frame hook wait for the next one.
        Assert.Equal(new[] { "switch.frame", "panel.create", "panel.enable" }, journal);
        journal.Clear();

        host.Step();
        // Start comes ahead of the frame hooks of that step. The panel was created before the
        // switch yet runs after it, so frame order follows when an object became active, not when
        // it was built.
        Assert.Equal(new[] { "panel.start", "switch.frame", "panel.frame" }, journal);

        // Off and on again: disable and enable only; creation and start ran once.
        journal.Clear();
        // Both changes are made between steps, and each still leaves its own entry: switching off
        // and on does not cancel out.
        panel!.SetActive(false);
        panel.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "panel.disable", "panel.enable", "switch.frame", "panel.frame" }, journal);
    }

    [Fact]
    public void Destroyed_objects_leave_at_the_end_of_the_frame_and_lookups_skip_them_at_once()
    {
        var journal = new List<string>();
        Step? victim = null;
        var scenes = new SceneCatalog(new[]
        {
            SceneEntry.FromCode("s", b =>
            {
                Add(b.CreateObject("killer"), journal, "killer").OnEachFrame = s =>
                {
                    // The action captures the variable, not its value, so it sees the victim
                    // assigned further down. The IsDestroyed test keeps a later frame from
                    // destroying it again.
                    if (victim != null && !victim.SceneObject.IsDestroyed) s.Destroy(victim.SceneObject);
                };
                victim = Add(b.CreateObject("victim"), journal, "victim");
                Add(b.CreateObject("child", victim.SceneObject.Transform), journal, "child");
            }),
        });
        using HeadlessHost host = new HeadlessHost(scenes).Boot();
        journal.Clear();

        host.Step();
        // The victim and its child still get their frame hook after the request, because removal
        // waits for the end of the frame. Disable then runs from parent to child, and destroyed
        // from child to parent, so a parent outlives its children.
        Assert.Equal(new[] { "killer.frame", "victim.frame", "child.frame", "victim.disable", "child.disable", "child.destroyed", "victim.destroyed" }, journal);
        Assert.True(victim!.SceneObject.IsDestroyed);
        Assert.DoesNotContain(host.Runtime.Objects, o => o.Name is "victim" or "child");
        Assert.Null(host.Runtime.FindByName("victim"));
    }

    [Fact]
    public void Kept_objects_survive_a_load_and_everything_else_is_replaced()
    {
        var journal = new List<string>();
        var scenes = new SceneCatalog(new[]
        {
            SceneEntry.FromCode("zero", b =>
            {
                SceneObject keeper = b.CreateObject("keeper");
                // Only the parent asks to be kept; its child has to survive through the hierarchy
                // alone.
                Add(keeper, journal, "keeper").OnStart = s => s.KeepAcrossLoads(s.SceneObject);
                Add(b.CreateObject("keeper-child", keeper.Transform), journal, "kc");
                Add(b.CreateObject("local"), journal, "local");
            }),
            SceneEntry.FromCode("one", b => Add(b.CreateObject("fresh"), journal, "fresh")),
        });
        using HeadlessHost host = new HeadlessHost(scenes).Boot();
        // Fetched before the load, so that the later check can tell the same instance from a
        // rebuilt one of the same name.
        SceneObject keeper = host.Runtime.FindByName("keeper")!;
        journal.Clear();

        // This only files a request: the old scene still plays the whole next frame, which is why
        // local.frame is in the journal below.
        host.Runtime.Scenes.Load(1);
        host.Step();

        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        Assert.Same(keeper, host.Runtime.FindByName("keeper"));
        Assert.NotNull(host.Runtime.FindByName("keeper/keeper-child"));
        Assert.Null(host.Runtime.FindByName("local"));
        Assert.NotNull(host.Runtime.FindByName("fresh"));
        // The new scene is built at the end of the frame: its creation and start run before its first frame.
        Assert.Equal(new[] { "keeper.frame", "kc.frame", "local.frame", "local.disable", "local.destroyed", "fresh.create", "fresh.enable", "fresh.start" }, journal);
        // The kept objects are left out here, while the default lookup below lists them ahead of
        // the new scene's own.
        Assert.Equal(new[] { "fresh" }, host.Runtime.FindAll<Step>(includeKept: false).Select(s => s.Id));
        Assert.Equal(new[] { "keeper", "kc", "fresh" }, host.Runtime.FindAll<Step>().Select(s => s.Id));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var scenes = new SceneCatalog(new[]
        {
            SceneEntry.FromCode("s", b =>
            {
                // Placed before the healthy object, so an exception that escaped the hook would
                // keep fine.frame out of the journal.
                Add(b.CreateObject("faulty"), journal, "faulty").OnEachFrame = _ => throw new InvalidOperationException("boom");
                Add(b.CreateObject("fine"), journal, "fine");
            }),
        });
        using HeadlessHost host = new HeadlessHost(scenes).Boot();
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "faulty.frame", "fine.frame" }, journal);
        // The whole text is compared, so the log must name the hook, the component type, the
        // object and the exception, and hold nothing else.
        Assert.Equal(new[] { "Frame hook of Step on 'faulty' failed: InvalidOperationException: boom" }, host.Log.Lines);
    }

    [Fact]
    public void A_load_of_an_index_outside_the_build_list_is_logged_and_ignored()
    {
        var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("only", b => b.CreateObject("x")) });
        using HeadlessHost host = new HeadlessHost(scenes).Boot();
        // The two indexes lie on either side of 0, the one valid index. A step follows each
        // request, so each gets a frame end at which a load could take place.
        host.Runtime.Scenes.Load(-1);
        host.Step();
        host.Runtime.Scenes.Load(5);
        host.Step();
        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
        Assert.NotNull(host.Runtime.FindByName("x"));
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("is not in the build list (1 scenes)")));
    }
}
