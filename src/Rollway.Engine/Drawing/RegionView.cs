using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Aims a camera straight down at a box of the world so that all of it fits into a picture of a given aspect: the
/// box's longer side along the picture's width, a narrow field of view so the sides lean in little.
/// </summary>
public static class RegionView
{
    public const float FieldOfView = 30f;

    /// <summary>Places <paramref name="camera"/> above the box from <paramref name="min"/> to <paramref name="max"/>,
    /// looking down, for a picture of <paramref name="aspect"/> (width over height), with <paramref name="margin"/>
    /// world units added around the box on every side.</summary>
    public static void AimFromAbove(Camera camera, Vector3 min, Vector3 max, float aspect, float margin = 0f)
    {
        Vector3 low = Vector3.Min(min, max) - new Vector3(margin), high = Vector3.Max(min, max) + new Vector3(margin);
        Vector3 centre = (low + high) * 0.5f;
        float sizeX = high.X - low.X, sizeZ = high.Z - low.Z;
        // The picture's width runs along the box's longer side.
        bool alongX = sizeX >= sizeZ;
        float across = alongX ? sizeX : sizeZ, down = alongX ? sizeZ : sizeX;
        aspect = aspect > 0f ? aspect : 1f;

        float halfVertical = FieldOfView * 0.5f * MathF.PI / 180f;
        float tanV = MathF.Tan(halfVertical), tanH = tanV * aspect;
        float distance = Math.Max(across * 0.5f / tanH, down * 0.5f / tanV);
        distance = Math.Max(distance, 1f);
        float height = high.Y + distance;

        camera.FieldOfView = FieldOfView;
        camera.NearClip = Math.Max(0.1f, distance * 0.05f);
        camera.FarClip = height - low.Y + distance + 10f;
        Transform t = camera.Transform;
        t.Position = new Vector3(centre.X, height, centre.Z);
        // Looking down: the picture's top towards +Z when the width runs along X, towards -X otherwise.
        Vector3 up = alongX ? Vector3.UnitZ : -Vector3.UnitX;
        t.LookAt(new Vector3(centre.X, low.Y, centre.Z), up);
    }
}
