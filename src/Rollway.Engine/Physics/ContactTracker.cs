using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>
/// Turns the physics library's contacts into begin, continue and end reports per pair of colliders, with pooled
/// report objects (one per side), so steady play allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>A contact point counts as touching up to this gap (the library keeps points up to the same gap).</summary>
    private const float TouchGap = 0.02f;
    private const int MaxPoints = 4;

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public int FirstStep;
        public int LastStep;
        public bool Reported;
        public readonly ContactPoint[] Points = new ContactPoint[MaxPoints]; // normals point from B to A
        public int PointCount;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        /// <summary>Each side's rigid body, kept so an end report still names it after the collider left the world.</summary>
        public RigidBody? BodyA;
        public RigidBody? BodyB;
    }

    // Sized for a shattered object's pieces settling on the ground at once, so that play does not grow them.
    private const int ExpectedPairs = 64;
    private readonly Dictionary<long, Pair> byKey = new(ExpectedPairs);
    private readonly List<Pair> pairs = new(ExpectedPairs);
    private readonly List<Pair> ended = new(ExpectedPairs);
    private readonly Stack<Pair> pool = new(ExpectedPairs);
    private readonly Dictionary<ulong, Collider> shapeOwners;
    private readonly ContactPoint[] flipped = new ContactPoint[MaxPoints];
    private int step;

    public ContactTracker(Dictionary<ulong, Collider> shapeOwners)
    {
        this.shapeOwners = shapeOwners;
        for (int i = 0; i < ExpectedPairs; i++) pool.Push(new Pair());
    }

    public int Count => pairs.Count;

    /// <summary>Reads every contact of the engine's moving bodies after a step.</summary>
    public void Collect(List<BodyLink> bodies, int stepNumber)
    {
        step = stepNumber;
        for (int i = 0; i < bodies.Count; i++)
        {
            JBody host = bodies[i].Host;
            // Every contact has a dynamic body, and only dynamic bodies list their contacts.
            // A sleeping body's contacts stand still; its pairs are kept as they are (see EndStep).
            if (host.MotionType != MotionType.Dynamic || !host.IsActive) continue;
            foreach (Arbiter arbiter in host.Contacts)
            {
                // An arbiter between two dynamic bodies is listed by both; take it from its first body.
                JBody other = arbiter.Body1 == host ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType == MotionType.Dynamic && arbiter.Body1 != host) continue;
                AddArbiter(arbiter);
            }
        }
    }

    private void AddArbiter(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        // Low bits: points valid now; high bits: points the solver used in this step (a point can break as the
        // bodies move apart in the same step; it still pushed them).
        uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
        if (mask == 0) return;
        JBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        Collider? c1 = ColliderOn(b1, cd.Key.Key1, cd.Key.Key2);
        Collider? c2 = ColliderOn(b2, cd.Key.Key1, cd.Key.Key2);
        if (c1 == null || c2 == null || c1 == c2) return;
        // Pairs nobody listens to are not followed at all.
        if (!Listens(c1) && !Listens(c2)) return;
        JVector pos1 = b1.Data.Position, pos2 = b2.Data.Position;
        Pair? pair = null;
        bool firstIsA = false;
        for (int k = 0; k < MaxPoints; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref ContactData.Contact contact = ref Contact(ref cd, k);
            JVector p1 = pos1 + contact.RelativePosition1;
            JVector p2 = pos2 + contact.RelativePosition2;
            JVector n = contact.Normal; // from body 1 to body 2
            float gap = (p2 - p1) * n;
            if (gap > TouchGap) continue;
            if (pair == null)
            {
                pair = Touch(c1, c2);
                firstIsA = pair.A == c1;
            }
            if (pair.PointCount >= MaxPoints) continue;
            pair.Points[pair.PointCount++] = new ContactPoint
            {
                Point = JitterMath.ToVector((p1 + p2) * 0.5f),
                Normal = JitterMath.ToVector(firstIsA ? -n : n), // from B to A
                Separation = gap,
            };
        }
    }

    /// <summary>The collider of the pair's shape that sits on <paramref name="body"/>.</summary>
    private Collider? ColliderOn(JBody body, ulong key1, ulong key2)
    {
        switch (body.Tag)
        {
            case ColliderLink single: return single.Collider;
            case BodyLink { Colliders.Count: 1 } b: return b.Colliders[0];
        }
        if (shapeOwners.TryGetValue(key1, out Collider? c) && c.Link?.Host == body) return c;
        if (shapeOwners.TryGetValue(key2, out c) && c.Link?.Host == body) return c;
        return null;
    }

    private static ref ContactData.Contact Contact(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private Pair Touch(Collider c1, Collider c2)
    {
        long key = PairKey.Of(c1.PhysicsId, c2.PhysicsId);
        if (byKey.TryGetValue(key, out Pair? p))
        {
            if (p.LastStep != step) { p.LastStep = step; p.PointCount = 0; }
            return p;
        }
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        bool c1First = c1.PhysicsId < c2.PhysicsId;
        p.A = c1First ? c1 : c2;
        p.B = c1First ? c2 : c1;
        p.Key = key;
        p.FirstStep = step;
        p.LastStep = step;
        p.PointCount = 0;
        p.Reported = false;
        p.BodyA = p.A.Link?.Body?.Component;
        p.BodyB = p.B.Link?.Body?.Component;
        byKey.Add(key, p);
        pairs.Add(p);
        return p;
    }

    /// <summary>Moves pairs not touched this step to the ended list and fixes each side's velocity for the reports.</summary>
    public void EndStep()
    {
        ended.Clear();
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            Pair p = pairs[i];
            if (p.LastStep != step && Asleep(p.A) && Asleep(p.B)) p.LastStep = step;
            if (p.LastStep != step)
            {
                byKey.Remove(p.Key);
                if (p.Reported) ended.Add(p);
                else Release(p);
                continue;
            }
            p.VelocityA = VelocityBeforeStep(p.A);
            p.VelocityB = VelocityBeforeStep(p.B);
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    /// <summary>Still in the world and not moving: a static collider, or one on a sleeping body.</summary>
    private static bool Asleep(Collider c)
    {
        ColliderLink? l = c.Link;
        return l != null && (l.IsStatic || !l.Host.IsActive);
    }

    private static Vector3 VelocityBeforeStep(Collider c) => c.Link?.Body?.VelocityBeforeStep ?? Vector3.Zero;

    public void Deliver()
    {
        // Ends first: a pair that ends and a new one that begins in the same step read in that order.
        for (int i = 0; i < ended.Count; i++)
        {
            Pair p = ended[i];
            Send(p, ContactPhase.End);
            Release(p);
        }
        ended.Clear();
        int count = pairs.Count;
        for (int i = 0; i < count && i < pairs.Count; i++)
        {
            Pair p = pairs[i];
            ContactPhase phase = p.FirstStep == step || !p.Reported ? ContactPhase.Begin : ContactPhase.Continue;
            // A collider switched off by an earlier report of this step takes no further part in it.
            if (!p.A.IsActiveAndEnabled || !p.B.IsActiveAndEnabled) continue;
            p.Reported = true;
            Send(p, phase);
        }
    }

    private void Send(Pair p, ContactPhase phase)
    {
        if (Listens(p.A, p.BodyA))
        {
            Fill(p.ForA, p, towardsA: true);
            SendTo(p.A, p.BodyA, p.ForA, phase);
        }
        if (Listens(p.B, p.BodyB))
        {
            Fill(p.ForB, p, towardsA: false);
            SendTo(p.B, p.BodyB, p.ForB, phase);
        }
    }

    private static bool Listens(Collider c)
    {
        ColliderLink? l = c.Link;
        return l != null && (l.Listeners.MaskFor(c.SceneObject, l.Body?.Component.SceneObject) & ReportListeners.Collision) != 0;
    }

    private static bool Listens(Collider c, RigidBody? body)
    {
        SceneObject? bodyObject = body?.SceneObject;
        int mask = c.Link != null
            ? c.Link.Listeners.MaskFor(c.SceneObject, bodyObject)
            : new ReportListeners().MaskFor(c.SceneObject, bodyObject);
        return (mask & ReportListeners.Collision) != 0;
    }

    private static void SendTo(Collider receiver, RigidBody? body, Collision report, ContactPhase phase)
    {
        SceneObject own = receiver.SceneObject;
        ReportDispatch.Collision(own, report, phase);
        SceneObject? bodyObject = body?.SceneObject;
        if (bodyObject != null && bodyObject != own) ReportDispatch.Collision(bodyObject, report, phase);
    }

    private void Fill(Collision report, Pair p, bool towardsA)
    {
        Collider other = towardsA ? p.B : p.A;
        report.Collider = other;
        report.RigidBody = towardsA ? p.BodyB : p.BodyA;
        report.SceneObject = report.RigidBody?.SceneObject ?? other.SceneObject;
        report.RelativeVelocity = towardsA ? p.VelocityA - p.VelocityB : p.VelocityB - p.VelocityA;
        if (towardsA)
        {
            report.SetContacts(new ReadOnlySpan<ContactPoint>(p.Points, 0, p.PointCount));
        }
        else
        {
            for (int i = 0; i < p.PointCount; i++)
            {
                ContactPoint cp = p.Points[i];
                cp.Normal = -cp.Normal;
                flipped[i] = cp;
            }
            report.SetContacts(new ReadOnlySpan<ContactPoint>(flipped, 0, p.PointCount));
        }
    }

    private void Release(Pair p)
    {
        p.A = null!;
        p.B = null!;
        p.BodyA = p.BodyB = null;
        p.Reported = false;
        pool.Push(p);
    }
}
