using System.Numerics;
using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// A chain of cubic Bezier curves. Control points come from <see cref="ControlPoints"/> (local space: the curve moves,
/// turns and scales with its object) or, when that is empty, from the object's children in order (their world
/// positions). Points 0..3 make the first curve, 3..6 the second and so on; a trailing incomplete curve is ignored.
/// The parameter t runs from 0 at the start to 1 at the end, each curve taking an equal share.
/// </summary>
public sealed class BezierSpline : Component
{
    public Vector3[] ControlPoints { get; set; } = Array.Empty<Vector3>();

    /// <summary>Number of control points in use.</summary>
    public int PointCount => ControlPoints.Length > 0 ? ControlPoints.Length : Transform.ChildCount;

    public int CurveCount => Math.Max(0, (PointCount - 1) / 3);

    /// <summary>Control point <paramref name="index"/> in world space.</summary>
    public Vector3 GetControlPoint(int index) =>
        ControlPoints.Length > 0 ? Transform.TransformPoint(ControlPoints[index]) : Transform.GetChild(index).Position;

    public Vector3 GetPoint(float t)
    {
        int curves = CurveCount;
        if (curves == 0) return PointCount > 0 ? GetControlPoint(0) : Transform.Position;
        int i = Locate(t, curves, out float u);
        return Cubic(GetControlPoint(i), GetControlPoint(i + 1), GetControlPoint(i + 2), GetControlPoint(i + 3), u);
    }

    /// <summary>The derivative of the curve at t in world space (its length grows with the curve's speed there).</summary>
    public Vector3 GetTangent(float t)
    {
        int curves = CurveCount;
        if (curves == 0) return Vector3.Zero;
        int i = Locate(t, curves, out float u);
        return CubicDerivative(GetControlPoint(i), GetControlPoint(i + 1), GetControlPoint(i + 2), GetControlPoint(i + 3), u) * curves;
    }

    /// <summary>The unit direction of travel at t (world space), or the object's forward where the curve does not move.</summary>
    public Vector3 GetDirection(float t)
    {
        Vector3 d = GetTangent(t);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // A zero derivative (coincident handles): look a little ahead instead.
        Vector3 ahead = GetPoint(Math.Min(1f, t + 0.001f)) - GetPoint(Math.Max(0f, t - 0.001f));
        return ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Transform.Forward;
    }

    /// <summary>Length of the whole spline in world units, measured along <paramref name="samples"/> chords.</summary>
    public float GetLength(int samples = 200)
    {
        samples = Math.Max(1, samples);
        float length = 0;
        Vector3 prev = GetPoint(0);
        for (int i = 1; i <= samples; i++)
        {
            Vector3 p = GetPoint((float)i / samples);
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        return length;
    }

    public float Length => GetLength();

    /// <summary>
    /// At the load, the nearest-point search's caches (the control points in world space and the first pass's
    /// samples at the usual accuracy) are made by one search, so the first search in play (the camera's, in a map's
    /// first frame) builds nothing.
    /// </summary>
    protected internal override void OnSceneStart() => FindNearestPointTo(Transform.Position);

    /// <summary>
    /// Normalised parameter of the point of the spline nearest to <paramref name="worldPosition"/>: a first pass
    /// samples <paramref name="accuracy"/> + 1 evenly spaced parameters; each of <paramref name="secondPassIterations"/>
    /// refining passes samples the window of ± <paramref name="secondPassExtents"/> (in t) around the best so far and
    /// narrows it.
    /// </summary>
    public float FindNearestPointTo(Vector3 worldPosition, float accuracy = 100f, int secondPassIterations = 7, float secondPassExtents = 0.025f)
    {
        if (CurveCount == 0 || !float.IsFinite(worldPosition.X + worldPosition.Y + worldPosition.Z)) return 0f;
        int steps = float.IsFinite(accuracy) ? Math.Clamp((int)accuracy, 1, 100000) : 100;
        float window = float.IsFinite(secondPassExtents) ? Math.Max(0f, secondPassExtents) : 0f;
        bool samePoints = RefreshWorldPoints();
        if (samePoints && lastQuery.Matches(worldPosition, steps, secondPassIterations, window)) return lastQuery.Result;
        int curves = CurveCount;

        // The first pass's sample points stay put while the control points do: they are worked out once.
        if (!samePoints || sampledSteps != steps)
        {
            if (samples.Length < steps + 1) samples = new Vector3[steps + 1];
            for (int i = 0; i <= steps; i++) samples[i] = PointOnCache((float)i / steps, curves);
            sampledSteps = steps;
        }
        float bestT = 0, best = float.MaxValue;
        for (int i = 0; i <= steps; i++)
        {
            float d = Vector3.DistanceSquared(samples[i], worldPosition);
            if (d < best) { best = d; bestT = (float)i / steps; }
        }
        const int Samples = 8;
        for (int pass = 0; pass < secondPassIterations && window > 0; pass++)
        {
            float lo = Math.Max(0f, bestT - window), hi = Math.Min(1f, bestT + window);
            for (int i = 0; i <= Samples; i++)
            {
                float t = lo + (hi - lo) * i / Samples;
                float d = Vector3.DistanceSquared(PointOnCache(t, curves), worldPosition);
                if (d < best) { best = d; bestT = t; }
            }
            window = (hi - lo) / Samples;
        }
        lastQuery = new NearestQuery(worldPosition, steps, secondPassIterations,
            float.IsFinite(secondPassExtents) ? Math.Max(0f, secondPassExtents) : 0f, bestT, true);
        return bestT;
    }

    // World-space control points as of the latest nearest-point search, the first pass's samples over them, and
    // that search's question and answer: several components may ask the same question in one frame.
    private Vector3[] worldPoints = Array.Empty<Vector3>();
    private int worldPointCount = -1;
    // What each world point was taken from: its local value or child, and that transform's version.
    private Vector3[] seenLocal = Array.Empty<Vector3>();
    private int[] seenVersions = Array.Empty<int>();
    // The own transform's version when every point was last taken from local values; -1 when they were not.
    private int localTakenAt = -1;
    private Transform?[] seenChildren = Array.Empty<Transform?>();
    private Vector3[] samples = Array.Empty<Vector3>();
    private int sampledSteps = -1;
    private NearestQuery lastQuery;

    private readonly record struct NearestQuery(Vector3 Position, int Steps, int Iterations, float Window, float Result, bool Valid)
    {
        public bool Matches(Vector3 position, int steps, int iterations, float window) =>
            Valid && position == Position && steps == Steps && iterations == Iterations && window == Window;
    }

    /// <summary>Takes the control points' world positions; true when none changed since the last call.</summary>
    private bool RefreshWorldPoints()
    {
        int n = PointCount;
        bool same = n == worldPointCount;
        if (worldPoints.Length < n)
        {
            worldPoints = new Vector3[n];
            seenLocal = new Vector3[n];
            seenVersions = new int[n];
            seenChildren = new Transform?[n];
        }
        bool local = ControlPoints.Length > 0;
        int ownVersion = Transform.Version;
        // Local points under a transform that has not moved, all as they were taken: one compare of the whole list
        // (the searches of a step ask this a few times over a track of hundreds of points).
        if (same && local && localTakenAt == ownVersion
            && MemoryMarshal.AsBytes(ControlPoints.AsSpan(0, n)).SequenceEqual(MemoryMarshal.AsBytes(seenLocal.AsSpan(0, n))))
            return true;
        localTakenAt = local ? ownVersion : -1;
        for (int i = 0; i < n; i++)
        {
            // A point whose transform has not moved since it was taken (and, for a local point, whose value is the
            // same) is where it was: no transform to apply, which is most of a search's cost on a long track.
            if (local)
            {
                Vector3 l = ControlPoints[i];
                if (same && seenVersions[i] == ownVersion && seenChildren[i] == null && seenLocal[i] == l) continue;
                seenLocal[i] = l;
                seenVersions[i] = ownVersion;
                seenChildren[i] = null;
            }
            else
            {
                Transform child = Transform.GetChild(i);
                if (same && seenChildren[i] == child && seenVersions[i] == child.Version) continue;
                seenChildren[i] = child;
                seenVersions[i] = child.Version;
            }
            Vector3 p = GetControlPoint(i);
            if (p != worldPoints[i] || !same)
            {
                same = false;
                worldPoints[i] = p;
            }
        }
        worldPointCount = n;
        if (!same)
        {
            sampledSteps = -1;
            lastQuery = default;
        }
        return same;
    }

    private Vector3 PointOnCache(float t, int curves)
    {
        int i = Locate(t, curves, out float u);
        Vector3[] w = worldPoints;
        return Cubic(w[i], w[i + 1], w[i + 2], w[i + 3], u);
    }

    private static int Locate(float t, int curves, out float u)
    {
        if (!float.IsFinite(t)) t = 0;
        t = Math.Clamp(t, 0f, 1f);
        if (t >= 1f) { u = 1f; return (curves - 1) * 3; }
        float scaled = t * curves;
        int i = (int)scaled;
        u = scaled - i;
        return i * 3;
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float o = 1f - t;
        return o * o * o * p0 + 3f * o * o * t * p1 + 3f * o * t * t * p2 + t * t * t * p3;
    }

    private static Vector3 CubicDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float o = 1f - t;
        return 3f * o * o * (p1 - p0) + 6f * o * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}
