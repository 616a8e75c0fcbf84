using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The UI font: the TTF shipped beside the program (DejaVu Sans, its licence beside it) with the codepoints the game
/// writes, or the native built-in font when that file is missing or broken. Glyph lookups are a table, not a search.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    public const int BaseSize = 48;
    private const int TableSize = 0x2700;
    private readonly int[] glyphOf = new int[TableSize];
    private readonly int fallbackGlyph;
    private readonly bool owned;

    public TextFont(GameLog log, string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");
        Font font = default;
        if (File.Exists(path))
        {
            int[] codepoints = Codepoints();
            font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        }
        if (font.GlyphCount > 0 && font.Texture.Id != 0)
        {
            owned = true;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            log.Write($"The font {path} could not be loaded; text uses the built-in font.");
            font = Raylib.GetFontDefault();
        }
        Font = font;
        Array.Fill(glyphOf, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < TableSize) glyphOf[cp] = i;
        }
        fallbackGlyph = glyphOf['?'] >= 0 ? glyphOf['?'] : 0;
    }

    public Font Font { get; }

    /// <summary>Index of the glyph drawn for <paramref name="codepoint"/>; unknown ones show as '?'.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < TableSize && glyphOf[codepoint] >= 0) return glyphOf[codepoint];
        return fallbackGlyph;
    }

    /// <summary>Horizontal advance of a glyph at <paramref name="size"/> pixels.</summary>
    public float Advance(int glyph, float size)
    {
        float scale = size / Font.BaseSize;
        GlyphInfo info = Font.Glyphs[glyph];
        return (info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[glyph].Width) * scale;
    }

    public int CodepointOf(int glyph) => Font.Glyphs[glyph].Value;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        // Punctuation, arrows, shapes and stars the menus and tools use.
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x25B6, 0x25C0, 0x25CF, 0x2713, 0x2715, 0x2764];
        list.AddRange(extra);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
