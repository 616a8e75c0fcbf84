using System.Numerics;
using Rollway.Engine;
using Xunit;

namespace Rollway.Tests.Shared;

/// <summary>The checks every mesh must pass, shared by the engine's shapes and the game's meshes.</summary>
internal static class MeshShape
{
    /// <summary>Whole index triangles, unit normals, and each triangle clockwise seen from the side its normals face.</summary>
    /// <param name="convexAroundOrigin">Also: every triangle faces away from the origin (closed convex shapes).</param>
    public static void AssertWellFormed(Mesh m, string which, bool convexAroundOrigin)
    {
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{which}: triangle {t / 3} faces against its normals");
            if (convexAroundOrigin) Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{which}: triangle {t / 3} faces inwards");
        }
    }
}
