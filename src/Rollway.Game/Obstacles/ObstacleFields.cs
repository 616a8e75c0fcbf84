using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Checks the tuning fields of the obstacle kit when an obstacle is created: a value that is not a number or is out
/// of its range is one log line and the field's default.
/// </summary>
internal static class ObstacleFields
{
    public static float Checked(Component owner, string field, float value, float min, float max, float fallback)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        owner.SceneObject.Runtime?.Log.Write($"<OBSTACLE> '{owner.SceneObject.Path}': {owner.GetType().Name}.{field} {value} is outside {min} to {max}; using {fallback}");
        return fallback;
    }

    public static Vector3 Checked(Component owner, string field, Vector3 value, float min, float max, Vector3 fallback)
    {
        bool ok = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            && value.X >= min && value.Y >= min && value.Z >= min && value.X <= max && value.Y <= max && value.Z <= max;
        if (ok) return value;
        owner.SceneObject.Runtime?.Log.Write($"<OBSTACLE> '{owner.SceneObject.Path}': {owner.GetType().Name}.{field} {value} is outside {min} to {max}; using {fallback}");
        return fallback;
    }

    /// <summary>
    /// Where <paramref name="world"/> lies in the obstacle's own axes (+x right of travel, +y up, +z along travel),
    /// from its root's position and rotation (a scale on the root does not shrink the zone its fields give).
    /// </summary>
    public static Vector3 Local(Transform root, Vector3 world) =>
        Vector3.Transform(world - root.Position, Quaternion.Conjugate(root.Rotation));

    /// <summary>Whether a point in the obstacle's axes is inside the box from −<paramref name="half"/>.xz to +half.xz and from 0 to height <paramref name="height"/>.</summary>
    public static bool Inside(Vector3 local, float halfWidth, float halfLength, float height) =>
        MathF.Abs(local.X) <= halfWidth && MathF.Abs(local.Z) <= halfLength && local.Y >= -0.5f && local.Y <= height;

    /// <summary>The map's ball, or null where the scene has none.</summary>
    public static Sphere? FindBall(Component owner) => owner.FindFirst<Sphere>();
}
