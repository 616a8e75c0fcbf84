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
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), anchoredPosition;
    private Vector2 size = new(100, 100);
    private ScreenRect passRect;
    private long passNumber;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Moved(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Moved(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Moved(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Moved(); } }
    /// <summary>Size added to the anchor span (with equal anchors, the size itself).</summary>
    public Vector2 Size { get => size; set { size = value; Moved(); } }

    /// <summary>The canvas this widget belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The rectangle in screen pixels (bottom-left origin) for the current screen size. Within a pass over the widgets
    /// (<see cref="UiSystem.BeginRectPass"/>) each rectangle is worked out once: a widget's rectangle is built from all
    /// of its parents', and the hit test and the drawing ask for every widget's.
    /// </summary>
    public ScreenRect GetScreenRect()
    {
        long pass = SceneObject.Runtime?.Ui.RectPass ?? 0;
        if (pass != 0 && passNumber == pass) return passRect;
        Canvas? canvas = Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        ScreenRect parent = ParentRect(scale);
        float minX = parent.X + parent.Width * anchorMin.X, minY = parent.Y + parent.Height * anchorMin.Y;
        float maxX = parent.X + parent.Width * anchorMax.X, maxY = parent.Y + parent.Height * anchorMax.Y;
        float w = maxX - minX + size.X * scale, h = maxY - minY + size.Y * scale;
        float pivotX = minX + (maxX - minX) * pivot.X + anchoredPosition.X * scale;
        float pivotY = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y * scale;
        var rect = new ScreenRect(pivotX - w * pivot.X, pivotY - h * pivot.Y, w, h);
        if (pass != 0)
        {
            passRect = rect;
            passNumber = pass;
        }
        return rect;
    }

    /// <summary>A rectangle moved within a pass: those worked out before it may have moved with it.</summary>
    private void Moved() => SceneObject?.Runtime?.Ui.RectsMoved();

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
