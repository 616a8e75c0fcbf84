/*
 * Builds a cube and a sphere of unit size by filling parallel lists of positions, normals and
 * texture coordinates, plus a list of triangle indices, and copying them into a mesh. The first
 * three lists must grow in step, because one index picks the same vertex from each of them. Both
 * shapes send their triangles through AddOutward, which settles the winding from a direction
 * pointing out of the solid, so the corner order used here need not be right by itself.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Unit meshes in world conventions (front faces clockwise seen from outside) for the demo scene and the bench.</summary>
public static class Primitives
{
    /// <summary>A cube of side 1 centred on the origin, with one normal per face.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 normal in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero and the face would collapse.
            Vector3 u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 w = Vector3.Cross(normal, u);
            u = Vector3.Cross(w, normal);
            int b = v.Count;
            Vector3 c = normal * 0.5f;
            // Corners are not shared between faces, since each face needs its own normal: 24
            // vertices and 36 indices in all.
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            for (int k = 0; k < 4; k++) n.Add(normal);
            AddOutward(idx, v, b, b + 1, b + 2, normal);
            AddOutward(idx, v, b, b + 2, b + 3, normal);
        }
        return new Mesh("Cube") { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh Sphere(int segments = 32, int rings = 16)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            // Goes one past the last segment: that column repeats the positions of column 0 but
            // has U = 1, so the texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v.Add(d * 0.5f);
                n.Add(d);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                Vector3 centre = (v[a] + v[b] + v[c] + v[d]) * 0.25f;
                // Corners a and b meet at the top pole, c and d at the bottom one, so the triangle
                // without area is skipped there. The default 32 by 16 grid gives 960 triangles.
                if (r != 0) AddOutward(idx, v, a, b, d, centre);
                if (r != rings - 1) AddOutward(idx, v, a, d, c, centre);
            }
        }
        return new Mesh("Sphere") { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>Adds triangle abc wound so that its front faces <paramref name="outward"/>.</summary>
    private static void AddOutward(List<int> idx, List<Vector3> v, int a, int b, int c, Vector3 outward)
    {
        Vector3 normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Swapping b and c reverses the winding without moving a vertex.
        if (Vector3.Dot(normal, outward) >= 0) idx.AddRange([a, b, c]);
        else idx.AddRange([a, c, b]);
    }
}
