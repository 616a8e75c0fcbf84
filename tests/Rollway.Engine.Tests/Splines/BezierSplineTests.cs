/*
 * Checks the spline component and its walker on a headless host, one fresh host per test. Most
 * tests build a spline with Curve, then compare its points, directions, length and nearest
 * parameter with values worked out by hand. Where the shape is bent or unevenly spaced, a scan of
 * 100,001 samples supplies the expected answer instead. The straight track makes the arithmetic
 * easy: its position along z is 30t, so a parameter is just the distance divided by 30.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Splines;

public class BezierSplineTests
{
    /// <summary>
    /// Called without points, this assigns an empty array, which the tests use to make the spline
    /// take its child objects as control points.
    /// </summary>
    private static BezierSpline Curve(HeadlessHost host, params Vector3[] points)
    {
        BezierSpline s = host.Runtime.CreateObject("track").AddComponent<BezierSpline>();
        s.ControlPoints = points;
        return s;
    }

    /// <summary>A straight line from (0,0,0) to (0,0,30) in two curves with evenly spaced handles.</summary>
    private static readonly Vector3[] Straight = Enumerable.Range(0, 7).Select(i => new Vector3(0, 0, i * 5)).ToArray();

    /// <summary>
    /// Two cubic curves share the fourth of the seven points. With the rotation and the offset,
    /// local (0,0,z) lands at (10+z,0,0), so t = 0.5 is local z 15 and world x 25.
    /// </summary>
    [Fact]
    public void Points_tangents_and_length_are_in_world_space()
    {
        using HeadlessHost host = TestWorld.Boot();
        BezierSpline s = Curve(host, Straight);
        s.Transform.Position = new Vector3(10, 0, 0);
        s.Transform.EulerAngles = new Vector3(0, 90, 0); // forward turns to +x
        Assert.Equal(2, s.CurveCount);
        AssertNear(new Vector3(10, 0, 0), s.GetPoint(0));
        AssertNear(new Vector3(25, 0, 0), s.GetPoint(0.5f));
        AssertNear(new Vector3(40, 0, 0), s.GetPoint(1));
        AssertNear(new Vector3(40, 0, 0), s.GetPoint(7)); // clamped
        AssertNear(new Vector3(1, 0, 0), s.GetDirection(0.3f));
        Assert.Equal(30f, s.GetTangent(0.3f).Length(), 2); // 30 units per unit of t
        Assert.Equal(30f, s.Length, 2);
    }

    [Fact]
    public void Children_serve_as_control_points_when_none_are_given()
    {
        using HeadlessHost host = TestWorld.Boot();
        BezierSpline s = Curve(host);
        // Four points make one cubic. Evenly spaced at x = 0 to 3, they put t = 0.5 at x = 1.5.
        for (int i = 0; i < 4; i++)
            host.Runtime.CreateObject("p" + i, s.Transform).Transform.Position = new Vector3(i, 0, 0);
        AssertNear(new Vector3(1.5f, 0, 0), s.GetPoint(0.5f));
    }

    /// <summary>
    /// The expected value is z / 30 clamped to 0..1: 12 gives 0.4, 22.5 gives 0.75 and 99 lies past
    /// the end, so 1. Offsets in x and y are perpendicular to the track and must not change it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 12, 0.4f)]
    [InlineData(3, 5, 0, 0f)]
    [InlineData(0, 0, 99, 1f)]
    [InlineData(-2, 1, 22.5f, 0.75f)]
    public void Nearest_point_on_a_straight_track(float x, float y, float z, float expected)
    {
        using HeadlessHost host = TestWorld.Boot();
        BezierSpline s = Curve(host, Straight);
        Assert.Equal(expected, s.FindNearestPointTo(new Vector3(x, y, z), 100, 7, 0.025f), 3);
    }

    [Fact]
    public void Nearest_point_on_a_curve_matches_a_dense_search()
    {
        using HeadlessHost host = TestWorld.Boot();
        BezierSpline s = Curve(host, new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 40),
            new Vector3(20, 0, 60), new Vector3(-10, 5, 50), new Vector3(-20, 5, 80));
        // The fixed seed gives the same 20 query points on each run, so a failure can be repeated.
        var rnd = new Random(3);
        for (int k = 0; k < 20; k++)
        {
            var p = new Vector3(rnd.NextSingle() * 40 - 20, rnd.NextSingle() * 4, rnd.NextSingle() * 80);
            float found = s.FindNearestPointTo(p);
            float bestD = float.MaxValue;
            // Distances are compared, not parameters, because a bent curve can pass equally near
            // at two quite different values of t.
            for (int i = 0; i <= 100000; i++) bestD = MathF.Min(bestD, Vector3.DistanceSquared(s.GetPoint(i / 100000f), p));
            Assert.Equal(MathF.Sqrt(bestD), Vector3.Distance(s.GetPoint(found), p), 2);
        }
        // Every distance to a NaN point is NaN and compares false, so no candidate can win; the
        // answer must still be the start, not NaN.
        Assert.Equal(0f, s.FindNearestPointTo(new Vector3(float.NaN, 0, 0)));
    }

    /// <summary>
    /// Brute-force reference with steps of 0.00001. The strict comparison keeps the smallest t when
    /// several samples tie.
    /// </summary>
    private static float DenseNearest(BezierSpline s, Vector3 p)
    {
        float bestT = 0, bestD = float.MaxValue;
        for (int i = 0; i <= 100000; i++)
        {
            float d = Vector3.DistanceSquared(s.GetPoint(i / 100000f), p);
            if (d < bestD) { bestD = d; bestT = i / 100000f; }
        }
        return bestT;
    }

    [Fact]
    public void Nearest_point_follows_the_track_when_it_moves_or_its_points_change()
    {
        using HeadlessHost host = TestWorld.Boot();
        BezierSpline s = Curve(host, Straight);
        var p = new Vector3(0, 0, 12);
        Assert.Equal(0.4f, s.FindNearestPointTo(p), 3);
        Assert.Equal(0.4f, s.FindNearestPointTo(p), 3); // the same question again

        // The point is now 6 units from the start of the track, and 6 / 30 = 0.2. A result
        // remembered from the earlier position would still say 0.4.
        s.Transform.Position = new Vector3(0, 0, 6); // the whole track slides forward by 6
        Assert.Equal(0.2f, s.FindNearestPointTo(p), 3);

        // The track is now 60 long and still starts at z = 6, so the parameter is 6 / 60 = 0.1.
        s.ControlPoints = Straight.Select(v => v * 2f).ToArray(); // twice as long, from the slid start
        Assert.Equal(0.1f, s.FindNearestPointTo(p), 3);

        // The array stays the same object, so comparing references would miss this change. The
        // first curve now runs backwards before it turns, and passes the query point near t =
        // 0.30.
        s.ControlPoints[1] = new Vector3(0, 0, -30); // one point edited in place, in the same list
        Assert.Equal(DenseNearest(s, p), s.FindNearestPointTo(p), 2);
        Assert.NotEqual(0.1f, s.FindNearestPointTo(p), 2);

        BezierSpline byChildren = Curve(host);
        for (int i = 0; i < 4; i++)
            host.Runtime.CreateObject("p" + i, byChildren.Transform).Transform.Position = new Vector3(0, 0, i * 10);
        Assert.Equal(0.4f, byChildren.FindNearestPointTo(p), 3);
        // Spacing is no longer even: z = 30t + 30t³, which reaches 12 near t = 0.355. Neither the
        // parent nor the other children change, so the spline has to notice the one child.
        byChildren.Transform.GetChild(3).Position = new Vector3(0, 0, 60); // only the last point moves
        float moved = byChildren.FindNearestPointTo(p);
        float bestD = float.MaxValue;
        for (int i = 0; i <= 100000; i++) bestD = MathF.Min(bestD, Vector3.DistanceSquared(byChildren.GetPoint(i / 100000f), p));
        Assert.Equal(MathF.Sqrt(bestD), Vector3.Distance(byChildren.GetPoint(moved), p), 2);
        Assert.NotEqual(0.4f, moved, 3);
    }

    [Fact]
    public void Walker_sits_at_its_parameter_and_looks_along_the_curve()
    {
        using HeadlessHost host = TestWorld.Boot();
        BezierSpline s = Curve(host, Straight);
        s.Transform.EulerAngles = new Vector3(0, 90, 0);
        SplineWalker w = host.Runtime.CreateObject("walker").AddComponent<SplineWalker>();
        w.Spline = s;
        // No frame is stepped before the position is checked, so setting the parameter must place
        // the walker by itself.
        w.NormalizedT = 0.5f;
        AssertNear(new Vector3(15, 0, 0), w.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), w.Transform.Forward);
        w.Speed = 0.5f;
        host.FrameTime = 1f / 6; // half a second in three frames: a quarter of the track
        host.Step(3);
        Assert.Equal(0.75f, w.NormalizedT, 3);
        // Thirty more frames would add 2.5 to the parameter; the walker has to stop at exactly 1.
        host.Step(30);
        Assert.Equal(1f, w.NormalizedT);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
