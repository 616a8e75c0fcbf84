using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Narrow-phase contact filter. A sphere touching a triangle gets its contact rebuilt from the closest point of the
/// triangle to the sphere's centre, so the normal always runs through the centre: the sphere then rolls across the
/// inner edges of a flat mesh as it rolls over a box, instead of hopping at each edge. Other pairs go through the
/// library's own edge filter.
/// </summary>
internal sealed class SphereRollFilter : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is TriangleShape triA && SphereOf(shapeB, out JVector centreB, out float radiusB))
        {
            // Normal from A (triangle) to B (sphere).
            return Rebuild(triA, centreB, radiusB, sphereIsA: false, ref pointA, ref pointB, ref normal, ref penetration);
        }
        if (shapeB is TriangleShape triB && SphereOf(shapeA, out JVector centreA, out float radiusA))
        {
            return Rebuild(triB, centreA, radiusA, sphereIsA: true, ref pointA, ref pointB, ref normal, ref penetration);
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    private static bool SphereOf(RigidBodyShape shape, out JVector centre, out float radius)
    {
        centre = default;
        radius = 0;
        JVector local;
        if (shape is SphereShape s)
        {
            radius = s.Radius;
            local = JVector.Zero;
        }
        else if (shape is TransformedShape { OriginalShape: SphereShape inner } t)
        {
            radius = inner.Radius;
            local = t.Translation;
        }
        else
        {
            return false;
        }
        var body = shape.RigidBody;
        if (body == null) return false;
        JQuaternion q = body.Orientation;
        centre = body.Position + JVector.Transform(in local, in q);
        return true;
    }

    private static bool Rebuild(TriangleShape tri, JVector centre, float radius, bool sphereIsA,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        tri.GetWorldVertices(out JVector a, out JVector b, out JVector c);
        JVector q = ClosestPointOnTriangle(centre, a, b, c);
        JVector d = centre - q;
        float dist = d.Length();
        if (dist < 1e-6f) return true; // centre on the triangle: keep what the library found
        JVector outward = d * (1f / dist); // from the triangle towards the sphere's centre
        JVector onSphere = centre - outward * radius;
        if (sphereIsA)
        {
            normal = -outward;
            pointA = onSphere;
            pointB = q;
        }
        else
        {
            normal = outward;
            pointA = q;
            pointB = onSphere;
        }
        penetration = radius - dist;
        return true;
    }

    /// <summary>Closest point of triangle abc to p (by the Voronoi regions of its vertices, edges and face).</summary>
    internal static JVector ClosestPointOnTriangle(JVector p, JVector a, JVector b, JVector c)
    {
        JVector ab = b - a, ac = c - a, ap = p - a;
        float d1 = ab * ap, d2 = ac * ap;
        if (d1 <= 0 && d2 <= 0) return a;
        JVector bp = p - b;
        float d3 = ab * bp, d4 = ac * bp;
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        JVector cp = p - c;
        float d5 = ab * cp, d6 = ac * cp;
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
