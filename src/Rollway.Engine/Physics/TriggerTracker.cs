namespace Rollway.Engine;

/// <summary>
/// Remembers which moving colliders overlap which triggers, step to step, and reports each new overlap once to the
/// components of the moving object.
/// </summary>
internal sealed class TriggerTracker
{
    private sealed class Overlap
    {
        public Collider Mover = null!;
        public Collider Trigger = null!;
        public long Key;
        public int FirstStep;
        public int LastStep;
    }

    /// <summary>Overlaps alive at once that are made ready up front (a ball in a few volumes, a shattered object's
    /// pieces falling through one): a new overlap then takes a ready record instead of allocating one in play.</summary>
    internal const int OverlapsAtOnce = 128;

    private readonly Dictionary<long, Overlap> byKey = new(OverlapsAtOnce);
    private readonly List<Overlap> overlaps = new(OverlapsAtOnce);
    private readonly Stack<Overlap> pool = new(OverlapsAtOnce);
    private readonly List<Overlap> entered = new(OverlapsAtOnce);
    private int step;

    public TriggerTracker()
    {
        for (int i = 0; i < OverlapsAtOnce; i++) pool.Push(new Overlap());
        // The first look-up of a key of its type sets up the runtime's comparer for it (at the first overlap of a
        // run, in play): have it here.
        byKey.TryGetValue(0, out _);
    }

    public int Count => overlaps.Count;

    public void BeginStep(int stepNumber) => step = stepNumber;

    public void Touch(Collider mover, Collider trigger)
    {
        long key = PairKey.Of(mover.PhysicsId, trigger.PhysicsId);
        if (byKey.TryGetValue(key, out Overlap? o))
        {
            o.LastStep = step;
            return;
        }
        o = pool.Count > 0 ? pool.Pop() : new Overlap();
        o.Mover = mover;
        o.Trigger = trigger;
        o.Key = key;
        o.FirstStep = step;
        o.LastStep = step;
        byKey.Add(key, o);
        overlaps.Add(o);
    }

    /// <summary>Drops overlaps that were not seen this step (unless both sides sleep) and lists the new ones.</summary>
    public void EndStep()
    {
        entered.Clear();
        int w = 0;
        for (int i = 0; i < overlaps.Count; i++)
        {
            Overlap o = overlaps[i];
            if (o.LastStep != step && BothAsleep(o)) o.LastStep = step;
            if (o.LastStep != step)
            {
                byKey.Remove(o.Key);
                o.Mover = null!;
                o.Trigger = null!;
                pool.Push(o);
                continue;
            }
            if (o.FirstStep == step) entered.Add(o);
            overlaps[w++] = o;
        }
        overlaps.RemoveRange(w, overlaps.Count - w);
    }

    private static bool BothAsleep(Overlap o)
    {
        ColliderLink? m = o.Mover.Link, t = o.Trigger.Link;
        if (m == null || t == null) return false;
        return !m.Host.IsActive && (t.IsStatic || !t.Host.IsActive);
    }

    public void Deliver()
    {
        for (int i = 0; i < entered.Count; i++)
        {
            Overlap o = entered[i];
            Collider mover = o.Mover, trigger = o.Trigger;
            // A collider switched off by an earlier report of this step neither triggers nor is triggered.
            if (mover == null || trigger == null || !mover.IsActiveAndEnabled || !trigger.IsActiveAndEnabled) continue;
            SceneObject own = mover.SceneObject;
            SceneObject? bodyObject = mover.Link?.Body?.Component.SceneObject;
            ReportListeners listeners = default;
            if ((listeners.MaskFor(own, bodyObject) & ReportListeners.Trigger) == 0) continue;
            ReportDispatch.TriggerEntered(own, trigger);
            if (bodyObject != null && bodyObject != own) ReportDispatch.TriggerEntered(bodyObject, trigger);
        }
        entered.Clear();
    }

    public void Forget(Collider c)
    {
        for (int i = overlaps.Count - 1; i >= 0; i--)
        {
            Overlap o = overlaps[i];
            if (o.Mover != c && o.Trigger != c) continue;
            o.LastStep = int.MinValue; // dropped at the next step's end
        }
    }
}

/// <summary>An order-independent key for a pair of physics ids.</summary>
internal static class PairKey
{
    public static long Of(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>An ordered key (receiver first).</summary>
    public static long Ordered(int a, int b) => ((long)a << 32) | (uint)b;
}

/// <summary>Hands reports to the components of one object that are on.</summary>
internal static class ReportDispatch
{
    public static void TriggerEntered(SceneObject target, Collider trigger)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEntered(trigger); }
            catch (Exception e) { target.Runtime?.Log.Write($"Trigger report to {c.GetType().Name} on '{target.Name}' failed: {e.Message}"); }
        }
    }

    public static void Collision(SceneObject target, Collision collision, ContactPhase phase)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Begin: c.OnCollisionBegin(collision); break;
                    case ContactPhase.Continue: c.OnCollisionContinue(collision); break;
                    default: c.OnCollisionEnd(collision); break;
                }
            }
            catch (Exception e) { target.Runtime?.Log.Write($"Collision report to {c.GetType().Name} on '{target.Name}' failed: {e.Message}"); }
        }
    }
}

internal enum ContactPhase { Begin, Continue, End }
