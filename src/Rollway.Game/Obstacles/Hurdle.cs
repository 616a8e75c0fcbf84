using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A low solid wall across the track: too high for a ball to roll over (the bowling ball stops at it), low enough
/// for the basket ball's kick on switching to clear it. Sizes its wall from its fields at creation.
/// </summary>
public sealed class Hurdle : Component
{
    public float height = 1f;
    /// <summary>Width across the track.</summary>
    public float width = 6.6f;
    /// <summary>Depth along the track.</summary>
    public float thickness = 0.4f;

    public Transform? wall;

    protected override void OnCreate()
    {
        height = ObstacleFields.Checked(this, nameof(height), height, 0.1f, 6f, 1f);
        width = ObstacleFields.Checked(this, nameof(width), width, 0.2f, 30f, 6.6f);
        thickness = ObstacleFields.Checked(this, nameof(thickness), thickness, 0.05f, 4f, 0.4f);
        if (wall == null) return;
        wall.LocalPosition = new Vector3(0, height * 0.5f, 0);
        wall.LocalScale = new Vector3(width, height, thickness);
    }
}
