using System.Numerics;

namespace Rollway.Engine;

/// <summary>A cubic Bezier spline through control points; positions and tangents at a normalised parameter t in [0, 1].</summary>
public sealed class BezierSpline : Component
{
    public Vector3 GetPoint(float t) => throw new NotImplementedException();
    public Vector3 GetTangent(float t) => throw new NotImplementedException();

    /// <summary>Normalised parameter of the point of the spline nearest to <paramref name="worldPosition"/>.</summary>
    public float FindNearestPointTo(Vector3 worldPosition, float accuracy = 100f, int secondPassIterations = 7, float secondPassExtents = 0.025f) =>
        throw new NotImplementedException();
}

/// <summary>Moves its object along a spline; placed by normalised position.</summary>
public sealed class SplineWalker : Component
{
    public BezierSpline? Spline { get; set; }
    public float NormalizedT { get; set; }
}
