/*
 * Builds each mesh from formulas: every public method fills a new MeshBuilder with positions,
 * normals and texture coordinates and returns what it builds, so calls share no state. Triangles
 * are added together with a direction they should face, which spares the callers from working out
 * a corner order for each side. Corners are repeated wherever two faces need different normals or
 * texture coordinates. TrackAlong works in two passes: it first finds a right and an up vector and
 * the distance travelled at each path point, then joins neighbouring points through FloorQuad and
 * either Wall or InnerWall.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The game's meshes, made by code: unit shapes, the coin and the track cross-section swept along a curve.</summary>
internal static class ContentMeshes
{
    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        Vector3[] axes = { Maths.Right, -Maths.Right, Maths.Up, -Maths.Up, Maths.Forward, -Maths.Forward };
        foreach (Vector3 n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero.
            // The top and bottom faces therefore use Right and the four others Up.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Maths.Right : Maths.Up;
            Vector3 v = Vector3.Cross(n, u);
            // The face's centre lies half a unit out, and its corners are half a unit from there
            // along u and v. For n = (1, 0, 0) they have x = 0.5 and y and z of ±0.5.
            Vector3 c = n * 0.5f;
            b.AddQuad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return b.Build("Cube");
    }

    /// <summary>A sphere of diameter 1; u runs round the equator, v from the top pole (0) to the bottom (1).</summary>
    public static Mesh Sphere(int segments = 32, int rings = 16)
    {
        var b = new MeshBuilder();
        // One more column than there are segments: the first and last columns share positions but
        // carry u = 0 and u = 1. With a shared column the last cells would run the whole texture
        // backwards. The default sizes give 17 × 33 = 561 vertices.
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float theta = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                grid[r, s] = b.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = grid[r, s], c = grid[r + 1, s], d = grid[r + 1, s + 1], e = grid[r, s + 1];
                // The outward direction at the middle of the cell, half a step on from its corner
                // in both ways, serves as the facing for both triangles.
                Vector3 mid = SphereDirection((r + 0.5f) / rings, (s + 0.5f) / segments);
                // In the top row a and e both lie on the pole, so this triangle would have no
                // area. The next line leaves out its counterpart at the bottom pole, where c and d
                // meet.
                if (r > 0) b.AddTriangleFacing(a, c, e, mid);
                if (r < rings - 1) b.AddTriangleFacing(e, c, d, mid);
            }
        return b.Build("Sphere");
    }

    /// <summary>
    /// The same formula as for the vertices in Sphere, with v (pole to pole) before u (round the
    /// equator). Both must change together, or the facing no longer matches the surface.
    /// </summary>
    private static Vector3 SphereDirection(float v, float u)
    {
        float theta = v * MathF.PI, phi = u * MathF.Tau;
        return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
    }

    /// <summary>A closed cylinder of diameter 1 and height 1 about the y axis.</summary>
    public static Mesh Cylinder(int segments = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        // Each segment adds its own ten vertices, four for the side and three for each cap, so 24
        // segments make 240. The side's normals point outwards and the caps' along y, which keeps
        // the rim a sharp edge.
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 top = new(0, 0.5f, 0), bottom = new(0, -0.5f, 0);
            int p0 = b.AddVertex(d0 * 0.5f + top, d0, new Vector2((float)s / segments, 0));
            int p1 = b.AddVertex(d1 * 0.5f + top, d1, new Vector2((float)(s + 1) / segments, 0));
            int p2 = b.AddVertex(d1 * 0.5f + bottom, d1, new Vector2((float)(s + 1) / segments, 1));
            int p3 = b.AddVertex(d0 * 0.5f + bottom, d0, new Vector2((float)s / segments, 1));
            Vector3 side = Vector3.Normalize(d0 + d1);
            b.AddTriangleFacing(p0, p1, p2, side);
            b.AddTriangleFacing(p0, p2, p3, side);
            foreach (float y in new[] { 0.5f, -0.5f })
            {
                var n = new Vector3(0, MathF.Sign(y), 0);
                int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                // Maps the cap's circle into the texture square: the centre is (0.5, 0.5), and a
                // rim direction of x = 1, z = 0 lands on (1, 0.5).
                int e0 = b.AddVertex(d0 * 0.5f + new Vector3(0, y, 0), n, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
                int e1 = b.AddVertex(d1 * 0.5f + new Vector3(0, y, 0), n, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
                b.AddTriangleFacing(c, e0, e1, n);
            }
        }
        return b.Build(name);
    }

    /// <summary>A flat quad of 1 × 1 in the x-y plane facing −z (towards a camera behind it).</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0),
            -Maths.Forward, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        // The same corners with the opposite normal, so the quad also has a face towards +z. The
        // texture coordinates are unchanged, so the picture appears mirrored from that side.
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0),
            Maths.Forward, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        return b.Build("Quad");
    }

    /// <summary>A flat disc of <paramref name="radius"/> standing in the x-y plane, <paramref name="thickness"/> deep along z.</summary>
    public static Mesh Coin(string name, int segments, float radius, float thickness)
    {
        var b = new MeshBuilder();
        float h = thickness * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 normal = new(0, 0, side);
            // The fan below finds the rim vertices by counting on from this index, so they must be
            // added straight after the centre, with nothing in between.
            int centre = b.AddVertex(new Vector3(0, 0, side * h), normal, Vector2.Zero);
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                b.AddVertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, side * h), normal, Vector2.Zero);
            }
            // The remainder closes the circle: with 4 segments the last triangle uses centre + 4
            // and centre + 1.
            for (int i = 0; i < segments; i++) b.AddTriangleFacing(centre, centre + 1 + i, centre + 1 + (i + 1) % segments, normal);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 n0 = new(MathF.Cos(a0), MathF.Sin(a0), 0), n1 = new(MathF.Cos(a1), MathF.Sin(a1), 0);
            // The rim gets vertices of its own because its normals point outwards, not along z.
            // The order is n0 and n1 at the back, then n1 and n0 at the front, and the triangles
            // below count on from first.
            int first = b.AddVertex(n0 * radius + new Vector3(0, 0, -h), n0, Vector2.Zero);
            b.AddVertex(n1 * radius + new Vector3(0, 0, -h), n1, Vector2.Zero);
            b.AddVertex(n1 * radius + new Vector3(0, 0, h), n1, Vector2.Zero);
            b.AddVertex(n0 * radius + new Vector3(0, 0, h), n0, Vector2.Zero);
            Vector3 outward = Vector3.Normalize(n0 + n1);
            b.AddTriangleFacing(first, first + 1, first + 2, outward);
            b.AddTriangleFacing(first, first + 2, first + 3, outward);
        }
        return b.Build(name);
    }

    /// <summary>Cross-section of a track: a floor of <see cref="Width"/> with a low wall on each side.</summary>
    internal readonly record struct TrackShape(float Width, float WallHeight, float WallThickness, float Thickness, float TextureLength);

    /// <summary>
    /// The track swept along <paramref name="path"/> (world points, in order): a floor, two walls (when the wall height is
    /// above 0) and an underside. The floor's u runs across, v along the track, one texture per <c>TextureLength</c>.
    /// With <paramref name="forCollision"/> only the faces a ball can touch are made: the floor, the walls' inner faces and tops.
    /// </summary>
    /// <param name="widths">The floor's width at each point (null: the shape's width throughout).</param>
    /// <param name="banks">The bank at each point in degrees, positive lowering the right edge (null: level).</param>
    public static Mesh TrackAlong(IReadOnlyList<Vector3> path, TrackShape shape, string name, bool forCollision = false,
        IReadOnlyList<float>? widths = null, IReadOnlyList<float>? banks = null)
    {
        var b = new MeshBuilder();
        int n = path.Count;
        var rights = new Vector3[n];
        var ups = new Vector3[n];
        var along = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The direction at a point runs from the point before it to the one after, so a corner
            // is split evenly between its two legs; the end points use their single neighbour.
            // Those two points must differ, since normalizing a zero vector gives NaN. For
            // (0,0,0), (0,0,2), (2,0,2) the middle direction is 45° between z and x.
            Vector3 fwd = Vector3.Normalize(path[Math.Min(n - 1, i + 1)] - path[Math.Max(0, i - 1)]);
            Vector3 right = Vector3.Cross(Maths.Up, fwd);
            // When the path runs within about 0.06° of vertical, the cross product is too short to
            // give a usable direction, so a fixed right is taken.
            right = right.LengthSquared() < 1e-6f ? Maths.Right : Vector3.Normalize(right);
            Vector3 up = Vector3.Normalize(Vector3.Cross(fwd, right));
            // A list shorter than the path leaves the remaining points level.
            if (banks != null && i < banks.Count && banks[i] != 0f)
            {
                // Both vectors must turn from their old values, hence the single tuple assignment.
                // A bank of 30° turns a level right of (1, 0, 0) into (0.87, -0.5, 0), which
                // lowers the right edge.
                float roll = banks[i] * MathF.PI / 180f;
                (right, up) = (right * MathF.Cos(roll) - up * MathF.Sin(roll), right * MathF.Sin(roll) + up * MathF.Cos(roll));
            }
            rights[i] = right;
            ups[i] = up;
            along[i] = i == 0 ? 0 : along[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            // Dividing the running distance, not the segment's own length, lets the texture
            // continue across segments. With a TextureLength of 4 and points 2 apart, v goes 0,
            // 0.5, 1. TextureLength must not be 0.
            float v0 = along[i] / shape.TextureLength, v1 = along[i + 1] / shape.TextureLength;
            // Points beyond the end of widths take the shape's width. Half goes to each side of
            // the path.
            float half0 = (widths != null && i < widths.Count ? widths[i] : shape.Width) * 0.5f;
            float half1 = (widths != null && i + 1 < widths.Count ? widths[i + 1] : shape.Width) * 0.5f;
            Vector3 l0 = path[i] - rights[i] * half0, r0 = path[i] + rights[i] * half0;
            // The far edge uses the same formula as the next segment's near edge, so neighbouring
            // segments meet without a gap even when width or bank changes.
            Vector3 l1 = path[i + 1] - rights[i + 1] * half1, r1 = path[i + 1] + rights[i + 1] * half1;
            Vector3 up = Vector3.Normalize(ups[i] + ups[i + 1]);
            FloorQuad(b, l0, r0, r1, l1, ups[i], ups[i + 1], v0, v1);
            if (forCollision)
            {
                if (shape.WallHeight > 0)
                {
                    // The left wall's outward direction is minus right, and the right wall's is
                    // plus right.
                    InnerWall(b, l0, l1, ups[i], ups[i + 1], -rights[i], -rights[i + 1], shape, v0, v1);
                    InnerWall(b, r0, r1, ups[i], ups[i + 1], rights[i], rights[i + 1], shape, v0, v1);
                }
                continue;
            }
            Vector3 down0 = -ups[i] * shape.Thickness, down1 = -ups[i + 1] * shape.Thickness;
            b.AddQuad(l0 + down0, r0 + down0, r1 + down1, l1 + down1, -up, new Vector2(0, v0), new Vector2(1, v0), new Vector2(1, v1), new Vector2(0, v1));
            if (shape.WallHeight > 0)
            {
                Wall(b, l0, l1, ups[i], ups[i + 1], -rights[i], -rights[i + 1], shape, v0, v1);
                Wall(b, r0, r1, ups[i], ups[i + 1], rights[i], rights[i + 1], shape, v0, v1);
            }
            else
            {
                // Without walls, these two faces close the slab's sides from the floor down to the
                // underside. Their u is constant, so they stretch the colours at the texture's
                // edge downwards.
                b.AddQuad(l0, l1, l1 + down1, l0 + down0, -rights[i], new Vector2(0, v0), new Vector2(0, v1), new Vector2(0, v1), new Vector2(0, v0));
                b.AddQuad(r0, r1, r1 + down1, r0 + down0, rights[i], new Vector2(1, v0), new Vector2(1, v1), new Vector2(1, v1), new Vector2(1, v0));
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Each end gets its own up as normal, which AddQuad with its single normal could not do.
    /// Neighbouring segments thus agree at their shared point and the light passes smoothly over
    /// bends and banks.
    /// </summary>
    private static void FloorQuad(MeshBuilder b, Vector3 l0, Vector3 r0, Vector3 r1, Vector3 l1, Vector3 up0, Vector3 up1, float v0, float v1)
    {
        int a = b.AddVertex(l0, up0, new Vector2(0, v0)), c = b.AddVertex(r0, up0, new Vector2(1, v0));
        int d = b.AddVertex(r1, up1, new Vector2(1, v1)), e = b.AddVertex(l1, up1, new Vector2(0, v1));
        Vector3 up = Vector3.Normalize(up0 + up1);
        b.AddTriangleFacing(a, c, d, up);
        b.AddTriangleFacing(a, d, e, up);
    }

    /// <summary>The faces of a wall a ball can touch: its inner face and its top.</summary>
    private static void InnerWall(MeshBuilder b, Vector3 e0, Vector3 e1, Vector3 up0, Vector3 up1, Vector3 out0, Vector3 out1, TrackShape s,
        float v0, float v1)
    {
        // The wall rises along the track's own up, so it leans with the bank.
        Vector3 t0 = e0 + up0 * s.WallHeight, t1 = e1 + up1 * s.WallHeight;
        Vector3 inward = -Vector3.Normalize(out0 + out1);
        b.AddQuad(e0, e1, t1, t0, inward, new Vector2(0, v0), new Vector2(0, v1), new Vector2(0.1f, v1), new Vector2(0.1f, v0));
        b.AddQuad(t0, t1, t1 + out1 * s.WallThickness, t0 + out0 * s.WallThickness, Vector3.Normalize(up0 + up1),
            new Vector2(0, v0), new Vector2(0, v1), new Vector2(0.1f, v1), new Vector2(0.1f, v0));
    }

    /// <summary>A wall standing on the floor's edge <paramref name="e0"/>–<paramref name="e1"/>, thickening outwards.</summary>
    private static void Wall(MeshBuilder b, Vector3 e0, Vector3 e1, Vector3 up0, Vector3 up1, Vector3 out0, Vector3 out1, TrackShape s,
        float v0, float v1)
    {
        // The profile at each end: e is the inner foot, t the inner top, ot the outer top and o
        // the outer foot at floor level.
        Vector3 t0 = e0 + up0 * s.WallHeight, t1 = e1 + up1 * s.WallHeight;
        Vector3 o0 = e0 + out0 * s.WallThickness, o1 = e1 + out1 * s.WallThickness;
        Vector3 ot0 = t0 + out0 * s.WallThickness, ot1 = t1 + out1 * s.WallThickness;
        Vector3 inward = -Vector3.Normalize(out0 + out1);
        Vector3 up = Vector3.Normalize(up0 + up1);
        b.AddQuad(e0, e1, t1, t0, inward, new Vector2(0, v0), new Vector2(0, v1), new Vector2(0.1f, v1), new Vector2(0.1f, v0));
        b.AddQuad(t0, t1, ot1, ot0, up, new Vector2(0, v0), new Vector2(0, v1), new Vector2(0.1f, v1), new Vector2(0.1f, v0));
        Vector3 bottom0 = -up0 * s.Thickness, bottom1 = -up1 * s.Thickness;
        // The outer face runs past the floor's level down to the underside. A wall 0.5 high on a
        // slab 0.2 thick gets an outer face 0.7 tall.
        b.AddQuad(ot0, ot1, o1 + bottom1, o0 + bottom0, -inward, new Vector2(0, v0), new Vector2(0, v1), new Vector2(0.1f, v1), new Vector2(0.1f, v0));
    }
}
