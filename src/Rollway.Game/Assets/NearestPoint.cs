using System.Numerics;

namespace Rollway.Game;

/// <summary>
/// The point of a fixed list nearest a place seen from above (heights count a tenth, so a track above or below
/// loses), asked again and again from a place that moves a little each time: the pilot's ball along the track's
/// samples. The answer is the one trying every point gives, first index winning a tie; the search starts from the
/// previous answer and passes over each run of points whose bounding box is already farther than the best so far.
/// </summary>
internal sealed class NearestPoint
{
    private const int RunLength = 32;

    private readonly Vector3[] points;
    private readonly Vector3[] runLow;
    private readonly Vector3[] runHigh;
    private int last;

    public NearestPoint(Vector3[] points)
    {
        this.points = points;
        int runs = (points.Length + RunLength - 1) / RunLength;
        runLow = new Vector3[runs];
        runHigh = new Vector3[runs];
        for (int run = 0; run < runs; run++)
        {
            int end = Math.Min(points.Length, (run + 1) * RunLength);
            Vector3 lo = points[run * RunLength], hi = lo;
            for (int i = run * RunLength + 1; i < end; i++)
            {
                lo = Vector3.Min(lo, points[i]);
                hi = Vector3.Max(hi, points[i]);
            }
            runLow[run] = lo;
            runHigh[run] = hi;
        }
    }

    /// <summary>The index of the point nearest <paramref name="at"/>, or 0 when there is none or no distance is a number.</summary>
    public int Find(Vector3 at)
    {
        if (points.Length == 0) return 0;
        int best = Math.Clamp(last, 0, points.Length - 1);
        float bestScore = Score(points[best], at);
        // A start that is no finite distance bounds nothing.
        if (!float.IsFinite(bestScore)) return last = ByEveryPoint(at);
        for (int run = 0; run < runLow.Length; run++)
        {
            // The box's gap never exceeds a point's own: rounding keeps the order of the differences it is made of.
            Vector3 lo = runLow[run], hi = runHigh[run];
            float dx = MathF.Max(0f, MathF.Max(lo.X - at.X, at.X - hi.X));
            float dy = MathF.Max(0f, MathF.Max(lo.Y - at.Y, at.Y - hi.Y));
            float dz = MathF.Max(0f, MathF.Max(lo.Z - at.Z, at.Z - hi.Z));
            if (dx * dx + dz * dz + 0.1f * dy * dy > bestScore) continue;
            int end = Math.Min(points.Length, (run + 1) * RunLength);
            for (int i = run * RunLength; i < end; i++)
            {
                float score = Score(points[i], at);
                if (score < bestScore || (score == bestScore && i < best))
                {
                    bestScore = score;
                    best = i;
                }
            }
        }
        return last = best;
    }

    /// <summary>Every point tried in order: what <see cref="Find"/> must agree with.</summary>
    public int ByEveryPoint(Vector3 at)
    {
        int best = 0;
        float bestScore = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float score = Score(points[i], at);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static float Score(Vector3 point, Vector3 at)
    {
        Vector3 d = point - at;
        return d.X * d.X + d.Z * d.Z + 0.1f * d.Y * d.Y;
    }
}
