using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Draws what components put on the debug overlay during its pass, over everything else: each label, box and
/// button with the colours, font size, alignment and padding its skin style gave it.
/// </summary>
internal sealed class OverlayDrawer
{
    private readonly TextDrawer text;

    public OverlayDrawer(TextDrawer text) => this.text = text;

    public void Draw(Runtime runtime, int width, int height)
    {
        IReadOnlyList<OverlayCommand> commands = runtime.Overlay.Commands;
        if (commands.Count == 0 || width <= 0 || height <= 0) return;
        for (int i = 0; i < commands.Count; i++)
        {
            OverlayCommand c = commands[i];
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            if (c.Background.A > 0.001f)
            {
                Raylib_cs.Color back = RaylibSpace.ToNative(c.Background);
                if (c.Kind == OverlayCommandKind.Label) Raylib.DrawRectangleRec(rect, back);
                else Raylib.DrawRectangleRounded(rect, 0.15f, 6, back);
            }
            if (c.Kind == OverlayCommandKind.Button)
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.15f, 6, 1f, new Raylib_cs.Color(255, 255, 255, 60));
            float pad = Math.Max(0f, c.Padding);
            var inner = new Rectangle(rect.X + pad, rect.Y + pad, Math.Max(0f, rect.Width - 2 * pad), Math.Max(0f, rect.Height - 2 * pad));
            text.DrawPlain(c.Text, inner, c.FontSize, c.TextColor, c.Alignment);
        }
        Rlgl.DrawRenderBatchActive();
    }
}
