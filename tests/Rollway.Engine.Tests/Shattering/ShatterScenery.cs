using System.Numerics;
using Rollway.Engine.Tests.Physics;

namespace Rollway.Engine.Tests.Shattering;

/// <summary>What the breaking tests build their scenes from: a cube to break and a floor of triangles as a track is made.</summary>
internal static class ShatterScenery
{
    /// <summary>A unit cube centred on the origin, two clockwise triangles per side.</summary>
    public static Mesh Cube()
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        int[] quads = { 0, 2, 3, 1, /* -z */ 4, 5, 7, 6, /* +z */ 0, 4, 6, 2, /* -x */ 1, 3, 7, 5, /* +x */ 0, 1, 5, 4, /* -y */ 2, 6, 7, 3 /* +y */ };
        var idx = new List<int>();
        for (int q = 0; q < quads.Length; q += 4)
            idx.AddRange(new[] { quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3] });
        return new Mesh("cube") { Vertices = v, Indices = idx.ToArray() };
    }

    /// <summary>
    /// A floor of 1 m cells, <paramref name="cells"/> across and centred on the origin, its top at y = 0 before it is
    /// tilted by <paramref name="tilt"/> degrees about the x axis; <paramref name="flipped"/> winds its triangles the
    /// other way.
    /// </summary>
    public static SceneObject MeshFloor(PhysicsFixture f, int cells, float tilt = 0f, bool flipped = false)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x - cells / 2f, 0, z - cells / 2f));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange(flipped ? new[] { a, b, c, b, d, c } : new[] { a, c, b, b, c, d });
            }
        SceneObject floor = f.Runtime.CreateObject("floor");
        floor.Transform.Rotation = Maths.Euler(tilt, 0, 0);
        floor.AddComponent<MeshCollider>().Mesh = new Mesh("grid") { Vertices = verts.ToArray(), Indices = idx.ToArray() };
        return floor;
    }
}
