using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Meshes made by code: box, UV sphere, cylinder, plane, quad, torus, flat ring, coin disc and track pieces along a
/// polyline or spline. All are centred on the origin unless said otherwise, in left-handed axes with clockwise front
/// faces seen from outside, with unit normals and UVs (v = 0 at the top of the picture).
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        // Each face: its normal and two in-plane axes (u to the right, v up as seen from outside).
        AddBoxFace(b, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h);
        AddBoxFace(b, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h);
        AddBoxFace(b, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h);
        AddBoxFace(b, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h);
        AddBoxFace(b, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h);
        AddBoxFace(b, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h);
        return b.Build(name);
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), "Cube");

    private static void AddBoxFace(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        Vector3 c = n * h, du = u * h, dv = v * h;
        b.AddQuad(c - du + dv, c + du + dv, c + du - dv, c - du - dv, n,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    /// <summary>A sphere of latitude rings and longitude segments; u follows longitude, v runs from the top pole down.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, c = a + row;
                if (i > 0) b.AddTriangleFacing(a, a + 1, c + 1);
                if (i < rings - 1) b.AddTriangleFacing(a, c + 1, c);
            }
        return b.Build(name);
    }

    /// <summary>An upright cylinder (axis y) of the given height, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, string name = "Cylinder") =>
        Prism(radius, height, segments, Matrix4x4.Identity, name);

    /// <summary>A coin: a short cylinder standing upright with its faces towards −z and +z.</summary>
    public static Mesh CoinDisc(float radius = 0.5f, float thickness = 0.1f, int segments = 32, string name = "Coin") =>
        Prism(radius, thickness, segments, Matrix4x4.CreateRotationX(MathF.PI / 2), name);

    private static Mesh Prism(float radius, float height, int segments, Matrix4x4 turn, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hh = height * 0.5f;
        // Side
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2 * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.AddVertex(n * radius + new Vector3(0, hh, 0), n, new Vector2((float)j / segments, 0));
            b.AddVertex(n * radius - new Vector3(0, hh, 0), n, new Vector2((float)j / segments, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = j * 2;
            b.AddTriangleFacing(a, a + 2, a + 3);
            b.AddTriangleFacing(a, a + 3, a + 1);
        }
        // Caps
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? hh : -hh;
            var n = new Vector3(0, cap == 0 ? 1 : -1, 0);
            int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                b.AddVertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f - cz * 0.5f));
            }
            for (int j = 0; j < segments; j++) b.AddTriangleFacing(centre, first + j, first + j + 1);
        }
        b.Transform(turn);
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the x-z plane facing up, split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, string name = "Plane")
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        int row = subdivisions + 1;
        for (int i = 0; i <= subdivisions; i++)
            for (int j = 0; j <= subdivisions; j++)
            {
                float u = (float)j / subdivisions, v = (float)i / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), MathEx.Up, new Vector2(u, v));
            }
        for (int i = 0; i < subdivisions; i++)
            for (int j = 0; j < subdivisions; j++)
            {
                int a = i * row + j;
                b.AddTriangleFacing(a, a + 1, a + row + 1);
                b.AddTriangleFacing(a, a + row + 1, a + row);
            }
        return b.Build(name);
    }

    /// <summary>A rectangle in the x-y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddQuad(new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), new Vector3(-w, -h, 0), new Vector3(0, 0, -1),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.Build(name);
    }

    /// <summary>A torus lying in the x-z plane (its hole along y).</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 12, string name = "Torus")
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new MeshBuilder();
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = 2 * MathF.PI * i / majorSegments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float c = 2 * MathF.PI * j / minorSegments;
                Vector3 n = dir * MathF.Cos(c) + MathEx.Up * MathF.Sin(c);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int p = i * row + j;
                b.AddTriangleFacing(p, p + row, p + row + 1);
                b.AddTriangleFacing(p, p + row + 1, p + 1);
            }
        return b.Build(name);
    }

    /// <summary>A flat annulus in the x-z plane, visible from above and below.</summary>
    public static Mesh Ring(float innerRadius = 0.3f, float outerRadius = 0.5f, int segments = 32, string name = "Ring")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int side = 0; side < 2; side++)
        {
            Vector3 n = side == 0 ? MathEx.Up : -MathEx.Up;
            int first = b.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                float u = (float)j / segments;
                b.AddVertex(d * innerRadius, n, new Vector2(u, 0));
                b.AddVertex(d * outerRadius, n, new Vector2(u, 1));
            }
            for (int j = 0; j < segments; j++)
            {
                int p = first + j * 2;
                b.AddTriangleFacing(p, p + 2, p + 3);
                b.AddTriangleFacing(p, p + 3, p + 1);
            }
        }
        return b.Build(name);
    }

    /// <summary>Shape of a generated track piece.</summary>
    public sealed class TrackProfile
    {
        public float Width { get; set; } = 6f;
        public float WallHeight { get; set; } = 0.5f;
        public float WallThickness { get; set; } = 0.25f;
        /// <summary>Thickness of the road slab below its surface.</summary>
        public float Thickness { get; set; } = 0.3f;
        /// <summary>World units of road per repeat of the texture along it.</summary>
        public float TextureLength { get; set; } = 6f;
    }

    /// <summary>
    /// A flat road along <paramref name="points"/> (in the mesh's own space) with a low wall on each side, both sides
    /// and the underside closed. The road surface lies at the points' height, level across, so ramps keep a flat camber.
    /// </summary>
    public static Mesh TrackAlong(IReadOnlyList<Vector3> points, TrackProfile? profile = null, string name = "Track")
    {
        profile ??= new TrackProfile();
        var b = new MeshBuilder();
        int n = points.Count;
        if (n < 2) return b.Build(name);
        float w = profile.Width * 0.5f, wall = profile.WallThickness, hgt = profile.WallHeight, thick = profile.Thickness;
        // Cross-section corners (x across to the right, y up), walked left to right over the top, then the underside.
        Vector2[] section =
        {
            new(-w - wall, -thick), new(-w - wall, hgt), new(-w, hgt), new(-w, 0),
            new(w, 0), new(w, hgt), new(w + wall, hgt), new(w + wall, -thick),
        };
        var rights = new Vector3[n];
        var along = new float[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 f = points[Math.Min(n - 1, i + 1)] - points[Math.Max(0, i - 1)];
            f.Y = 0;
            if (f.LengthSquared() < 1e-10f) f = i > 0 ? Vector3.Cross(rights[i - 1], MathEx.Up) : MathEx.Forward;
            rights[i] = Vector3.Normalize(Vector3.Cross(MathEx.Up, Vector3.Normalize(f)));
            along[i] = i == 0 ? 0 : along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        float texLen = Math.Max(0.01f, profile.TextureLength);
        // One strip per edge of the closed section, with flat normals.
        for (int e = 0; e < section.Length; e++)
        {
            Vector2 a = section[e], c = section[(e + 1) % section.Length];
            Vector2 edge = c - a;
            // Outward normal of the section edge walked clockwise (left, up, across, down, underside).
            var n2 = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            int first = b.VertexCount;
            for (int i = 0; i < n; i++)
            {
                Vector3 r = rights[i];
                Vector3 nrm = Vector3.Normalize(r * n2.X + MathEx.Up * n2.Y);
                float v = along[i] / texLen;
                b.AddVertex(points[i] + r * a.X + MathEx.Up * a.Y, nrm, new Vector2((a.X + w + wall) / (2 * (w + wall)), v));
                b.AddVertex(points[i] + r * c.X + MathEx.Up * c.Y, nrm, new Vector2((c.X + w + wall) / (2 * (w + wall)), v));
            }
            for (int i = 0; i < n - 1; i++)
            {
                int p = first + i * 2;
                b.AddTriangleFacing(p, p + 1, p + 3);
                b.AddTriangleFacing(p, p + 3, p + 2);
            }
        }
        // End caps.
        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : n - 1;
            Vector3 f = Vector3.Cross(rights[i], MathEx.Up); // forward along the track
            Vector3 nrm = end == 0 ? -f : f;
            int first = b.VertexCount;
            foreach (Vector2 s in section) b.AddVertex(points[i] + rights[i] * s.X + MathEx.Up * s.Y, nrm, new Vector2(0.5f, 0.5f));
            // The section is concave (a U): fan from the lower corners in three convex parts.
            b.AddQuadFacing(first + 0, first + 1, first + 2, first + 3);
            b.AddQuadFacing(first + 4, first + 5, first + 6, first + 7);
            b.AddQuadFacing(first + 0, first + 3, first + 4, first + 7);
        }
        return b.Build(name);
    }

    /// <summary>A track piece following <paramref name="spline"/>, sampled at <paramref name="samples"/> + 1 points, in the spline object's local space.</summary>
    public static Mesh TrackAlong(BezierSpline spline, int samples = 64, TrackProfile? profile = null, string name = "Track")
    {
        samples = Math.Max(1, samples);
        var pts = new Vector3[samples + 1];
        for (int i = 0; i <= samples; i++) pts[i] = spline.Transform.InverseTransformPoint(spline.GetPoint((float)i / samples));
        return TrackAlong(pts, profile, name);
    }
}

/// <summary>Collects vertices and triangles; triangles are wound so their front faces the way their vertex normals point.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : MathEx.Up);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, swapping two corners if needed so that it is clockwise seen from where its normals point
    /// (cross(b − a, c − a) along the normal). Degenerate triangles are dropped.
    /// </summary>
    public void AddTriangleFacing(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        Vector3 n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void AddQuadFacing(int a, int b, int c, int d)
    {
        AddTriangleFacing(a, b, c);
        AddTriangleFacing(a, c, d);
    }

    /// <summary>A flat quad with one normal; corners in order round the edge.</summary>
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
