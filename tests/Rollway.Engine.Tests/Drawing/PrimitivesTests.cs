using System.Numerics;

namespace Rollway.Engine.Tests.Drawing;

public class PrimitivesTests
{
    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { "box", true }, new object[] { "sphere", true }, new object[] { "cylinder", true },
        new object[] { "plane", false }, new object[] { "quad", false },
    };

    private static Mesh Make(string which) => which switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "sphere" => Primitives.Sphere(0.5f, 24, 12),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 16),
        "plane" => Primitives.Plane(4, 4, 3),
        _ => Primitives.Quad(),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Triangles_are_clockwise_seen_from_the_side_their_normals_face(string which, bool convexAroundOrigin)
    {
        Mesh m = Make(which);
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

    [Fact]
    public void Quad_faces_a_camera_looking_along_forward_and_the_box_has_its_size()
    {
        Mesh q = Primitives.Quad();
        Assert.All(q.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        var (min, max) = Primitives.Box(new Vector3(2, 1, 3)).Bounds;
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), max);
    }
}
