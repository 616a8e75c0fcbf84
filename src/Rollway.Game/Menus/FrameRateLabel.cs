using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The HUD's frame rate, shown while the display settings ask for it: the frames counted over each half second of
/// real time, written only when the figure changes.
/// </summary>
public sealed class FrameRateLabel : Component
{
    public const float Period = 0.5f;

    public Label? label;
    private int frames;
    private float elapsed;
    private int shown = -1;

    protected override void OnCreate()
    {
        label ??= GetComponent<Label>();
        if (label != null) label.Text = "";
    }

    protected override void OnFrame()
    {
        if (label == null) return;
        bool show = Runtime.Display.ShowFrameRate;
        if (label.Enabled != show) label.Enabled = show;
        if (!show)
        {
            frames = 0;
            elapsed = 0f;
            return;
        }
        frames++;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed < Period) return;
        int rate = (int)MathF.Round(frames / elapsed);
        frames = 0;
        elapsed = 0f;
        if (rate == shown) return;
        shown = rate;
        label.Text = FrameRateText.Of(rate);
    }
}
