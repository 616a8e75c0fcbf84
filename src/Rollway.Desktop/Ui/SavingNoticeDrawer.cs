using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// One small line in the window's bottom-left corner, over everything, while the stored settings are not being saved
/// (<see cref="SettingsStore.ReadOnlyReason"/>): the player learns that this session's progress will not be kept.
/// </summary>
internal sealed class SavingNoticeDrawer
{
    private const float TextSize = 15f;
    private const float Margin = 6f;
    private static readonly Raylib_cs.Color Backing = new(0, 0, 0, 170);
    private static readonly Engine.Color Words = new(1f, 0.85f, 0.35f);

    private readonly TextDrawer text;
    private string? reason;
    private string line = "";

    public SavingNoticeDrawer(TextDrawer text) => this.text = text;

    /// <summary>The notice as drawn, or null while progress is saved.</summary>
    public string? Line => reason == null ? null : line;

    public void Draw(SettingsStore settings, int width, int height)
    {
        string? now = settings.ReadOnlyReason;
        if (now == null || width <= 0 || height <= 0) return;
        // Made once per reason: the frame builds no text.
        if (!ReferenceEquals(now, reason))
        {
            reason = now;
            line = $"Progress is not being saved: {now}.";
        }
        float lineHeight = TextSize * 1.5f;
        var area = new Rectangle(0, height - lineHeight - Margin, Math.Min(width, line.Length * TextSize * 0.5f + 2 * Margin), lineHeight + Margin);
        Raylib.DrawRectangleRec(area, Backing);
        var inner = new Rectangle(area.X + Margin, area.Y, Math.Max(0f, area.Width - 2 * Margin), area.Height);
        text.DrawPlain(line, inner, TextSize, Words, TextAlignment.MiddleLeft);
        Rlgl.DrawRenderBatchActive();
    }
}
