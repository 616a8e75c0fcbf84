using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The runtime calls the hooks a component overrides:
/// creation, enable, scene start (before the first frame), frame, physics step, disable, destroy,
/// trigger entry, collision begin/continue/end, the debug-overlay pass and application pause.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool enabledHooksRan;
    internal int[] hookSlots = { -1, -1, -1, -1 };
    internal int liveRoutines;
    internal int liveCalls;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; hooks run only while it and its object are on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Runtime?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && SceneObject != null && SceneObject.ActiveInHierarchy;

    /// <summary>The runtime of this component's object; throws on a detached template.</summary>
    protected Runtime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a running scene.");

    protected GameTime Time => Runtime.Time;
    protected InputState Input => Runtime.Input;
    protected SettingsStore Settings => Runtime.Settings;
    protected GameLog Log => Runtime.Log;
    protected SceneManager Scenes => Runtime.Scenes;
    protected GameRandom Random => Runtime.Random;

    // Hooks. Only overridden ones are dispatched.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnSceneStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionContinue(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }
    protected internal virtual void OnOverlay(Overlay overlay) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on the copy after a template copy, to deep-copy owned data (materials, lists) and remap references.</summary>
    protected internal virtual void OnCopied(CopyMap map) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    // Timed routines
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    /// <summary>
    /// Starts a routine that nobody will stop or wait for by its handle; its bookkeeping is reused afterwards, so a
    /// routine started often (a notice, a delayed effect) allocates only its iterator.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Runtime.Routines.Run(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null && SceneObject.Runtime != null) RoutineRunner.Stop(routine); }
    public void StopAllRoutines() => SceneObject.Runtime?.Routines.StopAll(this);

    // Scheduled calls
    /// <summary>Runs <paramref name="call"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(Action call, float delay) => Runtime.Scheduler.Add(this, call, delay);
    public void CancelScheduled() => SceneObject.Runtime?.Scheduler.CancelAll(this);
    public void CancelScheduled(Action call) => SceneObject.Runtime?.Scheduler.Cancel(this, call);
    public bool IsScheduled(Action call) => SceneObject.Runtime?.Scheduler.IsScheduled(this, call) ?? false;
    public bool IsScheduled() => SceneObject.Runtime != null && CallScheduler.IsScheduled(this);

    // Lookups
    public T? FindFirst<T>(bool includeKept = true) where T : class => Runtime.FindFirst<T>(includeKept);
    public List<T> FindAll<T>(bool includeKept = true) where T : class => Runtime.FindAll<T>(includeKept);
    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) => Runtime.FindAllWithTag(tag);

    // Objects
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);
    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);
    /// <summary>A copy of the content's template <paramref name="name"/>, or null (with a log line) when there is none.</summary>
    public SceneObject? InstantiateTemplate(string name, Transform? parent = null) => Runtime.InstantiateTemplate(name, parent);
    public SceneObject? InstantiateTemplate(string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.InstantiateTemplate(name, position, rotation, parent);
    public void Destroy(SceneObject obj) => Runtime.Destroy(obj);
    public void KeepAcrossLoads(SceneObject obj) => Runtime.KeepAcrossLoads(obj);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
