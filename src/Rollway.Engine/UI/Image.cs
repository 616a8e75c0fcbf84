namespace Rollway.Engine;

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod { None = 0, Horizontal = 1, Vertical = 2, Radial360 = 3 }

/// <summary>A coloured rectangle or picture on the UI, optionally filled only in part (bars, stars).</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Shown fraction in [0, 1] when a fill method is set; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fills from the right (or top) instead of the left (or bottom).</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Keeps the picture's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Whether the image stops the pointer from reaching the play area below it.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Rounds the rectangle's corners by this many canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Another look to draw the image with (a tint, a greyscale), or null for none.</summary>
    public UiMaterial? Material { get; set; }

    /// <summary>Tint set by a button that uses this image as its target graphic (white otherwise).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times the button tint and the material's tint.</summary>
    public Color DisplayColor => Material == null ? Color * Tint : Color * Tint * Material.Tint;

    /// <summary>How far the picture is drawn in grey (from the material; 0 without one).</summary>
    public float DisplayGreyscale => Material?.Greyscale ?? 0f;

    private float fillAmount = 1f;
}
