/*
 * Checks the conversion from the engine's world axes to the native drawing side, which mirrors Z.
 * The tests cover points against matrices, the native matrix layout, and the index order of
 * triangles. The last test checks the primitives before any conversion, which is the state the
 * winding test starts from.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop.Tests.Drawing;

/// <summary>The world-to-native axis conversion: mirrored points, matrices that agree with them, and front faces kept.</summary>
public sealed class AxisConversionTests
{
    [Fact]
    public void ModelMatricesMoveMirroredVerticesWhereTheWorldMatrixMovesThem()
    {
        Matrix4x4 world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(Maths.Euler(20f, 75f, -10f)) *
                          Matrix4x4.CreateTranslation(3f, -2f, 7f);
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(0.3f, -0.7f, 2.5f), new(-4f, 2f, -1f)];
        foreach (Vector3 p in points)
        {
            // Two routes must meet: move the point in the world and then mirror it, or mirror it
            // first and then apply the converted matrix. The uneven scale, the rotation and the
            // translation together expose a matrix that is mirrored on one side only.
            Vector3 expected = RaylibSpace.Point(Vector3.Transform(p, world));
            Vector3 actual = Vector3.Transform(RaylibSpace.Point(p), RaylibSpace.Model(world));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void NativeMatricesCarryTheTranslationInTheLastColumn()
    {
        Matrix4x4 native = RaylibSpace.NativeModel(Matrix4x4.CreateTranslation(1f, 2f, 3f));

        // System.Numerics keeps a translation in M41 to M43; the native layout needs it in M14 to
        // M34, with Z negated, so (1, 2, 3) arrives as (1, 2, -3).
        Assert.Equal((1f, 2f, -3f), (native.M14, native.M24, native.M34));
        Assert.Equal((0f, 0f, 0f), (native.M41, native.M42, native.M43));
    }

    [Fact]
    public void FrontFacesStayFrontFacingAfterMirroringAndTheWindingFlip()
    {
        // The native side treats counter-clockwise (right-handed cross product toward the viewer) as the front.
        Mesh cube = Primitives.Cube();
        ushort[] indices = Array.ConvertAll(cube.Indices, i => (ushort)i);
        // Mirroring one axis turns each triangle's cross product inward, so the index order has to
        // be flipped as well. The flip works in place, on the converted copy.
        RaylibSpace.FlipWinding(indices);
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = RaylibSpace.Point(cube.Vertices[indices[t]]);
            Vector3 b = RaylibSpace.Point(cube.Vertices[indices[t + 1]]);
            Vector3 c = RaylibSpace.Point(cube.Vertices[indices[t + 2]]);
            Vector3 outward = RaylibSpace.Direction(cube.Normals[indices[t]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0, $"triangle {t / 3} faces inward once converted");
        }
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    public void PrimitivesFaceOutwardInWorldConventions(string which)
    {
        Mesh mesh = which == "cube" ? Primitives.Cube() : Primitives.Sphere(0.5f, 12, 8);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // For a convex shape around the origin, the direction from the origin to a triangle's
            // centre points outward, so no stored normals are needed.
            Vector3 centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0, $"{which} triangle {t / 3} faces inward");
        }
    }
}
