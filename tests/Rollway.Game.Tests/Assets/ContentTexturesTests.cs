using Rollway.Engine;

namespace Rollway.Game.Tests.Assets;

public class ContentTexturesTests
{
    private static Color At(Texture t, int x, int y) => t.Pixels[y * t.Width + x];

    [Theory]
    [InlineData("basket", 2)]
    [InlineData("soccer", 2)]
    [InlineData("beach", 4)]
    public void Ball_patterns_wrap_a_sphere_with_their_colours(string which, int minColours)
    {
        Texture t = which switch
        {
            "basket" => ContentTextures.Basketball(),
            "soccer" => ContentTextures.Soccer(),
            _ => ContentTextures.Beach(),
        };
        Assert.Equal(2 * t.Height, t.Width);
        int distinct = t.Pixels.Select(c => (MathF.Round(c.R, 1), MathF.Round(c.G, 1), MathF.Round(c.B, 1))).Distinct().Count();
        Assert.True(distinct >= minColours, $"{which}: {distinct} colours");
        if (which == "beach") return; // its stripes meet at the seam by design
        // The two sides of the seam at u = 0 / u = 1 match, so the pattern wraps without a visible cut.
        int same = 0;
        for (int y = 0; y < t.Height; y++)
        {
            Color a = At(t, 0, y), b = At(t, t.Width - 1, y);
            if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.2f) same++;
        }
        Assert.True(same > t.Height * 0.8, $"{which}: {same} of {t.Height} rows match across the seam");
    }
}
