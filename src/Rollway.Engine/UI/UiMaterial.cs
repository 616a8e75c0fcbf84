namespace Rollway.Engine;

/// <summary>
/// Another look for a UI image: a tint multiplied into its colour and how far its picture is turned to grey
/// (0 untouched, 1 fully grey). The program's drawer applies both; an image without one is drawn as it is.
/// </summary>
public sealed class UiMaterial
{
    public Color Tint { get; set; } = Color.White;

    /// <summary>0 draws the picture's own colours, 1 its brightness only; values outside are clamped.</summary>
    public float Greyscale
    {
        get => greyscale;
        set => greyscale = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float greyscale;
}
