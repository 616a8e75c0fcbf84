namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// A map's first frame in a real window: the drawing's warm-ups (before any scene, and at the end of the frame in which
/// the map loads) draw with every pixel clipped away, and the map's first frame still shows the whole window, so no
/// clipping is left behind.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class FirstFramesWindowTests
{
    private const int Width = 320, Height = 180;

    private const string Map = """
        map "First Frames"
        time 45
        look track=wood tint=#F0D8B0 sky=#FF2000 horizon=#0040FF ground=#4E9ED8
        start height=20 width=6.5 walls=0.9

        straight 40
        right 25 90 bank=8
        straight 40

        at 12 coins 5
        at 20 glass
        at 60 checkpoint
        """;

    [XvfbFact]
    public void TheMapsFirstFrameFillsTheWholeWindow()
    {
        PngPicture first = Shot(frames: 2);

        // The top rows of the map's first frame are sky, corner to corner (the clipped draw's corner included).
        foreach (int x in new[] { 0, Width / 2, Width - 1 })
            foreach (int y in new[] { 0, 1 })
                Assert.True(IsSkyTop(first[x, y]), $"pixel ({x}, {y}) of the map's first frame is {first[x, y]}, not the sky's top");
    }

    private static PngPicture Shot(int frames)
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        string map = Path.Combine(home, "first.map");
        string shot = Path.Combine(home, "shot.png");
        File.WriteAllText(map, Map);
        ProgramProcess.Result run = ProgramProcess.Run(
            ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--size", $"{Width}x{Height}",
             "--no-vsync", "--mute", "--data-dir", data, "--map", map, "--screenshot", shot],
            underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        PngPicture picture = PngPicture.Load(shot);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        return picture;
    }

    private static bool IsSkyTop((int R, int G, int B) c) => c.R > 0xE0 && c.G < 0x50 && c.B < 0x30;
}
