using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The root of a UI tree. Widgets below it are laid out in canvas units; the canvas scales its reference resolution
/// to the screen, matching width (0) or height (1) or a blend between them.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 scales by width, 1 by height, values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases draw in ascending order; higher ones receive the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The area, in canvas units, the layout needs to lie whole inside the screen; (0, 0) leaves the scale to the
    /// blend alone. When set, the canvas never shows less than this (the scale is capped so it fits), and on a screen
    /// too small for the blend to keep it at the reference scale the scale stays as large as fitting allows, so text
    /// shrinks no more than the fit needs.
    /// </summary>
    public Vector2 MinimumSize { get; set; }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            float sw = Math.Max(1, Runtime.Input.ScreenWidth), sh = Math.Max(1, Runtime.Input.ScreenHeight);
            float rw = Math.Max(1f, ReferenceResolution.X), rh = Math.Max(1f, ReferenceResolution.Y);
            float logW = MathF.Log2(sw / rw), logH = MathF.Log2(sh / rh);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float blend = MathF.Pow(2f, logW + (logH - logW) * m);
            if (MinimumSize.X <= 0f || MinimumSize.Y <= 0f) return blend;
            float fit = Math.Min(sw / MinimumSize.X, sh / MinimumSize.Y);
            return Math.Clamp(blend, Math.Min(fit, 1f), fit);
        }
    }

    /// <summary>Size of the canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Math.Max(1, Runtime.Input.ScreenWidth) / s, Math.Max(1, Runtime.Input.ScreenHeight) / s);
        }
    }

    protected internal override void OnEnable() => SceneObject.Runtime?.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.Runtime?.Ui.Unregister(this);
}
