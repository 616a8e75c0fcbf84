namespace Rollway.Engine.Tests.Drawing;

public class TextureFactoryTests
{
    private static Color At(Texture t, int x, int y) => t.Pixels[y * t.Width + x];

    [Fact]
    public void Icons_are_opaque_inside_and_clear_outside()
    {
        Texture star = TextureFactory.Star(64);
        Assert.Equal(1f, At(star, 32, 32).A, 2);
        Assert.Equal(1f, At(star, 32, 4).A, 2); // the top tip
        Assert.Equal(0f, At(star, 0, 0).A);
        Assert.Equal(0f, At(star, 32, 62).A); // between the two lower tips
        Texture disc = TextureFactory.RadialGradientDisc(64, Color.White, Color.White);
        Assert.Equal(1f, At(disc, 32, 32).A, 2);
        Assert.Equal(0f, At(disc, 1, 1).A);
        Texture checker = TextureFactory.Checker(8, 2, Color.White, Color.Black);
        Assert.NotEqual(At(checker, 0, 0), At(checker, 4, 0));
        Assert.Equal(At(checker, 0, 0), At(checker, 4, 4));
    }

    [Theory]
    [InlineData("basket", 2)]
    [InlineData("soccer", 2)]
    [InlineData("beach", 5)]
    public void Ball_patterns_wrap_a_sphere_with_their_colours(string which, int minColours)
    {
        Texture t = which switch
        {
            "basket" => TextureFactory.Basketball(64),
            "soccer" => TextureFactory.Soccer(64),
            _ => TextureFactory.BeachBall(64),
        };
        Assert.Equal(2 * t.Height, t.Width);
        var distinct = t.Pixels.Select(c => (MathF.Round(c.R, 1), MathF.Round(c.G, 1), MathF.Round(c.B, 1))).Distinct().Count();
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
