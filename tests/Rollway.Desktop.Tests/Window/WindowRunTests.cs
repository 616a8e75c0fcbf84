namespace Rollway.Desktop.Tests.Window;

/// <summary>The real program in a real window under a virtual display: it opens the first map and writes pictures.</summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WindowRunTests
{
    [XvfbFact]
    public void DrawsFramesThenWritesScreenAndOffScreenPictures()
    {
        string folder = ProgramProcess.PrivateHome();
        string shot = Path.Combine(folder, "shot.png");
        string big = Path.Combine(folder, "big.png");
        ProgramProcess.Result run = ProgramProcess.Run(
            ["--frames", "120", "--size", "960x540", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--camera-shot", big],
            underXvfb: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string log = Path.Combine(folder, "data", "player.log");
        Assert.True(File.Exists(log), "the log is written in the data folder");
        Assert.Equal("<START> Load last map: 1", File.ReadLines(log).First());

        PngPicture screen = PngPicture.Load(shot);
        Assert.Equal((960, 540), (screen.Width, screen.Height));
        Assert.True(DistinctColours(screen) >= 40, "the screen capture shows a scene, not a blank frame");

        // The level label sits top-centre (a 1280×720 canvas scaled by 0.75); the sky between the lost-ball icons and
        // the label is the reference. A strip of sky alone must match its own edge, the label's region must not.
        double label = DifferingFraction(screen, x0: 390, x1: 570, y0: 15, y1: 60, referenceX: 150);
        double skyOnly = DifferingFraction(screen, x0: 160, x1: 330, y0: 15, y1: 60, referenceX: 150);
        Assert.True(skyOnly < 0.01, $"the sky is a smooth gradient ({skyOnly:P1} of a sky strip differs)");
        Assert.True(label > 0.05, $"the level label is drawn over the sky ({label:P1} of its region differs)");

        // Lower half: the track, the ball and the slot buttons, lit so they are not one flat colour.
        Assert.True(DistinctColours(screen, fromRow: 270) >= 20, "the lower half holds lit geometry");

        // The three ball-slot buttons sit bottom-centre with their names in light text.
        (_, int slotTextPixels) = Brightness(screen, x0: 300, x1: 660, y0: 490, y1: 515);
        Assert.True(slotTextPixels > 20, "the ball-slot buttons carry their names");

        PngPicture render = PngPicture.Load(big);
        Assert.Equal((4096, 2048), (render.Width, render.Height));
        Assert.True(DistinctColours(render) >= 40, "the off-screen render shows the scene");
    }

    [XvfbFact]
    public void DemoSceneDrawsTheOverlayAndAdditiveSparks()
    {
        string folder = ProgramProcess.PrivateHome();
        string shot = Path.Combine(folder, "shot.png");
        ProgramProcess.Result run = ProgramProcess.Run(
            ["--demo", "--frames", "120", "--size", "960x540", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot],
            underXvfb: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        PngPicture screen = PngPicture.Load(shot);

        // The demo's debug-overlay box, lower right (a fifth of the width, a tenth of the height, 8 pixels in),
        // is a dark translucent panel over the light floor, with light text on it.
        (double boxLight, int boxTextPixels) = Brightness(screen, x0: 960 - 192 - 8 + 4, x1: 960 - 8 - 4, y0: 540 - 54 - 8 + 4, y1: 540 - 8 - 4);
        (double floorLight, _) = Brightness(screen, x0: 560, x1: 740, y0: 470, y1: 520);
        Assert.True(boxLight < floorLight - 40, $"the overlay box ({boxLight:0}) is darker than the floor ({floorLight:0})");
        Assert.True(boxTextPixels > 20, "the overlay box carries text");

        // The spark fountain beside the ramp and its glow on the floor are drawn additively: they add warm light and
        // take none of the blue away (alpha-blended orange would darken the blue). The fountain's height at the
        // moment of capture depends on real frame times, so the box spans its whole column down to the glow.
        int glowing = AddedWarmLight(screen, x0: 340, x1: 500, y0: 100, y1: 300);
        Assert.True(glowing > 10, $"the additive sparks brighten the sky ({glowing} pixels)");
    }

    /// <summary>Pixels of the box clearly redder than the sky at x = 20 of their row and no less blue.</summary>
    private static int AddedWarmLight(PngPicture p, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            (int sr, _, int sb) = p[20, y];
            for (int x = x0; x < x1; x++)
            {
                (int r, _, int b) = p[x, y];
                if (r - sr > 40 && b >= sb - 8) count++;
            }
        }
        return count;
    }

    /// <summary>Mean brightness (0–255) of a box and how many of its pixels are near white.</summary>
    private static (double Mean, int Bright) Brightness(PngPicture p, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        int n = 0, bright = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (int r, int g, int b) = p[x, y];
                double l = (r + g + b) / 3.0;
                sum += l;
                if (l > 200) bright++;
                n++;
            }
        }
        return (sum / n, bright);
    }

    private static int DistinctColours(PngPicture p, int fromRow = 0)
    {
        var seen = new HashSet<int>();
        for (int y = fromRow; y < p.Height; y += 3)
        {
            for (int x = 0; x < p.Width; x += 3)
            {
                (int r, int g, int b) = p[x, y];
                seen.Add((r >> 3 << 10) | (g >> 3 << 5) | (b >> 3));
            }
        }
        return seen.Count;
    }

    /// <summary>Share of pixels in the box that differ clearly from the sky at x = <paramref name="referenceX"/> of their row.</summary>
    private static double DifferingFraction(PngPicture p, int x0, int x1, int y0, int y1, int referenceX = 20)
    {
        int differing = 0, total = 0;
        for (int y = y0; y < y1; y++)
        {
            (int sr, int sg, int sb) = p[referenceX, y];
            for (int x = x0; x < x1; x++)
            {
                (int r, int g, int b) = p[x, y];
                if (Math.Abs(r - sr) + Math.Abs(g - sg) + Math.Abs(b - sb) > 60) differing++;
                total++;
            }
        }
        return (double)differing / total;
    }
}

/// <summary>Window sizes: a one-pixel window still runs, and full screen fills the (virtual) display.</summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WindowSizeTests
{
    [XvfbTheory]
    [InlineData("1x1", false, 1, 1)]
    [InlineData("640x360", true, 1280, 720)]
    public void CapturesAreAtTheWindowsResolution(string size, bool fullscreen, int width, int height)
    {
        string folder = ProgramProcess.PrivateHome();
        string shot = Path.Combine(folder, "shot.png");
        var args = new List<string> { "--frames", "30", "--size", size, "--no-vsync", "--mute", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot };
        if (fullscreen) args.Add("--fullscreen");
        ProgramProcess.Result run = ProgramProcess.Run(args, underXvfb: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        PngPicture p = PngPicture.Load(shot);
        Assert.Equal((width, height), (p.Width, p.Height));
    }
}
