namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// A map's first frame in a real window: the drawing's warm-ups (before any scene, and at the end of the frame in which
/// the map loads) draw with every pixel clipped away, and the map's first frame still shows the whole window, so no
/// clipping is left behind, and its track keeps its colours, so no blending of the warm-up is left behind either.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class FirstFramesWindowTests
{
    private const int Width = 320, Height = 180;

    [XvfbFact]
    public void TheMapsFirstFrameFillsTheWholeWindow()
    {
        PngPicture first = Shot(frames: 2);

        // The top rows of the map's first frame are sky, corner to corner (the clipped draw's corner included).
        foreach (int x in new[] { 0, Width / 2, Width - 1 })
            foreach (int y in new[] { 0, 1 })
                Assert.True(IsSkyTop(first[x, y]), $"pixel ({x}, {y}) of the map's first frame is {first[x, y]}, not the sky's top");
    }

    [XvfbFact]
    public void TheMapsFirstFrameDrawsTheTrackInItsOwnColours()
    {
        // The load's warm-up draws every switched-off piece, sprite and particle picture, additive sparks too, into the
        // window's own frame: a blend mode left behind would add the map's first frame onto the cleared sky, and the
        // wooden track straight ahead would turn the sky's blue.
        PngPicture first = Shot(frames: 2);
        int warm = 0, all = 0;
        for (int y = Height * 56 / 100; y < Height * 70 / 100; y++)
            for (int x = Width * 44 / 100; x < Width * 56 / 100; x++, all++)
                if (first[x, y].R > first[x, y].B) warm++;
        Assert.True(warm > all * 3 / 4, $"{warm} of {all} pixels of the track ahead in the map's first frame are warmer than blue");
    }

    private static PngPicture Shot(int frames)
    {
        var small = new SmallMapRun("First Frames", SmallMapRun.RedBlueSky);
        string shot = small.FileNamed("shot.png");
        small.Run(frames, Width, Height, "--screenshot", shot);
        PngPicture picture = PngPicture.Load(shot);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        return picture;
    }

    private static bool IsSkyTop((int R, int G, int B) c) => c.R > 0xE0 && c.G < 0x50 && c.B < 0x30;
}
