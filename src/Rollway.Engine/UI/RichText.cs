namespace Rollway.Engine;

/// <summary>
/// A stretch of a label's text drawn in one style. <see cref="Start"/> and <see cref="Length"/> index the label's
/// source text, so no text is copied; a run may hold line breaks, which the drawing code honours.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, Color Color, float Size);

/// <summary>
/// Splits rich text into styled runs. Understands &lt;b&gt;, &lt;i&gt;, &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt; and
/// &lt;size=n&gt; with their closing tags; an unknown, broken or unmatched tag is shown as plain text. A tag left open
/// applies to the end of the text.
/// </summary>
public sealed class RichText
{
    /// <summary>Largest size a &lt;size&gt; tag may ask for; a larger one is shown as text.</summary>
    public const float MaxSize = 1000f;

    // Room for a typical label (a few styled runs, shallow nesting) so a first parse does not grow the lists.
    private readonly List<TextRun> runs = new(4);
    private readonly List<Color> colorStack = new(4);
    private readonly List<float> sizeStack = new(4);
    private string? parsedText;
    private float parsedSize;
    private Color parsedColor;
    private bool parsedBold;
    private bool parsedRich;

    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>
    /// Parses <paramref name="text"/> unless it is the same string object with the same base style as last time, in
    /// which case the previous runs are returned as they are (no work, no allocation).
    /// </summary>
    public IReadOnlyList<TextRun> Parse(string text, float baseSize, Color baseColor, bool baseBold, bool richText = true)
    {
        text ??= "";
        if (ReferenceEquals(text, parsedText) && baseSize == parsedSize && baseColor == parsedColor
            && baseBold == parsedBold && richText == parsedRich) return runs;
        parsedText = text;
        parsedSize = baseSize;
        parsedColor = baseColor;
        parsedBold = baseBold;
        parsedRich = richText;
        Build(text, baseSize, baseColor, baseBold, richText);
        return runs;
    }

    private void Build(string text, float baseSize, Color baseColor, bool baseBold, bool richText)
    {
        runs.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        int bold = 0, italic = 0;
        int runStart = 0;
        int i = 0;
        while (richText && i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1);
            // Style in force before this tag, for the text that precedes it.
            bool curBold = baseBold || bold > 0, curItalic = italic > 0;
            Color curColor = colorStack.Count > 0 ? colorStack[^1] : baseColor;
            float curSize = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
            if (!Apply(tag, ref bold, ref italic))
            {
                i++; // not a tag we know: its characters stay in the text
                continue;
            }
            Emit(runStart, i - runStart, curBold, curItalic, curColor, curSize);
            i = close + 1;
            runStart = i;
        }
        Emit(runStart, text.Length - runStart, baseBold || bold > 0, italic > 0,
            colorStack.Count > 0 ? colorStack[^1] : baseColor, sizeStack.Count > 0 ? sizeStack[^1] : baseSize);
    }

    private void Emit(int start, int length, bool bold, bool italic, Color color, float size)
    {
        if (length <= 0) return;
        if (runs.Count > 0)
        {
            TextRun last = runs[^1];
            if (last.Start + last.Length == start && last.Bold == bold && last.Italic == italic && last.Color == color && last.Size == size)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        runs.Add(new TextRun(start, length, bold, italic, color, size));
    }

    /// <summary>Applies a known, well-formed tag to the style state; false leaves the tag as text.</summary>
    private bool Apply(ReadOnlySpan<char> tag, ref int bold, ref int italic)
    {
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("i")) { italic++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold == 0) return false; bold--; return true; }
        if (tag.SequenceEqual("/i")) { if (italic == 0) return false; italic--; return true; }
        if (tag.SequenceEqual("/color")) { if (colorStack.Count == 0) return false; colorStack.RemoveAt(colorStack.Count - 1); return true; }
        if (tag.SequenceEqual("/size")) { if (sizeStack.Count == 0) return false; sizeStack.RemoveAt(sizeStack.Count - 1); return true; }
        if (tag.StartsWith("color="))
        {
            if (!TryParseColor(Unquote(tag[6..]), out Color c)) return false;
            colorStack.Add(c);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            ReadOnlySpan<char> v = Unquote(tag[5..]);
            if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s)
                || !float.IsFinite(s) || s <= 0 || s > MaxSize) return false;
            sizeStack.Add(s);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.White;
        if (v.Length == 4 && v[0] == '#')
        {
            if (!TryHex(v[1], out int r) || !TryHex(v[2], out int g) || !TryHex(v[3], out int b)) return false;
            color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f, 1f);
            return true;
        }
        if (v.Length > 0 && v[0] == '#' && v.Length != 7 && v.Length != 9) return false;
        // Names and the long hex forms: the shared colour parser (a name allocates once, at parse time only).
        return Color.TryParse(v.ToString(), out color);
    }

    private static bool TryHex(char c, out int v)
    {
        v = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
        return v >= 0;
    }
}
