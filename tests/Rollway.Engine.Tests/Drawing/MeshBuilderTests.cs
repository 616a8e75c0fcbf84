/*
 * Checks how MeshBuilder orients triangles, drops those without area and normalizes vertex
 * normals. Each test adds vertices by hand, keeps the returned indexes to form triangles, builds
 * the mesh and inspects its arrays. FaceOf works out from the stored corner order which way a
 * finished triangle faces.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Drawing;

public class MeshBuilderTests
{
    /// <summary>
    /// The cross product of two edges points to the front side. Its length is twice the area, so
    /// callers look only at its sign.
    /// </summary>
    private static Vector3 FaceOf(Mesh m, int triangle)
    {
        Vector3 a = m.Vertices[m.Indices[triangle * 3]], b = m.Vertices[m.Indices[triangle * 3 + 1]], c = m.Vertices[m.Indices[triangle * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    [Fact]
    public void A_triangle_turns_its_front_to_the_direction_asked_whatever_its_corner_order()
    {
        var b = new MeshBuilder();
        int p = b.AddVertex(Vector3.Zero, Maths.Up, Vector2.Zero);
        int q = b.AddVertex(Maths.Right, Maths.Up, Vector2.Zero);
        int r = b.AddVertex(Maths.Forward, Maths.Up, Vector2.Zero);
        // In this order the corners face down, since right cross forward is -up, so the builder
        // has to swap two of them; the next call's order already faces up.
        b.AddTriangleFacing(p, q, r, Maths.Up);
        b.AddTriangleFacing(p, r, q, Maths.Up);
        b.AddTriangleFacing(p, q, r, -Maths.Up); // against the vertex normals: the direction given wins
        b.AddTriangleFacing(p, r, q); // by the vertex normals
        Mesh m = b.Build("t");
        Assert.Equal(12, m.Indices.Length);
        Assert.True(FaceOf(m, 0).Y > 0);
        Assert.True(FaceOf(m, 1).Y > 0);
        Assert.True(FaceOf(m, 2).Y < 0);
        Assert.True(FaceOf(m, 3).Y > 0);
    }

    [Fact]
    public void Degenerate_triangles_are_dropped_and_normals_come_out_unit_length_keeping_unit_ones_as_given()
    {
        var b = new MeshBuilder();
        int p = b.AddVertex(Vector3.Zero, new Vector3(0, 5, 0), Vector2.Zero);
        int q = b.AddVertex(Maths.Right, Vector3.Zero, Vector2.Zero);
        // Length 5, so it must come out as (0.6, 0.8, 0).
        int r = b.AddVertex(Maths.Right * 2, new Vector3(3, 4, 0), Vector2.Zero);
        b.AddTriangleFacing(p, q, r); // three points on a line
        // Two equal corners leave no area, so the triangle goes even though a direction is given.
        b.AddTriangleFacing(p, p, q, Maths.Up);
        b.AddQuad(Vector3.Zero, Maths.Right, Maths.Right + Maths.Forward, Maths.Forward, new Vector3(0, 2, 0),
            Vector2.Zero, new Vector2(1, 0), Vector2.One, new Vector2(0, 1));
        Mesh m = b.Build("d");
        Assert.Equal(6, m.Indices.Length); // the quad's two triangles only
        Assert.Equal(Maths.Up, m.Normals[0]);
        Assert.Equal(Maths.Up, m.Normals[1]); // a zero normal becomes up
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.8f, 0), m.Normals[2]) < 1e-6f, m.Normals[2].ToString());
        // The quad's corners are vertices 3 to 6: dropping a triangle removes its indexes but
        // leaves its vertices in place.
        Assert.All(m.Indices[..6], i => Assert.InRange(i, 3, 6));
        // Built from sines and cosines, so its length is 1 apart from rounding; dividing by that
        // length again could change the last digit.
        var nearlyUnit = new Vector3(MathF.Sin(0.3f) * MathF.Cos(1.1f), MathF.Cos(0.3f), MathF.Sin(0.3f) * MathF.Sin(1.1f));
        var k = new MeshBuilder();
        k.AddVertex(Vector3.Zero, nearlyUnit, Vector2.Zero);
        Assert.Equal(nearlyUnit, k.Build("k").Normals[0]); // not nudged by a second rounding
        Assert.True(FaceOf(m, 0).Y > 0 && FaceOf(m, 1).Y > 0);
        Assert.Equal(new Vector2[] { Vector2.Zero, new Vector2(1, 0), Vector2.One, new Vector2(0, 1) }, m.Uvs[3..]);
    }
}
