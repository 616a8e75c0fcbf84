using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>Which solids a query considers.</summary>
public enum SolidKinds
{
    /// <summary>Every collider that is not a trigger.</summary>
    Any = 0,
    /// <summary>Static colliders and kinematic bodies only: what physics pushes around (a shattered piece, a rolling body) is left out.</summary>
    Still = 1,
}

/// <summary>What a query against solid colliders found.</summary>
public struct SolidHit
{
    /// <summary>The collider touched, or null when nothing was found.</summary>
    public Collider? Collider;
    /// <summary>The point on the solid's surface.</summary>
    public Vector3 Point;
    /// <summary>Unit normal from the solid towards the query, or zero when the query started inside the solid.</summary>
    public Vector3 Normal;
    /// <summary>How far the cast travelled before it touched, or the gap between the query and the solid.</summary>
    public float Distance;
}

/// <summary>
/// Casts and distance queries against the colliders that are not triggers, in world units. A query sees the world as
/// of the latest physics step: colliders switched on or moved since then count from the next step. One body (say
/// the one the caller follows) can be skipped. Nothing here allocates.
/// </summary>
public sealed class SolidQuery
{
    private readonly PhysicsWorld physics;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly DynamicTree.FindNearestFilterPre nearestFilter;
    private RigidBody? skip;
    private SolidKinds kinds;

    internal SolidQuery(PhysicsWorld physics)
    {
        this.physics = physics;
        sweepFilter = Accepts;
        nearestFilter = Accepts;
    }

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// for up to <paramref name="maxDistance"/> and reports the first solid it touches. A sphere that starts inside a
    /// solid hits it at distance 0 with a zero normal.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out SolidHit hit,
        RigidBody? skipBody = null, SolidKinds kinds = SolidKinds.Any)
    {
        hit = default;
        World? world = physics.ExistingWorld;
        float length = direction.Length();
        if (world == null || !(length > 1e-6f) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        if (!JitterMath.IsFinite(origin) || !float.IsFinite(length) || !float.IsFinite(maxDistance)) return false;
        Vector3 unit = direction / length;
        Begin(skipBody, kinds);
        JVector from = JitterMath.ToJ(origin), along = JitterMath.ToJ(unit);
        bool found = world.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-4f), in from, in along, maxDistance, sweepFilter, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        skip = null;
        if (!found || proxy is not IColliderShape owned) return false;
        Vector3 n = JitterMath.ToVector(normal);
        if (Vector3.Dot(n, unit) > 0f) n = -n; // the library's normal points along the sweep
        hit = new SolidHit { Collider = owned.Owner, Point = JitterMath.ToVector(pointB), Normal = SafeNormalize(n), Distance = lambda };
        if (lambda <= 0f) { hit.Normal = Vector3.Zero; hit.Point = origin; }
        return true;
    }

    /// <summary>
    /// The solid nearest to <paramref name="point"/> within <paramref name="maxDistance"/>: the gap to its surface
    /// (0 when the point is inside it) and the closest point on it.
    /// </summary>
    public bool Nearest(Vector3 point, float maxDistance, out SolidHit hit, RigidBody? skipBody = null, SolidKinds kinds = SolidKinds.Any)
    {
        hit = default;
        World? world = physics.ExistingWorld;
        if (world == null || !JitterMath.IsFinite(point) || !(maxDistance >= 0f) || !float.IsFinite(maxDistance)) return false;
        Begin(skipBody, kinds);
        JVector at = JitterMath.ToJ(point);
        bool found = world.DynamicTree.FindNearestPoint(in at, maxDistance, nearestFilter, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float distance);
        skip = null;
        if (!found || proxy is not IColliderShape owned) return false;
        // The library's normal points from the query towards the solid.
        hit = new SolidHit { Collider = owned.Owner, Point = JitterMath.ToVector(pointB), Normal = SafeNormalize(-JitterMath.ToVector(normal)), Distance = distance };
        if (distance <= 0f) { hit.Normal = Vector3.Zero; hit.Point = point; }
        return true;
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> at <paramref name="center"/> touches or is inside any solid.</summary>
    public bool Overlaps(Vector3 center, float radius, RigidBody? skipBody = null, SolidKinds kinds = SolidKinds.Any) =>
        Nearest(center, MathF.Max(0f, radius), out SolidHit hit, skipBody, kinds) && hit.Distance < radius;

    private void Begin(RigidBody? skipBody, SolidKinds queryKinds)
    {
        skip = skipBody;
        kinds = queryKinds;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned) return false;
        Collider c = owned.Owner;
        if (c.IsTrigger) return false;
        ColliderLink? link = c.Link;
        if (link == null) return false;
        BodyLink? body = link.Body;
        if (body == null) return true;
        if (body.Parked) return false;
        if (skip != null && body.Component == skip) return false;
        return kinds == SolidKinds.Any || body.Component.IsKinematic;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
