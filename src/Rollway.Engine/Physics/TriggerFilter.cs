using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine;

/// <summary>
/// Broad-phase pair filter. Pairs with a trigger never make contacts; instead the shapes are tested for overlap here
/// and the overlap is recorded. This is also the only place kinematic-versus-static pairs are seen at all, since the
/// library's narrow phase skips pairs without a dynamic body.
/// </summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    private readonly TriggerTracker tracker;

    public TriggerFilter(TriggerTracker tracker) => this.tracker = tracker;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape ownedA || proxyB is not IColliderShape ownedB) return true;
        Collider a = ownedA.Owner, b = ownedB.Owner;
        ColliderLink? la = a.Link, lb = b.Link;
        if (la?.Body is { Parked: true } || lb?.Body is { Parked: true }) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (la == null || lb == null || (la.IsStatic && lb.IsStatic)) return false;

        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var bodyA = la.Host;
        var bodyB = lb.Host;
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        if (!NarrowPhase.Overlap(in shapeA, in shapeB, in oa, in ob, in pa, in pb)) return false;

        // The moving side of each pair receives the entry with the trigger's collider.
        if (b.IsTrigger && !la.IsStatic) tracker.Touch(a, b);
        if (a.IsTrigger && !lb.IsStatic) tracker.Touch(b, a);
        return false;
    }
}
