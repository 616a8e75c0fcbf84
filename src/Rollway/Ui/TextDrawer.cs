/*
 * Places text in two passes over the same parsed glyphs. Measure first fills the width and height
 * of each line, then Draw uses them to align the block vertically and each line horizontally
 * before drawing glyph by glyph. Lines break only at newline glyphs, so long text runs past the
 * rectangle instead of wrapping. Parsing is cached by string, while measuring is repeated on each
 * call because it depends on the size.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Lays out and draws (rich) text inside a rectangle with an alignment, reusing parsed texts between frames.</summary>
internal sealed class TextDrawer
{
    /// <summary>
    /// Limit for each of the two caches, which bounds memory when texts keep changing, as counters
    /// do.
    /// </summary>
    private const int CacheLimit = 512;
    private const float LineSpacing = 1.2f;
    private readonly TextFont font;
    private readonly Dictionary<string, RichText> richCache = new();
    private readonly Dictionary<string, RichText> plainCache = new();
    /// <summary>
    /// Scratch results of the latest Measure call, overwritten by the next one, so they must be
    /// read before anything else is measured.
    /// </summary>
    private readonly List<float> lineWidths = new();
    private readonly List<float> lineHeights = new();

    public TextDrawer(TextFont font) => this.font = font;

    /// <param name="rect">Top-left origin, pixels.</param>
    /// <param name="size">Font size in pixels.</param>
    /// <param name="unitScale">Pixels per canvas unit, for &lt;size&gt; tags.</param>
    public void Draw(string text, bool rich, Rectangle rect, float size, Engine.Color color, TextAlignment alignment,
        bool bold, Engine.Color outline, float unitScale = 1f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        RichText parsed = Parsed(text, rich);
        Measure(parsed, size, unitScale, out float totalHeight);

        // Alignments count row by row, three to a row: 5 gives column 2 and row 1, the right edge
        // at middle height.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - totalHeight) * 0.5f,
            _ => rect.Y + rect.Height - totalHeight,
        };
        int line = 0;
        // Index 0 exists even when no glyph was kept, since Measure adds a last line after its
        // loop.
        float x = LineStart(rect, column, lineWidths[0]);
        bool drawOutline = outline.A > 0.001f;
        Raylib_cs.Color outlineColor = RaylibSpace.ToNative(outline);
        List<RichText.Glyph> glyphs = parsed.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            RichText.Glyph g = glyphs[i];
            if (g.NewLine)
            {
                // Measure splits at the same newline glyphs, so the line index stays within both
                // lists.
                y += lineHeights[line];
                line++;
                x = LineStart(rect, column, lineWidths[line]);
                continue;
            }
            float s = g.Size > 0 ? g.Size * unitScale : size;
            int glyph = font.GlyphIndex(g.Codepoint);
            // Draws the codepoint of the glyph that was looked up, so the picture and the advance
            // below belong to the same glyph.
            int cp = font.CodepointOf(glyph);
            // Glyphs of a line share its baseline: smaller ones sit lower in the line's box.
            var at = new Vector2(x, y + (lineHeights[line] / LineSpacing - s) * 0.8f);
            if (cp != ' ')
            {
                Raylib_cs.Color tint = RaylibSpace.ToNative(g.Color ?? color);
                // A colour tag replaces the label's colour but is still scaled by its alpha, so
                // tagged words fade with the rest: 255 at a label alpha of 0.5 becomes 127.
                if (g.Color.HasValue) tint.A = (byte)(tint.A * Math.Clamp(color.A, 0f, 1f));
                if (drawOutline)
                {
                    // The outline is four shifted copies drawn first, so the glyph covers their
                    // middle. The shift grows with the size, 2 pixels at 48, and is at least 1.
                    float o = MathF.Max(1f, s / 24f);
                    Raylib.DrawTextCodepoint(font.Font, cp, at + new Vector2(-o, 0), s, outlineColor);
                    Raylib.DrawTextCodepoint(font.Font, cp, at + new Vector2(o, 0), s, outlineColor);
                    Raylib.DrawTextCodepoint(font.Font, cp, at + new Vector2(0, -o), s, outlineColor);
                    Raylib.DrawTextCodepoint(font.Font, cp, at + new Vector2(0, o), s, outlineColor);
                }
                Raylib.DrawTextCodepoint(font.Font, cp, at, s, tint);
                // Bold is faked with a second copy shifted right, by 2 pixels at size 64 and never
                // less than 1.
                if (bold || g.Bold) Raylib.DrawTextCodepoint(font.Font, cp, at + new Vector2(MathF.Max(1f, s / 32f), 0), s, tint);
            }
            x += font.Advance(glyph, s) + ((bold || g.Bold) ? MathF.Max(1f, s / 32f) : 0f);
        }
    }

    /// <summary>Width and height in pixels that <paramref name="text"/> takes at <paramref name="size"/>.</summary>
    public Vector2 MeasureText(string text, bool rich, float size, float unitScale = 1f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        Measure(Parsed(text, rich), size, unitScale, out float height);
        float width = 0;
        for (int i = 0; i < lineWidths.Count; i++) width = MathF.Max(width, lineWidths[i]);
        return new Vector2(width, height);
    }

    /// <summary>
    /// A line wider than the rectangle gives a negative remainder, so it spills over both sides
    /// when centred and over the left when right-aligned.
    /// </summary>
    private static float LineStart(Rectangle rect, int column, float width) => column switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) * 0.5f,
        _ => rect.X + rect.Width - width,
    };

    private void Measure(RichText parsed, float size, float unitScale, out float totalHeight)
    {
        lineWidths.Clear();
        lineHeights.Clear();
        // Starting from the label's size gives empty lines a height and keeps small size tags from
        // shrinking a line.
        float width = 0, tallest = size;
        List<RichText.Glyph> glyphs = parsed.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            RichText.Glyph g = glyphs[i];
            if (g.NewLine)
            {
                lineWidths.Add(width);
                // Draw divides by LineSpacing to get the tallest size back. With sizes 20 and 40
                // in a line the height is 48, and the smaller glyph is lowered by (40 - 20) * 0.8
                // = 16 pixels.
                lineHeights.Add(tallest * LineSpacing);
                width = 0;
                tallest = size;
                continue;
            }
            float s = g.Size > 0 ? g.Size * unitScale : size;
            tallest = MathF.Max(tallest, s);
            width += font.Advance(font.GlyphIndex(g.Codepoint), s);
        }
        lineWidths.Add(width);
        lineHeights.Add(tallest * LineSpacing);
        totalHeight = 0;
        for (int i = 0; i < lineHeights.Count; i++) totalHeight += lineHeights[i];
    }

    private RichText Parsed(string text, bool rich)
    {
        // The same string parses differently with and without tags, so each mode has its own
        // cache. Entries are shared between calls and must not be modified.
        Dictionary<string, RichText> cache = rich ? richCache : plainCache;
        if (cache.TryGetValue(text, out RichText? parsed)) return parsed;
        // A full cache is emptied at once, and texts still in use are simply parsed again.
        if (cache.Count >= CacheLimit) cache.Clear();
        parsed = RichText.Parse(text, rich);
        cache[text] = parsed;
        return parsed;
    }
}
