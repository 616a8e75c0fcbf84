using System.Numerics;

namespace Rollway.Engine;

/// <summary>A rectangle of the debug overlay in screen pixels, measured from the top-left corner, y down.</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 topLeftPoint) =>
        topLeftPoint.X >= X && topLeftPoint.X <= X + Width && topLeftPoint.Y >= Y && topLeftPoint.Y <= Y + Height;
}

/// <summary>How one kind of overlay element looks: font size, text colour and alignment, background colours.</summary>
public sealed class OverlayStyle
{
    public OverlayStyle() { }

    /// <summary>A copy of <paramref name="other"/> to change without touching the original.</summary>
    public OverlayStyle(OverlayStyle other)
    {
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
        Background = other.Background;
        HoverBackground = other.HoverBackground;
        ActiveBackground = other.ActiveBackground;
        Padding = other.Padding;
    }

    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    /// <summary>Fill behind the element; transparent for none.</summary>
    public Color Background { get; set; } = Color.Clear;
    public Color HoverBackground { get; set; } = Color.Clear;
    public Color ActiveBackground { get; set; } = Color.Clear;
    public float Padding { get; set; } = 4f;
}

/// <summary>The overlay's shared styles. Changing one (the button font size, say) changes every later use of it.</summary>
public sealed class OverlaySkin
{
    public OverlayStyle Label { get; set; } = new() { FontSize = 14, TextColor = Color.White };

    public OverlayStyle Button { get; set; } = new()
    {
        FontSize = 14,
        TextColor = new Color(0.95f, 0.95f, 0.95f, 1f),
        Alignment = TextAlignment.MiddleCenter,
        Background = new Color(0.25f, 0.25f, 0.28f, 0.9f),
        HoverBackground = new Color(0.33f, 0.33f, 0.37f, 0.95f),
        ActiveBackground = new Color(0.15f, 0.15f, 0.17f, 1f),
    };

    public OverlayStyle Box { get; set; } = new()
    {
        FontSize = 14,
        TextColor = Color.White,
        Alignment = TextAlignment.UpperCenter,
        Background = new Color(0.1f, 0.1f, 0.12f, 0.75f),
    };
}

public enum OverlayCommandKind { Label, Button, Box }

/// <summary>How an overlay button was drawn this pass.</summary>
public enum OverlayButtonState { Normal, Hover, Active }

/// <summary>One thing the program draws for the overlay, in the order given.</summary>
public readonly record struct OverlayCommand(OverlayCommandKind Kind, OverlayRect Rect, string Text, int FontSize,
    Color TextColor, TextAlignment Alignment, Color Background, float Padding, OverlayButtonState State);
