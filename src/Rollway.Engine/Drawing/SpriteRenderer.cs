using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A flat picture in the world. A billboard turns to face the camera (keeping its own roll about the view axis);
/// otherwise it lies in the object's local x-y plane facing −z, like a quad.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; } = true;
    /// <summary>Roll of a billboard about the view axis, in degrees.</summary>
    public float Roll { get; set; }
    /// <summary>Adds light instead of covering what is behind.</summary>
    public bool Additive { get; set; }

    /// <summary>Size in world units after the object's scale (x and y of its world scale).</summary>
    public Vector2 WorldSize
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }
}
