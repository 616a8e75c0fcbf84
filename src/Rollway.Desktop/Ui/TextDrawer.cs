/*
 * Text is laid out in two passes over the same runs: Measure records each line's width and height,
 * then Draw places glyphs using those numbers. Lines break only at '\n'; nothing wraps or clips,
 * so long text runs past the rectangle. The two loops must skip, pair and advance characters
 * identically, or alignment drifts and the line index stops matching the lists. The line lists and
 * the one-run array are reused between calls, so one instance cannot serve overlapping calls.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Lays out and draws styled text runs inside a rectangle with an alignment: line breaks, per-run colour, size and
/// bold (drawn twice, a pixel apart), and an optional outline behind the glyphs.
/// </summary>
internal sealed class TextDrawer
{
    private const float LineSpacing = 1.2f;
    private readonly TextFont font;
    private readonly List<float> lineWidths = new();
    private readonly List<float> lineHeights = new();
    /// <summary>
    /// Refilled by each DrawPlain call and read only until that call returns, which spares an array
    /// per label per frame.
    /// </summary>
    private readonly TextRun[] plain = new TextRun[1];

    public TextDrawer(TextFont font) => this.font = font;

    /// <summary>Plain text in one style.</summary>
    public void DrawPlain(string text, Rectangle rect, float size, Engine.Color color, TextAlignment alignment, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        plain[0] = new TextRun(0, text.Length, bold, false, color, size);
        Draw(text, plain, rect, 1f, alignment, default);
    }

    /// <param name="rect">Top-left origin, pixels.</param>
    /// <param name="unitScale">Pixels per unit of the runs' sizes (the canvas scale factor).</param>
    public void Draw(string text, IReadOnlyList<TextRun> runs, Rectangle rect, float unitScale, TextAlignment alignment, Engine.Color outline)
    {
        // With no runs there is no size to measure by, and Measure reads the last run.
        if (string.IsNullOrEmpty(text) || runs.Count == 0) return;
        Measure(text, runs, unitScale, out float totalHeight);

        // The alignment's number is read as a 3 by 3 grid, row by row: 5 gives column 2 (right)
        // and row 1 (middle), so the enum's order matters here.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - totalHeight) * 0.5f,
            _ => rect.Y + rect.Height - totalHeight,
        };
        int line = 0;
        float x = LineStart(rect, column, lineWidths[0]);
        bool drawOutline = outline.A > 0.001f;
        Raylib_cs.Color outlineColor = RaylibSpace.ToNative(outline);
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            float s = run.Size * unitScale;
            // Runs of half a pixel or less are not drawn, yet still advance x, as Measure counted
            // them.
            bool visible = s > 0.5f;
            Raylib_cs.Color tint = RaylibSpace.ToNative(run.Color);
            float boldShift = run.Bold ? MathF.Max(1f, s / 32f) : 0f;
            // A run reaching past the text is cut at its end; characters no run covers are neither
            // measured nor drawn.
            int end = Math.Min(text.Length, run.Start + run.Length);
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    // The finished line's height must be added before the index moves on.
                    y += lineHeights[line];
                    line++;
                    x = LineStart(rect, column, lineWidths[line]);
                    continue;
                }
                // A surrogate pair becomes one codepoint only when both halves lie in the same
                // run.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
                int glyph = font.GlyphIndex(cp);
                // Asking the font back gives the fallback's codepoint for an unknown character, so
                // the glyph drawn is the one whose advance is used.
                int shown = font.CodepointOf(glyph);
                // Glyphs of a line share its baseline: smaller ones sit lower in the line's box.
                var at = new Vector2(x, y + (lineHeights[line] / LineSpacing - s) * 0.8f);
                if (visible && shown != ' ')
                {
                    if (drawOutline)
                    {
                        // Four copies shifted sideways and up or down form the outline, 2 pixels
                        // out at size 48 and never under 1.
                        float o = MathF.Max(1f, s / 24f);
                        Raylib.DrawTextCodepoint(font.Font, shown, at + new Vector2(-o, 0), s, outlineColor);
                        Raylib.DrawTextCodepoint(font.Font, shown, at + new Vector2(o, 0), s, outlineColor);
                        Raylib.DrawTextCodepoint(font.Font, shown, at + new Vector2(0, -o), s, outlineColor);
                        Raylib.DrawTextCodepoint(font.Font, shown, at + new Vector2(0, o), s, outlineColor);
                    }
                    Raylib.DrawTextCodepoint(font.Font, shown, at, s, tint);
                    if (run.Bold) Raylib.DrawTextCodepoint(font.Font, shown, at + new Vector2(boldShift, 0), s, tint);
                }
                x += font.Advance(glyph, s) + boldShift;
            }
        }
    }

    private static float LineStart(Rectangle rect, int column, float width) => column switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) * 0.5f,
        _ => rect.X + rect.Width - width,
    };

    private void Measure(string text, IReadOnlyList<TextRun> runs, float unitScale, out float totalHeight)
    {
        lineWidths.Clear();
        lineHeights.Clear();
        float width = 0, tallest = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            float s = run.Size * unitScale;
            float boldShift = run.Bold ? MathF.Max(1f, s / 32f) : 0f;
            int end = Math.Min(text.Length, run.Start + run.Length);
            for (int i = run.Start; i < end; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                if (c == '\n')
                {
                    lineWidths.Add(width);
                    // An empty line has no tallest glyph, so it takes the size of the run holding
                    // its '\n': size 20 gives 24 pixels.
                    lineHeights.Add(MathF.Max(tallest, s) * LineSpacing);
                    width = 0;
                    tallest = 0;
                    continue;
                }
                int cp = c;
                if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
                tallest = MathF.Max(tallest, s);
                width += font.Advance(font.GlyphIndex(cp), s) + boldShift;
            }
        }
        // The last line has no '\n' to close it; adding it here also guarantees Draw an entry 0.
        lineWidths.Add(width);
        lineHeights.Add(MathF.Max(tallest, runs[^1].Size * unitScale) * LineSpacing);
        totalHeight = 0;
        for (int i = 0; i < lineHeights.Count; i++) totalHeight += lineHeights[i];
    }
}
