/*
 * Turns a string into a flat list of glyphs in a single pass, each carrying the style in force
 * where it stands. Parse walks the characters and offers every '<' to TryTag, which either
 * consumes a whole tag and updates the open styles or refuses it. Colours and sizes nest on
 * stacks, so a closing tag brings back the enclosing value, while bold is a depth count. Line
 * breaks stay in the list as glyphs of their own.
 */
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// A text broken into glyphs and styled runs, ready to draw: rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;,
/// &lt;size=n&gt; and their closings) become run styles; unknown or malformed tags stay as plain text.
/// </summary>
internal sealed class RichText
{
    public readonly List<Glyph> Glyphs = new();
    public int LineCount = 1;

    /// <param name="Size">Size from a &lt;size&gt; tag in canvas units, or 0 for the label's own.</param>
    public readonly record struct Glyph(int Codepoint, Color? Color, float Size, bool Bold, bool NewLine);

    public static RichText Parse(string text, bool rich)
    {
        var result = new RichText();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, colors, sizes, ref bold, out int end))
            {
                // Lands on the '>', and the loop's own increment then steps past it. A refused tag
                // adds only its '<' here, and scanning resumes at the next character.
                i = end;
                continue;
            }
            int cp = ch;
            // A surrogate pair becomes one glyph, so characters beyond U+FFFF are not split in
            // two.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            // Dropped so that "\r\n" counts as one line break.
            if (cp == '\r') continue;
            bool newLine = cp == '\n';
            if (newLine) result.LineCount++;
            result.Glyphs.Add(new Glyph(cp, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : 0f, bold > 0, newLine));
        }
        return result;
    }

    private static bool TryTag(string text, int start, Stack<Color> colors, Stack<float> sizes, ref int bold, out int end)
    {
        end = text.IndexOf('>', start);
        if (end < 0) return false;
        string tag = text.Substring(start + 1, end - start - 1).Trim();
        switch (tag.ToLowerInvariant())
        {
            case "b": bold++; return true;
            // A closing tag with nothing open is still consumed, so it does not show as text.
            case "/b": if (bold > 0) bold--; return true;
            case "i":
            // Consumed without effect, as a glyph has no italic flag.
            case "/i": return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            string value = tag[6..].Trim('"', '\'', ' ');
            // Refused before anything is pushed, so a bad value leaves the open styles untouched.
            if (!Color.TryParse(value, out Color c)) return false;
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // Zero is refused because a glyph size of 0 means that no size tag applies. The
            // invariant culture reads "12.5" alike on every system.
            if (!float.TryParse(tag.AsSpan(5).Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) || s <= 0 || s > 1000)
                return false;
            sizes.Push(s);
            return true;
        }
        return false;
    }
}
