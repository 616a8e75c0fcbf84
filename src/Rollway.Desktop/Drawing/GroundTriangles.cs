/*
 * Keeps the corners of added triangles in one flat list, three per triangle, and records for each
 * mesh which stretch of it is its own and the box around it. Add moves vertices into world axes
 * once, so a mesh that moves later is not followed until Clear and a new Add. FindBelow rejects
 * whole groups by their boxes, then asks HitDown about each remaining triangle and keeps the
 * highest hit in range.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Static triangles in world axes, grouped per source mesh with bounds, for straight-down ground queries.</summary>
internal sealed class GroundTriangles
{
    private readonly List<Vector3> corners = new();
    private readonly List<Group> groups = new();

    public void Clear()
    {
        corners.Clear();
        groups.Clear();
    }

    public void Add(Mesh mesh, Matrix4x4 world)
    {
        int start = corners.Count;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3[] v = mesh.Vertices;
        int[] idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // The cast turns a negative index into a huge number, so one comparison catches both
            // ends; a triangle with a bad corner is skipped whole.
            if ((uint)idx[t] >= (uint)v.Length || (uint)idx[t + 1] >= (uint)v.Length || (uint)idx[t + 2] >= (uint)v.Length) continue;
            for (int k = 0; k < 3; k++)
            {
                Vector3 p = Vector3.Transform(v[idx[t + k]], world);
                corners.Add(p);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // A mesh that added nothing gets no group, so the inverted starting bounds are never
        // stored.
        if (corners.Count > start) groups.Add(new Group(start, corners.Count - start, min, max));
    }

    /// <summary>The highest surface point at or below <paramref name="from"/> straight down, within <paramref name="maxDrop"/>.</summary>
    public bool FindBelow(Vector3 from, float maxDrop, out float height, out Vector3 normal)
    {
        height = float.MinValue;
        normal = Maths.Up;
        bool found = false;
        for (int g = 0; g < groups.Count; g++)
        {
            Group grp = groups[g];
            if (from.X < grp.Min.X || from.X > grp.Max.X || from.Z < grp.Min.Z || from.Z > grp.Max.Z) continue;
            // From height 10 with a maxDrop of 3, a group spanning 2 to 6 is skipped.
            if (grp.Min.Y > from.Y || grp.Max.Y < from.Y - maxDrop) continue;
            for (int i = grp.Start; i < grp.Start + grp.Count; i += 3)
            {
                if (!HitDown(from, corners[i], corners[i + 1], corners[i + 2], out float y, out Vector3 n)) continue;
                // height doubles as the best so far, so of two equal hits the first stays.
                if (y > from.Y || y < from.Y - maxDrop || y <= height) continue;
                height = y;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Where the vertical line through <paramref name="p"/> crosses triangle abc, seen from above.</summary>
    private static bool HitDown(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float y, out Vector3 normal)
    {
        y = 0;
        normal = Maths.Up;
        // Twice the signed area seen from above; near zero the triangle is edge-on and the
        // divisions below would blow up.
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f) return false;
        float u = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
        float v = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
        float w = 1 - u - v;
        if (u < 0 || v < 0 || w < 0) return false;
        // Corner heights 4, 0 and 0 with weights 0.5, 0.25 and 0.25 give 2.
        y = u * a.Y + v * b.Y + w * c.Y;
        Vector3 n = Vector3.Cross(b - a, c - a);
        // Makes the normal point up whichever way the triangle is wound.
        if (n.Y < 0) n = -n;
        float len = n.Length();
        if (len < 1e-9f || n.Y / len < 0.2f) return false; // walls and steep faces cast no floor
        normal = n / len;
        return true;
    }

    private readonly record struct Group(int Start, int Count, Vector3 Min, Vector3 Max);
}
