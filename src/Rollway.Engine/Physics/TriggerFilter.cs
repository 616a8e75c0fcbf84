using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine;

/// <summary>
/// Broad-phase pair filter. Pairs with a trigger never make contacts; instead the shapes are tested for overlap here
/// and the overlap is recorded. This is also the only place kinematic-versus-static pairs are seen at all, since the
/// library's narrow phase skips pairs without a dynamic body. Two landed broken pieces (<see cref="BodyLink.Landed"/>)
/// are tested only while they touch: a heap of pieces keeps standing, since pieces resting on each other keep their
/// contact, while pieces sliding past each other no longer cost a test every step.
/// </summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    private readonly TriggerTracker tracker;
    private readonly World world;

    public TriggerFilter(TriggerTracker tracker, World world)
    {
        this.tracker = tracker;
        this.world = world;
    }

    /// <summary>The length of the step about to run, which sets how far ahead a piece's contacts are made.</summary>
    public float StepSeconds { get; set; } = 1f / 60f;

    /// <summary>The number of the step about to run.</summary>
    public long StepNumber { get; set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape ownedA || proxyB is not IColliderShape ownedB) return true;
        Collider a = ownedA.Owner, b = ownedB.Owner;
        ColliderLink? la = a.Link, lb = b.Link;
        if (la?.Body is { Parked: true } || lb?.Body is { Parked: true }) return false;
        if (!a.IsTrigger && !b.IsTrigger)
        {
            if (la?.Body is { Landed: true } && lb?.Body is { Landed: true } && !Touching(proxyA, proxyB)) return false;
            // A broken piece on a triangle of a static mesh: its contacts are made here, and the library skips the pair.
            if (proxyA is OwnedTriangleShape triangleA && proxyB is OwnedPointCloudShape pieceB && lb?.Body?.Component.IsBrokenPiece == true)
            {
                PieceOnTriangle.Touch(world, pieceB, triangleA, StepSeconds, StepNumber);
                return false;
            }
            if (proxyB is OwnedTriangleShape triangleB && proxyA is OwnedPointCloudShape pieceA && la?.Body?.Component.IsBrokenPiece == true)
            {
                PieceOnTriangle.Touch(world, pieceA, triangleB, StepSeconds, StepNumber);
                return false;
            }
            return true;
        }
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

    /// <summary>Whether the two shapes are in contact now (the library keeps a contact pair for them).</summary>
    private bool Touching(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        ulong a = ((RigidBodyShape)proxyA).ShapeId, b = ((RigidBodyShape)proxyB).ShapeId;
        // The library keys a pair by its shapes' numbers, the lower first.
        return a < b ? world.GetArbiter(a, b, out _) : world.GetArbiter(b, a, out _);
    }
}
