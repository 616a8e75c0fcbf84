using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// The view test that lets the drawer skip meshes, against the native library's own camera matrices: anything with a
/// point that lands on screen is kept, whatever its place or size, and what lies wholly behind, beside, above or beyond
/// the view is skipped.
/// </summary>
public sealed class ViewFrustumTests
{
    // A camera as a map has one: somewhere above the track, looking ahead and down, 16:9.
    private static readonly Vector3 Eye = new(3f, 22f, 10f), Target = new(5f, 20f, -20f);
    private const float Near = 0.1f, Far = 600f;
    private static readonly Matrix4x4 View = Raymath.MatrixLookAt(Eye, Target, Rollway.Engine.Maths.Up);
    private static readonly Matrix4x4 Projection = Raymath.MatrixPerspective(60f * MathF.PI / 180f, 16f / 9f, Near, Far);
    private static readonly ViewFrustum Frustum = ViewFrustum.From(Projection * View);

    [Fact]
    public void SpheresAndBoxesWithAPointOnScreenAreAlwaysKept()
    {
        var random = new Random(16);
        int kept = 0, skipped = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Anywhere from behind the camera to past the far plane, from specks to hills.
            var centre = new Vector3(Next(random, -400f, 400f), Next(random, -200f, 250f), Next(random, -750f, 150f));
            float radius = MathF.Pow(10f, Next(random, -2f, 2.3f));
            bool sphereShows = Frustum.MayShow(centre, radius);
            if (SomePointOnScreen(SpherePoints(centre, radius)))
                Assert.True(sphereShows, $"a sphere at {centre}, radius {radius}, has a point on screen but was skipped");

            var half = new Vector3(Next(random, 0f, radius), Next(random, 0f, radius), Next(random, 0f, radius));
            bool boxShows = Frustum.MayShow(centre - half, centre + half);
            if (SomePointOnScreen(BoxPoints(centre - half, centre + half)))
                Assert.True(boxShows, $"a box from {centre - half} to {centre + half} has a point on screen but was skipped");
            if (sphereShows) kept++;
            else skipped++;
        }
        // Most of that space is out of view: a test that kept everything would pass the checks above.
        Assert.True(skipped > kept, $"only {skipped} of {kept + skipped} spheres were skipped");
    }

    [Theory]
    [InlineData("behind the camera", 0f, 0f, 30f, 1f)]
    [InlineData("far to the left", -300f, 0f, -60f, 2f)]
    [InlineData("far to the right", 300f, 0f, -60f, 2f)]
    [InlineData("high above", 0f, 300f, -60f, 2f)]
    [InlineData("deep below", 0f, -300f, -60f, 2f)]
    [InlineData("beyond the far plane", 0f, 0f, -700f, 5f)]
    public void WhatLiesWhollyOutsideIsSkipped(string where, float x, float y, float z, float radius)
    {
        Vector3 centre = Eye + new Vector3(x, y, z);
        Assert.False(Frustum.MayShow(centre, radius), $"a sphere {where} was kept");
        var half = new Vector3(radius);
        Assert.False(Frustum.MayShow(centre - half, centre + half), $"a box {where} was kept");
    }

    [Fact]
    public void ABeamAcrossTheViewWithEveryCornerOutsideIsKept()
    {
        // From far left to far right just ahead of the camera: no corner is on screen, its middle is.
        Vector3 ahead = Eye + Vector3.Normalize(Target - Eye) * 20f;
        Vector3 low = ahead + new Vector3(-500f, -0.2f, -0.2f), high = ahead + new Vector3(500f, 0.2f, 0.2f);
        Assert.False(SomePointOnScreen(BoxPoints(low, high, step: 2)));
        Assert.True(SomePointOnScreen(BoxPoints(low, high)));
        Assert.True(Frustum.MayShow(low, high));
    }

    [Fact]
    public void WhatCannotBeTestedIsKept()
    {
        Assert.True(Frustum.MayShow(new Vector3(float.NaN, 0f, 0f), 1f));
        Assert.True(Frustum.MayShow(Eye + new Vector3(0f, 0f, 30f), float.PositiveInfinity));
        // A camera whose matrices have not been set yet (all zero) hides nothing.
        Assert.True(ViewFrustum.From(default).MayShow(new Vector3(1e6f), 1f));
        Assert.True(ViewFrustum.Everything.MayShow(new Vector3(-1e6f), new Vector3(-1e6f + 1f)));
    }

    private static float Next(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);

    private static bool SomePointOnScreen(IEnumerable<Vector3> points)
    {
        foreach (Vector3 p in points)
        {
            // The camera's two native steps one after the other (column vectors): clip = projection × (view × point).
            Vector4 seen = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(View));
            Vector4 clip = Vector4.Transform(seen, Matrix4x4.Transpose(Projection));
            if (clip.W > 0f && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && MathF.Abs(clip.Z) <= clip.W) return true;
        }
        return false;
    }

    private static IEnumerable<Vector3> SpherePoints(Vector3 centre, float radius)
    {
        yield return centre;
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    if (x == 0 && y == 0 && z == 0) continue;
                    yield return centre + Vector3.Normalize(new Vector3(x, y, z)) * radius;
                    yield return centre + Vector3.Normalize(new Vector3(x, y, z)) * radius * 0.5f;
                }
    }

    /// <summary>Corners, edge middles, face middles and the middle; with a step of 2, the corners alone.</summary>
    private static IEnumerable<Vector3> BoxPoints(Vector3 low, Vector3 high, int step = 1)
    {
        for (int x = 0; x <= 2; x += step)
            for (int y = 0; y <= 2; y += step)
                for (int z = 0; z <= 2; z += step)
                    yield return low + (high - low) * new Vector3(x, y, z) / 2f;
    }
}
