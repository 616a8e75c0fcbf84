using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The engine: the live scene objects, the hook dispatch lists, time, routines, scheduled calls, scenes,
/// physics, input, UI, sound and drawing data, settings and the log. One frame is <see cref="RunFrame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<SceneObject> objects = new();
    // Room for a shattered object's pieces going at once, so their removal does not grow the queue in play.
    private readonly List<SceneObject> destroyQueue = new(64);
    private static readonly Predicate<SceneObject> IsDestroyed = o => o.IsDestroyed;
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly HookList frameHooks = new(Hook.Frame);
    private readonly HookList physicsHooks = new(Hook.PhysicsStep);
    private readonly HookList overlayHooks = new(Hook.Overlay);
    private readonly HookList pauseHooks = new(Hook.ApplicationPause);
    private readonly Action<Component> callFrame = c => c.OnFrame();
    private readonly Action<Component> callPhysics = c => c.OnPhysicsStep();
    private readonly Action<Component> callOverlay;
    private int buildDepth;

    /// <summary>Enabled cameras, whose poses are noted around each physics step for drawing in between.</summary>
    internal readonly List<Camera> SteppedCameras = new();

    public Runtime(RuntimeOptions options)
    {
        Log = options.Log ?? new GameLog(null, echoToConsole: false);
        Settings = options.Settings ?? SettingsStore.InMemory(Log);
        Random = new GameRandom(options.RandomSeed);
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineRunner(Time);
        Scheduler = new CallScheduler(Time);
        Scenes = new SceneManager(this, options.Scenes ?? new SceneCatalog());
        Physics = new PhysicsWorld(this);
        Overlay = new Overlay(Input);
        Ui = new UiSystem(this);
        Services = options.Services ?? new ServiceHub();
        DataFolder = options.DataFolder;
        Content = options.Content;
        Services.Attach(this);
        callOverlay = c => c.OnOverlay(Overlay);
    }

    public GameLog Log { get; }
    public SettingsStore Settings { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    public CallScheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Overlay Overlay { get; }
    public ScreenCapture ScreenCapture { get; } = new();
    /// <summary>Picture files read into textures (the program supplies the reader; headless runs read none).</summary>
    public PictureFileCache PictureFiles { get; } = new();
    /// <summary>The display choices the host applies each frame (full screen, vertical sync, window size).</summary>
    public DisplaySettings Display { get; } = new();
    /// <summary>The master mix the host plays every sound source under.</summary>
    public AudioMix Audio { get; } = new();
    public UiSystem Ui { get; }
    public ServiceHub Services { get; }
    public string? DataFolder { get; }

    /// <summary>The content folder the scenes and templates come from, or null when scenes are made by code.</summary>
    public SceneContent? Content { get; set; }

    /// <summary>The program's drawing, called at step 5 of the frame (world and UI), or null when headless.</summary>
    public IFrameDrawer? Drawer { get; set; }

    /// <summary>Every live object (the scene's and the kept ones), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public int FrameHookCount => frameHooks.Count;
    public int PhysicsHookCount => physicsHooks.Count;

    /// <summary>
    /// Runs the physics library's code and the engine's first-use code of a map's first seconds once, in the scratch
    /// world of a scratch runtime that is gone after the call (<see cref="FirstUseWarmUp"/>), so a program can have that
    /// code loaded and compiled on another thread while it opens its window: the first real world then costs only its
    /// own set-up (about 8 ms instead of 60 to 75), and the map's first frames, first break and first camera sweeps
    /// compile nothing. The library numbers shapes from one counter for the whole process: let the call end before
    /// any real shape is made, so every run numbers its shapes alike.
    /// </summary>
    public static void WarmUpPlayCode()
    {
        using var scratch = new Runtime(new RuntimeOptions());
        _ = scratch.Physics.World;
        _ = FirstUseWarmUp.Run(scratch);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time. Input must already be sampled.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        RunPendingStarts();
        Ui.FeedDevices();

        float step = Time.FixedDeltaTime;
        while (Time.Accumulator >= step)
        {
            Time.Accumulator -= step;
            Time.InPhysicsStep = true;
            try
            {
                for (int i = 0; i < SteppedCameras.Count; i++) SteppedCameras[i].NoteStepStart();
                physicsHooks.Run(callPhysics, Log);
                Physics.Step(step);
                Time.CountPhysicsStep();
                Physics.DeliverReports();
                for (int i = 0; i < SteppedCameras.Count; i++) SteppedCameras[i].NoteStepEnd();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            RunPendingStarts();
        }
        Time.InterpolationFactor = step > 0 ? Math.Clamp(Time.Accumulator / step, 0f, 1f) : 0f;

        Services.Tick(Time.UnscaledDeltaTime);
        Ui.ProcessPointer();
        RunPendingStarts();
        frameHooks.Run(callFrame, Log);

        Routines.ResumeTimed();
        Scheduler.RunDue(Log);

        Drawer?.DrawWorldAndUi(this);
        Overlay.BeginPass(Input);
        overlayHooks.Run(callOverlay, Log);
        Overlay.EndPass();
        Drawer?.DrawOverlay(this);

        Routines.ResumeEndOfFrame();
        FlushDestroyed();
        Scenes.LoadPendingScene();
        Input.EndFrame();
    }

    /// <summary>The application lost (true) or regained (false) focus.</summary>
    public void SetApplicationPaused(bool paused)
    {
        pauseHooks.Run(c => c.OnApplicationPause(paused), Log);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates a live object (active) at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name) { Runtime = this };
        objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        RefreshActivation(o);
        return o;
    }

    /// <summary>Copies a template (detached or live) into the scene; the copy's creation and enable steps run now.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template, this, out List<SceneObject> created);
        objects.AddRange(created);
        buildDepth++;
        try
        {
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        }
        finally { buildDepth--; }
        ActivateTree(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template, this, out List<SceneObject> created);
        objects.AddRange(created);
        buildDepth++;
        try
        {
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { buildDepth--; }
        ActivateTree(copy);
        return copy;
    }

    /// <summary>A copy of the content's template <paramref name="name"/>, or null (with a log line) when there is none.</summary>
    public SceneObject? InstantiateTemplate(string name, Transform? parent = null)
    {
        if (Content == null)
        {
            Log.Write($"Template '{name}' could not be copied: no content folder is loaded.");
            return null;
        }
        return Content.Templates.Instantiate(this, name, parent);
    }

    public SceneObject? InstantiateTemplate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (Content == null)
        {
            Log.Write($"Template '{name}' could not be copied: no content folder is loaded.");
            return null;
        }
        return Content.Templates.Instantiate(this, name, position, rotation, parent);
    }

    /// <summary>Destroys an object and its children at the end of the frame; lookups skip them at once.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Runtime != this || obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
        StopTimedWork(obj); // nothing of a destroyed object resumes later in this frame
    }

    private void StopTimedWork(SceneObject o)
    {
        Routines.StopAllOn(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Scheduler.CancelAll(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) StopTimedWork(children[i].SceneObject);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Runtime != this) return;
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        MarkKept(obj);
    }

    private static void MarkKept(SceneObject o)
    {
        o.IsKept = true;
        foreach (Transform c in o.Transform.Children) MarkKept(c.SceneObject);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>First component of type T on an active object; kept objects included unless asked not to.</summary>
    public T? FindFirst<T>(bool includeKept = true) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy || o.destroyPending || (!includeKept && o.IsKept)) continue;
            T? c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeKept = true) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy || o.destroyPending || (!includeKept && o.IsKept)) continue;
            o.GetComponents(list);
        }
        return list;
    }

    /// <summary>Components of type T on every live object, switched off ones included (for drawing and tools).</summary>
    public void FindAllIncludingInactive<T>(List<T> into) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].destroyPending) objects[i].GetComponents(into);
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.ActiveInHierarchy && !o.destroyPending && o.Tag == tag) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.ActiveInHierarchy && !o.destroyPending && o.Tag == tag) list.Add(o);
        }
        return list;
    }

    /// <summary>The first live object with this name (active or not), by path from the root if it holds '/'.</summary>
    public SceneObject? FindByName(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string rootName = slash < 0 ? nameOrPath : nameOrPath[..slash];
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.destroyPending) continue;
            if (slash < 0) { if (o.Name == nameOrPath) return o; continue; }
            if (o.Transform.Parent == null && o.Name == rootName)
            {
                Transform? t = o.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null) return t.SceneObject;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- scene building (used by the scene manager)

    /// <summary>While building, new objects and components take no hooks; <see cref="EndBuild"/> runs them in scene order.</summary>
    internal void BeginBuild() => buildDepth++;

    internal void EndBuild(List<SceneObject> built)
    {
        buildDepth--;
        // Every object of the scene is marked active before any creation step runs, so lookups made at creation
        // see the whole scene whatever the order of its objects; then creation (and enable) steps object by object,
        // then every scene-start step.
        var builtSet = new HashSet<SceneObject>(built, ReferenceEqualityComparer.Instance);
        var activated = new List<SceneObject>();
        foreach (SceneObject o in built)
            if (o.Transform.Parent == null || !builtSet.Contains(o.Transform.Parent.SceneObject)) MarkActiveTree(o, activated);
        foreach (SceneObject o in activated)
        {
            if (!o.isActiveInHierarchy) continue; // switched off by an earlier creation step
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) RunCreation(comps[i]);
            for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
        }
        RunPendingStarts();
    }

    internal List<SceneObject> DestroyScene()
    {
        var doomed = new List<SceneObject>();
        foreach (SceneObject o in objects)
            if (!o.IsKept && o.Transform.Parent == null) doomed.Add(o);
        foreach (SceneObject o in doomed) DestroyNow(o);
        objects.RemoveAll(IsDestroyed);
        return doomed;
    }

    // ---------------------------------------------------------------- activation

    internal void OnComponentAdded(Component c)
    {
        if (buildDepth > 0) return;
        SceneObject o = c.SceneObject;
        if (!o.ActiveInHierarchy) return;
        RunCreation(c);
        RefreshComponent(c);
    }

    private void ActivateTree(SceneObject root) => RefreshActivation(root);

    private static void MarkActiveTree(SceneObject o, List<SceneObject> activated)
    {
        bool now = o.ComputeActiveInHierarchy() && !o.destroyPending;
        if (now && !o.isActiveInHierarchy)
        {
            o.isActiveInHierarchy = true;
            activated.Add(o);
        }
        if (!now) return;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkActiveTree(children[i].SceneObject, activated);
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its tree, running the enable/disable steps.</summary>
    internal void RefreshActivation(SceneObject o)
    {
        if (buildDepth > 0) return;
        bool now = o.ComputeActiveInHierarchy() && !o.destroyPending;
        if (now != o.isActiveInHierarchy)
        {
            o.isActiveInHierarchy = now;
            if (now)
            {
                // Creation of the object's components the first time it is on, then enable.
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++) RunCreation(comps[i]);
                for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
            }
            else
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
                Routines.StopAllOn(o);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].SceneObject);
    }

    private void RunCreation(Component c)
    {
        if (c.created) return;
        c.created = true;
        try { c.OnCreate(); }
        catch (Exception e) { Log.Write($"Creation of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e.Message}"); }
    }

    /// <summary>Runs enable or disable when the component's effective on-state changed.</summary>
    internal void RefreshComponent(Component c)
    {
        if (buildDepth > 0) return;
        bool on = c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (on == c.enabledHooksRan) return;
        c.enabledHooksRan = on;
        Type t = c.GetType();
        if (on)
        {
            if (!c.created) RunCreation(c);
            if (HookTable.Implements(t, Hook.Frame)) frameHooks.Add(c);
            if (HookTable.Implements(t, Hook.PhysicsStep)) physicsHooks.Add(c);
            if (HookTable.Implements(t, Hook.Overlay)) overlayHooks.Add(c);
            if (HookTable.Implements(t, Hook.ApplicationPause)) pauseHooks.Add(c);
            try { c.OnEnable(); }
            catch (Exception e) { Log.Write($"Enable of {t.Name} on '{c.SceneObject.Name}' failed: {e.Message}"); }
            if (!c.started) pendingStart.Add(c);
        }
        else
        {
            frameHooks.Remove(c);
            physicsHooks.Remove(c);
            overlayHooks.Remove(c);
            pauseHooks.Remove(c);
            Scheduler.CancelAll(c);
            try { c.OnDisable(); }
            catch (Exception e) { Log.Write($"Disable of {t.Name} on '{c.SceneObject.Name}' failed: {e.Message}"); }
        }
    }

    /// <summary>Scene-start steps of components switched on since the last call, before their first hook.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (Component c in startBatch)
            {
                if (c.started || !c.IsActiveAndEnabled) continue;
                c.started = true;
                try { c.OnSceneStart(); }
                catch (Exception e) { Log.Write($"Scene start of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e.Message}"); }
            }
            startBatch.Clear();
        }
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        objects.RemoveAll(IsDestroyed);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.destroyPending = true;
        RefreshActivation(o); // switches the tree off: disable steps run
        DestroyTree(o);
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
    }

    private void DestroyTree(SceneObject o)
    {
        // By index: the read-only views would hand out boxed enumerators.
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
        o.destroyPending = true;
        Routines.StopAllOn(o);
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            Scheduler.CancelAll(c);
            if (c.created)
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { Log.Write($"Destroy of {c.GetType().Name} on '{o.Name}' failed: {e.Message}"); }
            }
        }
        o.IsDestroyed = true;
    }

    public void Dispose()
    {
        Physics.Dispose();
        Settings.Dispose();
        Log.Dispose();
    }
}

/// <summary>What a runtime is made with.</summary>
public sealed class RuntimeOptions
{
    public GameLog? Log { get; init; }
    public SettingsStore? Settings { get; init; }
    public SceneCatalog? Scenes { get; init; }
    public ServiceHub? Services { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public string? DataFolder { get; init; }
    public SceneContent? Content { get; init; }
}

/// <summary>The program's side of drawing: called by the frame loop at step 5.</summary>
public interface IFrameDrawer
{
    void DrawWorldAndUi(Runtime runtime);
    void DrawOverlay(Runtime runtime);
}
