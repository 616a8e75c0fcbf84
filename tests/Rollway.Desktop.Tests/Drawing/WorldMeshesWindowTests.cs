namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// The small map's first frames in a real window: the row of coins a few metres ahead of the ball, drawn each on its own
/// between the merged track and the see-through pane, shows in its gold, so meshes drawn one after another keep their
/// own colour, texture and program, and nothing in view is left out as if it were outside it.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WorldMeshesWindowTests
{
    private const int Width = 640, Height = 360;

    [XvfbFact]
    public void TheCoinsAheadOfTheBallShowInTheirGold()
    {
        var small = new SmallMapRun("Coin Check", SmallMapRun.RedBlueSky);
        string shot = small.FileNamed("shot.png");
        small.Run(20, Width, Height, "--screenshot", shot);
        PngPicture screen = PngPicture.Load(shot);
        Assert.Equal((Width, Height), (screen.Width, screen.Height));

        // The coins stand in the middle of the view, above the ball and below the HUD's top row. Neither the wood of
        // the track (more red than green), the sky (red to blue) nor the ground (blue) is this gold.
        int gold = 0, wood = 0;
        for (int y = Height / 4; y < Height / 2; y++)
        {
            for (int x = Width / 3; x < Width * 2 / 3; x++)
            {
                (int r, int g, int b) = screen[x, y];
                if (r > 120 && g > 0.7f * r && g < 0.92f * r && b < 0.25f * r) gold++;
                else if (r > 60 && g > 0.5f * r && g < 0.7f * r && b < 0.4f * r) wood++;
            }
        }
        Assert.True(wood > 1000, $"the track does not show in the middle of the view ({wood} pixels of wood)");
        Assert.True(gold > 150, $"the coins ahead show in {gold} gold pixels only");
    }
}
