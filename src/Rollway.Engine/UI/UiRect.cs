using System.Numerics;

namespace Rollway.Engine;

/// <summary>A rectangle in screen space, in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a widget inside its parent's rectangle: anchors (fractions of the parent), a pivot (fraction of itself),
/// a position of the pivot relative to the anchors and a size, all in canvas units.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchor span (with equal anchors, the size itself).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The canvas this widget belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in screen pixels (bottom-left origin) for the current screen size.</summary>
    public ScreenRect GetScreenRect()
    {
        Canvas? canvas = Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        ScreenRect parent = ParentRect(scale);
        float minX = parent.X + parent.Width * AnchorMin.X, minY = parent.Y + parent.Height * AnchorMin.Y;
        float maxX = parent.X + parent.Width * AnchorMax.X, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + Size.X * scale, h = maxY - minY + Size.Y * scale;
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X * scale;
        float pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y * scale;
        return new ScreenRect(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
    }

    /// <summary>Moves the widget so that its rectangle's centre lands on <paramref name="screenCenter"/>.</summary>
    public void SetScreenCenter(Vector2 screenCenter)
    {
        Canvas? canvas = Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        Vector2 now = GetScreenRect().Center;
        AnchoredPosition += (screenCenter - now) / Math.Max(scale, 1e-6f);
    }

    private ScreenRect ParentRect(float scale)
    {
        Transform? p = SceneObject.Transform.Parent;
        while (p != null)
        {
            UiRect? r = p.SceneObject.GetComponent<UiRect>();
            if (r != null) return r.GetScreenRect();
            if (p.SceneObject.GetComponent<Canvas>() != null) break;
            p = p.Parent;
        }

        return new ScreenRect(0, 0, Math.Max(1, Runtime.Input.ScreenWidth), Math.Max(1, Runtime.Input.ScreenHeight));
    }
}
