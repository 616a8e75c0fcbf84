namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// A map with a red-to-blue sky in a real window: the sky, drawn behind the world where nothing covers it, still runs
/// from the top of the window to its bottom, the world hides it below the horizon, and every shading kind's shader
/// program builds.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class SkyAndShadingWindowTests
{
    private const int Width = 640, Height = 360;
    private static readonly (int R, int G, int B) Top = (0xFF, 0x20, 0x00), Bottom = (0x00, 0x40, 0xFF);

    [XvfbFact]
    public void SkyFillsWhatTheWorldLeavesWithTheWholeWindowsGradient()
    {
        var small = new SmallMapRun("Sky Check", SmallMapRun.RedBlueSky);
        string shot = small.FileNamed("shot.png");
        small.Run(40, Width, Height, "--screenshot", shot);

        // A shader program that fails to build falls back to the library's plain one without a fault: its message is
        // the only sign.
        string log = File.ReadAllText(small.Log);
        Assert.DoesNotContain("Failed to compile", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Failed to link", log, StringComparison.OrdinalIgnoreCase);

        PngPicture screen = PngPicture.Load(shot);
        Assert.Equal((Width, Height), (screen.Width, screen.Height));

        // A column left of the level label, below the lost-ball icons: sky from the top down to the horizon. Each sky
        // pixel has the colour a gradient over the whole window height gives its row, so the sky neither starts
        // where the world ends nor runs upside down.
        const int x = 200;
        int skyRows = 0;
        for (int y = 0; y < Height; y++)
        {
            (int r, int g, int b) = screen[x, y];
            if (!IsGradientAt(y, (r, g, b))) break;
            skyRows++;
        }
        // (Below the horizon the far ground is fogged into the horizon colour, the gradient's bottom end.)
        Assert.True(skyRows > Height / 10, $"the top {skyRows} rows at x = {x} follow the gradient; first differing pixel {screen[x, Math.Min(skyRows, Height - 1)]}");
        Assert.True(skyRows < Height * 9 / 10, "the world covers the lower part of the window instead of the sky");

        // Below the horizon the world is drawn over the sky's place.
        int trackPixels = 0;
        for (int y = Height / 2; y < Height; y += 2)
        {
            for (int xx = 0; xx < Width; xx += 2)
            {
                if (!IsGradientAt(y, screen[xx, y])) trackPixels++;
            }
        }
        Assert.True(trackPixels > Width * Height / 16, $"the lower half shows the world, not the sky ({trackPixels} pixels)");
    }

    private static bool IsGradientAt(int y, (int R, int G, int B) c)
    {
        float t = (y + 0.5f) / Height;
        int Lerp(int a, int b) => (int)MathF.Round(a + (b - a) * t);
        return Math.Abs(c.R - Lerp(Top.R, Bottom.R)) <= 6 && Math.Abs(c.G - Lerp(Top.G, Bottom.G)) <= 6 && Math.Abs(c.B - Lerp(Top.B, Bottom.B)) <= 6;
    }
}
