using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>. Triangles are wound clockwise seen from their front
/// (cross(b − a, c − a) points out of the front); degenerate triangles are dropped.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Adds a vertex. A normal already of unit length (to within rounding) is kept exactly as given, any other is
    /// made unit length, and a zero normal becomes up.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(UnitNormal(normal));
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    private static Vector3 UnitNormal(Vector3 n)
    {
        float lengthSquared = n.LengthSquared();
        if (MathF.Abs(lengthSquared - 1f) < 1e-5f) return n;
        return lengthSquared > 1e-12f ? Vector3.Normalize(n) : Maths.Up;
    }

    /// <summary>Adds a triangle whose front faces the way its vertex normals point (on average).</summary>
    public void AddTriangleFacing(int a, int b, int c) => AddTriangleFacing(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>Adds a triangle, swapping two corners if needed so that its front faces <paramref name="front"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 front)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, front) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void AddQuadFacing(int a, int b, int c, int d)
    {
        AddTriangleFacing(a, b, c);
        AddTriangleFacing(a, c, d);
    }

    /// <summary>A flat quad with one normal, facing it; corners in order round the edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int a = AddVertex(p0, normal, uv0), b = AddVertex(p1, normal, uv1), c = AddVertex(p2, normal, uv2), d = AddVertex(p3, normal, uv3);
        AddQuadFacing(a, b, c, d);
    }

    /// <summary>Moves every vertex by <paramref name="m"/> (normals turned with it).</summary>
    public void Transform(Matrix4x4 m)
    {
        for (int i = 0; i < vertices.Count; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], m);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
        }
    }

    public Mesh Build(string name) => new(name)
    {
        Vertices = vertices.ToArray(),
        Normals = normals.ToArray(),
        Uvs = uvs.ToArray(),
        Indices = indices.ToArray(),
    };
}
