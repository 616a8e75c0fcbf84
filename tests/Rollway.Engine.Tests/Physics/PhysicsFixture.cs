/*
 * Boots a headless runtime on an empty scene and gives physics tests the means to fill it and step
 * it. Tests add objects through StaticBox, Ball or the Runtime itself, then advance with Steps or
 * Seconds, and dispose the fixture to shut the host down. ReportRecorder is a component to put on
 * an object, which logs the reports it receives in order of arrival.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>An empty running scene to put bodies in, stepped one physics step at a time.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("empty", _ => { }) });
        Host = new HeadlessHost(scenes).Boot();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public float Dt => Runtime.Time.FixedDeltaTime;

    /// <summary>Runs short frames until exactly <paramref name="steps"/> more physics steps have run.</summary>
    public void Steps(int steps)
    {
        // Frames a quarter of a step long cannot jump past the target, as a frame covering several
        // steps could.
        long target = Runtime.Time.PhysicsStepCount + steps;
        while (Runtime.Time.PhysicsStepCount < target) Runtime.RunFrame(Dt / 4f);
    }

    /// <summary>
    /// Rounded rather than cut off, because a float quotient such as 0.5 / 0.02 may land just under
    /// 25. Less than half a step runs nothing.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Static because it has no RigidBody. The size is the full extent: height 1 centred at -0.5
    /// puts the top at 0.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, PhysicMaterial? material = null)
    {
        SceneObject o = Runtime.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, PhysicMaterial? material = null)
    {
        SceneObject o = Runtime.CreateObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        // Spin is left undamped so that expected values need no correction; a test of drag sets
        // its own.
        rb.AngularDrag = 0f;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.Material = material;
        return o;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every trigger and collision report its object receives.</summary>
internal sealed class ReportRecorder : Component
{
    public readonly List<string> Phases = new();
    public readonly List<Collider> Triggers = new();
    public readonly List<(string Phase, Collider Collider, SceneObject Object, Vector3 RelativeVelocity, ContactPoint First, int Count)> Reports = new();
    /// <summary>
    /// A set, so a Collision reported repeatedly counts once.
    /// </summary>
    public readonly HashSet<Collision> Instances = new();
    /// <summary>
    /// Called after the begin report is noted, so the callback already finds it in the lists.
    /// </summary>
    public Action<Collision>? OnBegin;

    protected internal override void OnTriggerEntered(Collider other) => Triggers.Add(other);
    protected internal override void OnCollisionBegin(Collision c) { Note("begin", c); OnBegin?.Invoke(c); }
    protected internal override void OnCollisionContinue(Collision c) => Note("continue", c);
    protected internal override void OnCollisionEnd(Collision c) => Note("end", c);

    private void Note(string phase, Collision c)
    {
        Phases.Add(phase);
        Instances.Add(c);
        // The values are read out during the report. Without contacts a default point is stored
        // instead of asking for contact 0.
        Reports.Add((phase, c.Collider, c.SceneObject, c.RelativeVelocity, c.ContactCount > 0 ? c.GetContact(0) : default, c.ContactCount));
    }

    /// <summary>The phases with runs of "continue" folded into one, e.g. begin, continue, end.</summary>
    public List<string> Folded()
    {
        var list = new List<string>();
        // Only a repeated "continue" is dropped; two begins in a row both stay and show up in a
        // comparison.
        foreach (string p in Phases)
            if (list.Count == 0 || list[^1] != p || p != "continue") list.Add(p);
        return list;
    }
}
