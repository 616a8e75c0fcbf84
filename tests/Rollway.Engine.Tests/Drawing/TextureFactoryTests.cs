/*
 * Samples single pixels of a generated star, disc and checker to see where they are opaque, clear
 * or of another colour.
 */
namespace Rollway.Engine.Tests.Drawing;

public class TextureFactoryTests
{
    /// <summary>
    /// Pixels lie row by row: in a texture 64 wide, x 32 and y 4 is index 4 * 64 + 32 = 288.
    /// </summary>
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
}
