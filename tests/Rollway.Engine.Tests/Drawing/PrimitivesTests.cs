/*
 * Checks the meshes that Primitives builds: winding against normals for five shapes, and the
 * facing of the quad and the extent of the box. The theory hands over only a shape's name and
 * whether it is a closed solid around the origin, and Make builds the mesh from that name.
 */
using System.Numerics;
using Rollway.Tests.Shared;

namespace Rollway.Engine.Tests.Drawing;

public class PrimitivesTests
{
    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { "box", true }, new object[] { "sphere", true }, new object[] { "cylinder", true },
        new object[] { "plane", false }, new object[] { "quad", false },
    };

    /// <summary>
    /// A name without an arm of its own yields the quad, so a new row in Meshes needs its arm here
    /// too.
    /// </summary>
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
    public void Triangles_are_clockwise_seen_from_the_side_their_normals_face(string which, bool convexAroundOrigin) =>
        MeshShape.AssertWellFormed(Make(which), which, convexAroundOrigin);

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
