namespace Rollway.Game;

/// <summary>The size of a perspective camera's near plane.</summary>
public static class NearPlane
{
    /// <summary>
    /// How far the corners of the near plane lie from the camera, for a vertical field of view in degrees and a width
    /// over height: a solid closer than this can be cut open by the near plane.
    /// </summary>
    public static float CornerDistance(float near, float fieldOfView, float aspect)
    {
        float halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * aspect;
        return near * MathF.Sqrt(1f + halfHeight * halfHeight + halfWidth * halfWidth);
    }
}
