using System.Numerics;

namespace Rollway.Desktop;

/// <summary>An axis-aligned box in native axes: what a merged mesh part covers, for skipping it when out of view.</summary>
internal readonly record struct NativeBox(Vector3 Low, Vector3 High)
{
    public static NativeBox Around(List<Vector3> points)
    {
        if (points.Count == 0) return new NativeBox(Vector3.Zero, Vector3.Zero);
        Vector3 low = points[0], high = points[0];
        for (int i = 1; i < points.Count; i++)
        {
            low = Vector3.Min(low, points[i]);
            high = Vector3.Max(high, points[i]);
        }
        return new NativeBox(low, high);
    }
}
