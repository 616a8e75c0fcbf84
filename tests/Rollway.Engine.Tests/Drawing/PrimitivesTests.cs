using System.Numerics;

namespace Rollway.Engine.Tests.Drawing;

public class PrimitivesTests
{
    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { "box", true }, new object[] { "sphere", true }, new object[] { "cylinder", true },
        new object[] { "coin", true }, new object[] { "torus", false }, new object[] { "plane", false },
        new object[] { "quad", false }, new object[] { "ring", false }, new object[] { "track", false },
    };

    private static Mesh Make(string which) => which switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "sphere" => Primitives.Sphere(0.5f, 24, 12),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 16),
        "coin" => Primitives.CoinDisc(0.5f, 0.1f, 16),
        "torus" => Primitives.Torus(),
        "plane" => Primitives.Plane(4, 4, 3),
        "quad" => Primitives.Quad(),
        "ring" => Primitives.Ring(),
        _ => Primitives.TrackAlong(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, -1, 20) }),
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

    [Fact]
    public void Track_has_a_level_road_of_the_given_width_between_walls()
    {
        var profile = new Primitives.TrackProfile { Width = 6, WallHeight = 0.5f, WallThickness = 0.25f };
        Mesh m = Primitives.TrackAlong(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) }, profile);
        // Upward-facing vertices at road height span exactly the road; the wall tops sit at wall height outside it.
        var road = m.Vertices.Where((v, i) => m.Normals[i].Y > 0.99f && MathF.Abs(v.Y) < 1e-4f).ToArray();
        Assert.Equal(-3f, road.Min(v => v.X), 3);
        Assert.Equal(3f, road.Max(v => v.X), 3);
        var wallTops = m.Vertices.Where((v, i) => m.Normals[i].Y > 0.99f && MathF.Abs(v.Y - 0.5f) < 1e-4f).ToArray();
        Assert.Contains(wallTops, v => v.X < -3f);
        Assert.Contains(wallTops, v => v.X > 3f);
        Assert.Equal(10f, m.Bounds.Max.Z, 3);
    }

    [Fact]
    public void Track_follows_a_spline_in_its_local_space()
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject o = host.Runtime.CreateObject("spline");
        o.Transform.Position = new Vector3(100, 0, 0);
        BezierSpline s = o.AddComponent<BezierSpline>();
        s.ControlPoints = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10), new Vector3(0, 0, 15) };
        Mesh m = Primitives.TrackAlong(s, 8);
        Assert.Equal(15f, m.Bounds.Max.Z, 3);
        Assert.True(m.Bounds.Max.X < 10f);
    }
}
