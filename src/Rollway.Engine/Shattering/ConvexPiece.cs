/*
 * Represents a solid by its faces alone, so that it can be cut repeatedly into smaller convex
 * pieces. FromMesh makes one face per usable triangle. TryCut clips the faces to both sides of a
 * plane, gathers the points where they meet it, orders those into a polygon and closes both halves
 * with it, leaving the source piece unchanged. The cap ordering and the volume sum rely on the
 * solid being convex.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A convex solid as a list of planar polygon faces in world space, each remembering whether it is original surface
/// or a cut face. Cutting by a plane clips every face and closes each half with a cap polygon.
/// </summary>
internal sealed class ConvexPiece
{
    internal struct Corner
    {
        public Vector3 Position;
        public Vector2 Uv;
    }

    internal sealed class Face
    {
        public readonly List<Corner> Corners = new();
        public Vector3 Normal; // outward
        /// <summary>
        /// Clip copies this flag, so a cut face stays marked through later cuts.
        /// </summary>
        public bool IsCut;
    }

    public readonly List<Face> Faces = new();

    private const float Epsilon = 1e-5f;

    /// <summary>The surface of a mesh (taken as convex) in world space through <paramref name="toWorld"/>.</summary>
    public static ConvexPiece FromMesh(Mesh mesh, Transform toWorld)
    {
        var piece = new ConvexPiece();
        Vector3[] v = mesh.Vertices;
        Vector2[] uv = mesh.Uvs;
        int[] idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The cast turns a negative index into a huge one, so one comparison rejects both ends
            // of the range.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var face = new Face();
            face.Corners.Add(new Corner { Position = toWorld.TransformPoint(v[a]), Uv = a < uv.Length ? uv[a] : Vector2.Zero });
            face.Corners.Add(new Corner { Position = toWorld.TransformPoint(v[b]), Uv = b < uv.Length ? uv[b] : Vector2.Zero });
            face.Corners.Add(new Corner { Position = toWorld.TransformPoint(v[c]), Uv = c < uv.Length ? uv[c] : Vector2.Zero });
            Vector3 n = Vector3.Cross(face.Corners[1].Position - face.Corners[0].Position, face.Corners[2].Position - face.Corners[0].Position);
            // The cross product's length is twice the triangle's area; a zero vector would
            // normalise to NaN, so slivers are dropped.
            if (n.LengthSquared() < 1e-14f) continue;
            face.Normal = Vector3.Normalize(n);
            piece.Faces.Add(face);
        }
        return piece;
    }

    public Vector3 Centroid()
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        foreach (Face f in Faces)
            foreach (Corner c in f.Corners) { sum += c.Position; n++; }
        // A corner counts once for each face that holds it, so this is a point within the convex
        // solid but not its exact centre of mass.
        return n > 0 ? sum / n : Vector3.Zero;
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Face f in Faces)
            foreach (Corner c in f.Corners) { min = Vector3.Min(min, c.Position); max = Vector3.Max(max, c.Position); }
        // With no corners the result is inverted, min above max.
        return (min, max);
    }

    /// <summary>Volume by the divergence theorem over the fan triangles of each face.</summary>
    public float Volume()
    {
        Vector3 o = Centroid();
        float vol = 0;
        foreach (Face f in Faces)
            for (int i = 1; i + 1 < f.Corners.Count; i++)
            {
                Vector3 a = f.Corners[0].Position - o, b = f.Corners[i].Position - o, c = f.Corners[i + 1].Position - o;
                // Adds the tetrahedron between the inner point and this triangle; Abs makes the
                // corner order irrelevant. Measured from the centre of a unit cube, its 12
                // triangles give 1/12 each, 1 in all.
                vol += MathF.Abs(Vector3.Dot(a, Vector3.Cross(b, c))) / 6f;
            }
        return vol;
    }

    /// <summary>
    /// Splits along the plane n·x = d into the part in front (n·x ≥ d) and the part behind. Fails (false) when
    /// either part would be thinner than <paramref name="minThickness"/> along n.
    /// </summary>
    public bool TryCut(Vector3 n, float d, float minThickness, out ConvexPiece front, out ConvexPiece back)
    {
        front = new ConvexPiece();
        back = new ConvexPiece();
        float highest = float.MinValue, lowest = float.MaxValue;
        foreach (Face f in Faces)
            foreach (Corner c in f.Corners)
            {
                // A true distance only if n has unit length, which the comparison with
                // minThickness depends on.
                float s = Vector3.Dot(n, c.Position) - d;
                highest = MathF.Max(highest, s);
                lowest = MathF.Min(lowest, s);
            }
        // A solid from x = 0 to 1 cut at d = 0.05 along x with minThickness 0.1 has lowest =
        // -0.05, so the cut fails. After false, the out pieces are not usable results.
        if (highest < minThickness || -lowest < minThickness) return false;

        var capPoints = new List<Corner>();
        foreach (Face f in Faces)
        {
            Face? fFront = Clip(f, n, d, keepFront: true, capPoints);
            // Both clips meet the plane at the same points, so only the front one collects them.
            Face? fBack = Clip(f, n, d, keepFront: false, null);
            if (fFront != null) front.Faces.Add(fFront);
            if (fBack != null) back.Faces.Add(fBack);
        }
        List<Corner> cap = OrderOnPlane(capPoints, n);
        if (cap.Count < 3 || front.Faces.Count == 0 || back.Faces.Count == 0) return false;
        front.Faces.Add(MakeCap(cap, -n));
        back.Faces.Add(MakeCap(cap, n));
        return true;
    }

    private static Face? Clip(Face f, Vector3 n, float d, bool keepFront, List<Corner>? capPoints)
    {
        var result = new Face { Normal = f.Normal, IsCut = f.IsCut };
        int count = f.Corners.Count;
        for (int i = 0; i < count; i++)
        {
            Corner a = f.Corners[i];
            Corner b = f.Corners[(i + 1) % count];
            float sa = Vector3.Dot(n, a.Position) - d;
            float sb = Vector3.Dot(n, b.Position) - d;
            // Flipping the signs lets the back half use the same rules; a corner exactly on the
            // plane counts as inside for both.
            if (!keepFront) { sa = -sa; sb = -sb; }
            bool inA = sa >= 0, inB = sb >= 0;
            if (inA) result.Corners.Add(a);
            if (inA != inB)
            {
                // One side is negative and the other is not, so the divisor is not zero: sa = 0.3
                // and sb = -0.1 give t = 0.75.
                float t = sa / (sa - sb);
                var cut = new Corner { Position = Vector3.Lerp(a.Position, b.Position, t), Uv = Vector2.Lerp(a.Uv, b.Uv, t) };
                result.Corners.Add(cut);
                capPoints?.Add(cut);
            }
            else if (inA && MathF.Abs(sa) < Epsilon)
            {
                // An on-plane corner whose next edge stays inside produces no crossing, yet the
                // cap needs it.
                capPoints?.Add(a);
            }
        }
        // A crossing right at a corner gives t = 0 and stores that point twice.
        RemoveDuplicates(result.Corners);
        return result.Corners.Count >= 3 ? result : null;
    }

    private static void RemoveDuplicates(List<Corner> corners)
    {
        for (int i = corners.Count - 1; i >= 0 && corners.Count > 0; i--)
        {
            int next = (i + 1) % corners.Count;
            if (next != i && Vector3.DistanceSquared(corners[i].Position, corners[next].Position) < Epsilon * Epsilon) corners.RemoveAt(i);
        }
    }

    /// <summary>The distinct points, in order around their centre on the plane.</summary>
    private static List<Corner> OrderOnPlane(List<Corner> points, Vector3 n)
    {
        // Neighbouring faces share the edges being cut, so points arrive more than once; those
        // under 1e-4 apart merge.
        var distinct = new List<Corner>();
        foreach (Corner p in points)
        {
            bool seen = false;
            foreach (Corner q in distinct)
                if (Vector3.DistanceSquared(p.Position, q.Position) < 1e-8f) { seen = true; break; }
            if (!seen) distinct.Add(p);
        }
        if (distinct.Count < 3) return distinct;
        Vector3 centre = Vector3.Zero;
        foreach (Corner p in distinct) centre += p.Position;
        centre /= distinct.Count;
        // The cross product with Up shrinks towards zero as n nears vertical, so Right is used
        // there.
        Vector3 u = Vector3.Normalize(MathF.Abs(n.Y) < 0.9f ? Vector3.Cross(n, Maths.Up) : Vector3.Cross(n, Maths.Right));
        Vector3 w = Vector3.Cross(n, u);
        // The centre lies inside a convex section, so sorting by angle gives the outline order,
        // counterclockwise about n.
        distinct.Sort((p, q) =>
        {
            Vector3 dp = p.Position - centre, dq = q.Position - centre;
            float ap = MathF.Atan2(Vector3.Dot(dp, w), Vector3.Dot(dp, u));
            float aq = MathF.Atan2(Vector3.Dot(dq, w), Vector3.Dot(dq, u));
            return ap.CompareTo(aq);
        });
        // Planar texture coordinates across the cut, one unit per world unit.
        for (int i = 0; i < distinct.Count; i++)
        {
            Corner c = distinct[i];
            Vector3 dc = c.Position - centre;
            c.Uv = new Vector2(Vector3.Dot(dc, u), Vector3.Dot(dc, w));
            distinct[i] = c;
        }
        return distinct;
    }

    private static Face MakeCap(List<Corner> ordered, Vector3 outward)
    {
        var face = new Face { Normal = outward, IsCut = true };
        // Copies the list, so the halves share none. Both caps keep the same corner order, and
        // Normal tells which side is outward.
        face.Corners.AddRange(ordered);
        return face;
    }
}
