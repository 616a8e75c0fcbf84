using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Narrow-phase contact filter. A sphere touching a triangle gets its contact rebuilt from the closest point of the
/// triangle to the sphere's centre, so the normal always runs through the centre: the sphere then rolls across the
/// inner edges of a flat mesh as it rolls over a box, instead of hopping at each edge. Other pairs go through the
/// library's own edge filter (broken glass too: without it a piece landing across an inner edge of a thin mesh can
/// be pushed through it).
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
        JVector q = ClosestPointOnTriangle(centre, a, b, c, out Region region);
        JVector d = centre - q;
        float dist = d.Length();
        if (dist < 1e-6f) return true; // centre on the triangle: keep what the library found

        // Beyond an edge or corner of this triangle, while that edge continues flat into a neighbour: the neighbour
        // gives the true contact under the centre, and this one would push the sphere back and up (the hop).
        if (region != Region.Face && !UnderCentre(d, dist, a, b, c) && FlatAcross(tri, region)) return false;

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

    /// <summary>Whether the closest point lies straight below the centre (on the triangle's normal through it).</summary>
    private static bool UnderCentre(JVector d, float dist, JVector a, JVector b, JVector c)
    {
        JVector n = (b - a) % (c - a);
        float len = n.Length();
        if (len < 1e-12f) return true;
        float planeDist = MathF.Abs(d * n) / len;
        return dist - planeDist < 1e-4f;
    }

    internal enum Region { Face, A, B, C, AB, AC, BC }

    private const float CoplanarCos = 0.999f; // about 2.5 degrees

    /// <summary>Whether the mesh goes on flat past the given edge or corner of the triangle.</summary>
    private static bool FlatAcross(TriangleShape tri, Region region)
    {
        ReadOnlySpan<TriangleMesh.Triangle> all = tri.Mesh.Indices;
        ref readonly TriangleMesh.Triangle t = ref all[tri.Index];
        switch (region)
        {
            case Region.AB: return FlatEdge(all, in t, t.IndexA, t.IndexB);
            case Region.AC: return FlatEdge(all, in t, t.IndexA, t.IndexC);
            case Region.BC: return FlatEdge(all, in t, t.IndexB, t.IndexC);
            case Region.A: return FlatEdge(all, in t, t.IndexA, t.IndexB) && FlatEdge(all, in t, t.IndexA, t.IndexC);
            case Region.B: return FlatEdge(all, in t, t.IndexB, t.IndexA) && FlatEdge(all, in t, t.IndexB, t.IndexC);
            case Region.C: return FlatEdge(all, in t, t.IndexC, t.IndexA) && FlatEdge(all, in t, t.IndexC, t.IndexB);
            default: return false;
        }
    }

    private static bool FlatEdge(ReadOnlySpan<TriangleMesh.Triangle> all, in TriangleMesh.Triangle t, int v0, int v1)
    {
        return FlatNeighbour(all, in t, t.NeighborA, v0, v1) || FlatNeighbour(all, in t, t.NeighborB, v0, v1)
            || FlatNeighbour(all, in t, t.NeighborC, v0, v1);
    }

    private static bool FlatNeighbour(ReadOnlySpan<TriangleMesh.Triangle> all, in TriangleMesh.Triangle t, int neighbour, int v0, int v1)
    {
        if ((uint)neighbour >= (uint)all.Length) return false;
        ref readonly TriangleMesh.Triangle n = ref all[neighbour];
        bool has0 = n.IndexA == v0 || n.IndexB == v0 || n.IndexC == v0;
        bool has1 = n.IndexA == v1 || n.IndexB == v1 || n.IndexC == v1;
        if (!has0 || !has1) return false;
        JVector tn = t.Normal, nn = n.Normal;
        return tn * nn > CoplanarCos;
    }

    /// <summary>Closest point of triangle abc to p (by the Voronoi regions of its vertices, edges and face).</summary>
    internal static JVector ClosestPointOnTriangle(JVector p, JVector a, JVector b, JVector c, out Region region)
    {
        JVector ab = b - a, ac = c - a, ap = p - a;
        float d1 = ab * ap, d2 = ac * ap;
        if (d1 <= 0 && d2 <= 0) { region = Region.A; return a; }
        JVector bp = p - b;
        float d3 = ab * bp, d4 = ac * bp;
        if (d3 >= 0 && d4 <= d3) { region = Region.B; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) { region = Region.AB; return a + ab * (d1 / (d1 - d3)); }
        JVector cp = p - c;
        float d5 = ab * cp, d6 = ac * cp;
        if (d6 >= 0 && d5 <= d6) { region = Region.C; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) { region = Region.AC; return a + ac * (d2 / (d2 - d6)); }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) { region = Region.BC; return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))); }
        region = Region.Face;
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
