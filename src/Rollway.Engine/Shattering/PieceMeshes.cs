/*
 * Turns one convex piece into two drawing meshes and a bare point set for its collider. Build runs
 * Faces once for the surface and once for the cut faces, so each can take its own material, then
 * gathers the corners itself. Positions are relative to the origin passed in, so the piece's
 * object must stand at that point.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>The drawing meshes of one piece (surface and cut faces, flat shaded) and the points of its hull.</summary>
internal readonly struct PieceMeshes
{
    public Mesh? Surface { get; init; }
    public Mesh? Cut { get; init; }
    public Mesh Hull { get; init; }

    public static PieceMeshes Build(ConvexPiece part, Vector3 origin, string name)
    {
        Mesh? surface = Faces(part, origin, cut: false, name + " surface");
        Mesh? cut = Faces(part, origin, cut: true, name + " cut");
        var points = new List<Vector3>();
        foreach (ConvexPiece.Face f in part.Faces)
            foreach (ConvexPiece.Corner c in f.Corners)
            {
                Vector3 p = c.Position - origin;
                bool seen = false;
                // Neighbouring faces repeat their shared corners: a cube's 24 become 8 points. The
                // limit is squared, so points under 0.00001 units apart merge.
                foreach (Vector3 q in points)
                    if (Vector3.DistanceSquared(p, q) < 1e-10f) { seen = true; break; }
                if (!seen) points.Add(p);
            }
        return new PieceMeshes { Surface = surface, Cut = cut, Hull = new Mesh(name + " hull") { Vertices = points.ToArray() } };
    }

    private static Mesh? Faces(ConvexPiece part, Vector3 origin, bool cut, string name)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        foreach (ConvexPiece.Face f in part.Faces)
        {
            if (f.IsCut != cut) continue;
            // Corners are not shared between faces, since each vertex carries its own face's
            // normal.
            int start = verts.Count;
            foreach (ConvexPiece.Corner c in f.Corners)
            {
                verts.Add(c.Position - origin);
                normals.Add(f.Normal);
                uvs.Add(c.Uv);
            }
            // A fan from the first corner, which needs a convex face: five corners give 0-1-2,
            // 0-2-3 and 0-3-4.
            for (int i = 1; i + 1 < f.Corners.Count; i++)
            {
                int a = start, b = start + i, c = start + i + 1;
                // Clockwise seen from outside: the cross product of the edges points along the outward normal.
                Vector3 n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                if (Vector3.Dot(n, f.Normal) < 0) (b, c) = (c, b);
                idx.Add(a);
                idx.Add(b);
                idx.Add(c);
            }
        }
        // Null makes MeshShatter skip this renderer, as for an inner piece with no original
        // surface.
        if (idx.Count == 0) return null;
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray(), Indices = idx.ToArray() };
    }
}
