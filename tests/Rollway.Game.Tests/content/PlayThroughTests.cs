/*
 * Steps the game frame by frame while TrackPilot steers, then reads the outcome from GameManager's
 * shared state, the menus and the stored settings. Each loop stops at a game event or at a frame
 * limit, so a ball that gets stuck fails an assertion instead of hanging the run. Settings that
 * pick the map and ball are stored before Boot.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>The shipped maps played headless to the end by the scripted pilot, on a fresh data folder.</summary>
public class PlayThroughTests
{
    [Fact]
    public void Map_1_played_to_the_finish_without_a_fall_pays_12_coins_gives_three_stars_and_opens_map_2()
    {
        using var kit = new ContentKit().Boot();
        kit.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>();
        Sphere ball = kit.One<Sphere>();
        MenuControl menu = kit.One<MenuControl>();

        int coinsAtFinish = -1;
        for (int frame = 0; frame < 60 * 90 && !(menu.buttonNextFinish?.ActiveInHierarchy ?? false); frame++)
        {
            kit.Host.Step();
            // Taken in the first frame that reports the finish, before the reward is added, so the
            // later difference is the reward alone: 10 collected coins must end as 22.
            if (ball.finished && coinsAtFinish < 0) coinsAtFinish = GameManager.coins;
        }

        Assert.True(ball.finished, "the ball reached the finish line");
        Assert.Equal(0, GameManager.ballsOut);
        Assert.True(coinsAtFinish >= 10, $"the track's coins were collected on the way ({coinsAtFinish})");
        Assert.Equal(coinsAtFinish + 12, GameManager.coins);
        Assert.Equal(GameManager.coins, kit.Host.Settings.GetInt("Coins", -1));
        Assert.Equal(1f, menu.endStars!.FillAmount);
        Assert.True(menu.endStars.Enabled && menu.endStarsBack!.Enabled);
        // One digit per map: 9 for map 1 after this finish, 1 for map 2, now open.
        Assert.Equal("91", kit.Host.Settings.GetString("MAPS", ""));
        Assert.Equal(new[] { 9, 1 }, kit.Game.Maps.maps.Select(m => m.stars));

        menu.buttonNextFinish!.GetComponent<Button>()!.Click();
        kit.Host.Step();
        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.Equal(2, kit.Host.Settings.GetInt("LastMap", -1));
        Assert.Equal("LEVEL 2", GameManager.menuControl!.levelText!.Text);
    }

    [Theory]
    [InlineData(1, true)]    // bowling ball
    [InlineData(4, true)]    // stone
    [InlineData(0, false)]   // basketball
    public void On_map_2_heavy_balls_go_through_the_glass_and_the_basketball_does_not(int ballType, bool breaks)
    {
        using var kit = new ContentKit();
        kit.Host.Settings.SetInt("LastMap", 2);
        kit.Host.Settings.SetInt("OPT2", ballType);
        kit.Boot();
        kit.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>().sideOffset = -1.6f;
        SceneObject first = kit.Runtime.FindByName("Glass1")!;

        // The pilot aims at the left half of the track, straight into the first pane.
        ControlBalls control = kit.One<ControlBalls>();
        Sphere ball = kit.One<Sphere>();
        for (int frame = 0; frame < 60 * 40 && control.trackT < 0.26f; frame++) kit.Host.Step();
        // Tells a ball that never arrived within 2400 frames from one that arrived and was
        // stopped.
        Assert.True(control.trackT >= 0.26f, $"the ball reached the panes (track position {control.trackT:0.00})");
        // Leaves time for the pane to give way or hold; a broken pane is one whose object is
        // switched off.
        kit.Advance(6f);

        Assert.Equal(0, GameManager.ballsOut);
        Assert.Equal(breaks, !first.ActiveSelf);
        if (breaks) Assert.True(ball.Transform.Position.Z > first.Transform.Position.Z, "the heavy ball went on through the pane");
        else Assert.True(ball.Transform.Position.Z < first.Transform.Position.Z, "the basketball is held back by the pane");
    }
}
