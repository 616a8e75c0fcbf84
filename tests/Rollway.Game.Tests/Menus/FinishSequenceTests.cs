/*
 * Checks the timed steps that follow the controller's FinishedMap, called directly instead of
 * rolling a ball into the finish. A test loads a map in a MapKit, may set the static
 * GameManager.ballsOut to choose the result, calls FinishedMap and advances game time to points
 * between the steps. The bonus is credited and saved at 0.5 seconds, then the bonus coins appear
 * one by one, and the stars and the next-map button come with the last of them. A player who
 * leaves in between therefore keeps the coins but not the stars.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

public class FinishSequenceTests
{
    /// <summary>
    /// Counts the coins in the scene, switched-off ones included. It does not tell bonus coins from
    /// others, so the counts below hold on a map without coins of its own.
    /// </summary>
    private static int BonusCoinsMade(MapKit kit)
    {
        var coins = new List<Coin>();
        kit.Runtime.FindAllIncludingInactive(coins);
        return coins.Count;
    }

    /// <summary>
    /// The bonus is 12 less 3 for each lost ball, but not below 0: two lost balls give 12 - 6 = 6.
    /// The progress code is 9, 7 or 5 for three, two or one star, and stays at 5 from two lost
    /// balls upwards.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 9, 1.0f)]
    [InlineData(1, 9, 7, 0.66f)]
    [InlineData(2, 6, 5, 0.33f)]
    [InlineData(3, 3, 5, 0.33f)]
    [InlineData(4, 0, 5, 0.33f)]
    [InlineData(5, 0, 5, 0.33f)] // a bonus of -3 would take coins away for finishing; nothing is credited
    public void Finish_credits_the_bonus_at_half_a_second_flies_it_in_and_records_the_stars(int lost, int credited, int code, float fill)
    {
        using var kit = new MapKit(mapScenes: 3, stored: s => s.SetInt("Coins", 20)).LoadMap(1);
        // Set once the map is loaded and before the finish that is scored from it.
        GameManager.ballsOut = lost;

        kit.Control.FinishedMap();
        Assert.False(kit.Menu.menuGame!.ActiveSelf);
        Assert.False(kit.Menu.endStars!.Enabled);
        Assert.False(kit.Menu.endStarsBack!.Enabled);

        // 0.45 and 0.55 seconds lie on either side of the credit at 0.5, so the check does not
        // hang on the exact frame.
        kit.Advance(0.45f);
        Assert.Equal(20, GameManager.coins);
        Assert.False(kit.Menu.menuFinished!.ActiveSelf);

        kit.Advance(0.1f); // 0.55 s
        Assert.Equal(20 + credited, GameManager.coins);
        Assert.Equal(20 + credited, kit.Settings.GetInt("Coins", 0));
        Assert.True(kit.Menu.menuFinished.ActiveSelf);
        Assert.False(kit.Menu.buttonNextFinish!.ActiveSelf);
        Assert.Equal((20 + credited).ToString(), kit.Menu.textCoins!.Text); // a coin panel still up shows the credit at once

        // coin k appears 0.75 + 0.1 k s after the finish; the end steps run with the last one
        for (int k = 1; k <= credited; k++)
        {
            kit.Advance(k == 1 ? 0.25f : 0.1f); // 0.80, 0.90, ...: half a step after coin k - 1
            Assert.Equal(k - 1, BonusCoinsMade(kit));
            Assert.False(kit.Menu.buttonNextFinish.ActiveSelf);
        }
        // With no bonus the loop did not run and the time is still 0.55, so 0.25 leads to 0.80,
        // past the end at 0.75. With 12 coins the loop stopped at 1.90, and 0.1 leads to 2.00,
        // past the last coin at 1.95.
        kit.Advance(credited == 0 ? 0.25f : 0.1f);
        Assert.Equal(credited, BonusCoinsMade(kit));

        Assert.True(kit.Menu.buttonNextFinish.ActiveSelf);
        Assert.True(kit.Menu.menuCoins!.ActiveSelf);
        Assert.Equal((20 + credited).ToString(), kit.Menu.textCoins.Text);
        Assert.True(kit.Menu.endStars.Enabled);
        Assert.True(kit.Menu.endStarsBack.Enabled);
        Assert.Equal(fill, kit.Menu.endStars.FillAmount);
        Assert.Equal(code, kit.Maps.maps[0].stars);
        // Finishing map 1 opens map 2 with code 1, while map 3 stays locked at 0; three lost balls
        // thus store 510.
        Assert.Equal(1, kit.Maps.maps[1].stars);
        Assert.Equal(code + "10", kit.Settings.GetString("MAPS", ""));
        Assert.Contains("<MENU> CompletedMap: 1 stars: " + code, kit.Log.Lines);
        Assert.Contains("<SAVE MAPS> => " + code + "10", kit.Log.Lines);
        Assert.Equal(0, kit.Lines(MenuControl.MapsEndLine));
    }

    [Fact]
    public void Without_a_lost_ball_the_sequence_ends_at_1_95_seconds()
    {
        using var kit = new MapKit().LoadMap(1);
        kit.Control.FinishedMap();

        // The last coin is due at 0.75 + 0.1 x 12 = 1.95, so looking at 1.93 and 1.97 pins the end
        // to within 0.04 seconds.
        kit.Advance(1.93f);
        Assert.False(kit.Menu.buttonNextFinish!.ActiveSelf);
        Assert.Equal(11, BonusCoinsMade(kit));
        kit.Advance(0.04f);
        Assert.True(kit.Menu.buttonNextFinish.ActiveSelf);
        Assert.Equal(12, BonusCoinsMade(kit));
    }

    [Fact]
    public void A_better_earlier_result_is_kept_and_a_finished_next_map_is_left_alone()
    {
        using var kit = new MapKit(mapScenes: 3, stored: s => s.SetString("MAPS", "977")).LoadMap(2);
        // Three lost balls earn code 5 and 12 - 9 = 3 coins. Map 2 already holds the better 7, and
        // map 3's 7 must not fall back to 1, the code of a map just opened.
        GameManager.ballsOut = 3;

        kit.Control.FinishedMap();
        kit.Advance(3f);

        Assert.Equal(new[] { 9, 7, 7 }, kit.Maps.maps.Select(m => m.stars));
        Assert.Equal(0.33f, kit.Menu.endStars!.FillAmount); // the menu shows this run's star
        Assert.Equal(3, GameManager.coins);
        Assert.Equal("977", kit.Settings.GetString("MAPS", ""));
    }

    [Fact]
    public void Finishing_the_last_map_logs_the_end_line_flashes_the_fade_and_unlocks_nothing()
    {
        using var kit = new MapKit(mapScenes: 2, stored: s => s.SetString("MAPS", "71")).LoadMap(2);
        // One lost ball earns code 7, so 71 becomes 77, with no third digit because there is no
        // further map to open.
        GameManager.ballsOut = 1;

        kit.Control.FinishedMap();
        kit.Advance(3f);

        Assert.Contains(MenuControl.MapsEndLine, kit.Log.Lines);
        Assert.Equal("<color=blue><b>FIM JOGO - SEM MAPAS EXTRA!</b></color>", MenuControl.MapsEndLine);
        Assert.True(kit.Menu.fadeWhite!.ActiveSelf);
        Assert.Equal("77", kit.Settings.GetString("MAPS", ""));
    }

    [Fact]
    public void Leaving_during_the_coin_flight_keeps_the_bonus_but_records_no_stars()
    {
        using var kit = new MapKit(mapScenes: 2).LoadMap(1);
        kit.Control.FinishedMap();
        // One second lies after the credit at 0.5 and before the stars at 1.95.
        kit.Advance(1f);

        kit.Control.ReloadScene();
        // Runs past the point where the sequence would have ended, so one that outlived the reload
        // would show in the log and in MAPS.
        kit.Advance(2f);

        Assert.Equal(12, kit.Settings.GetInt("Coins", 0));
        Assert.Equal(12, GameManager.coins);
        Assert.Equal(0, kit.Lines("<MENU> CompletedMap: "));
        Assert.False(kit.Settings.HasKey("MAPS"));
        Assert.Equal(new[] { 1, 0 }, kit.Maps.maps.Select(m => m.stars));
    }

    [Fact]
    public void Each_bonus_coin_starts_4_units_in_front_of_the_camera_on_a_whole_unit_grid_and_flies_to_the_ball()
    {
        using var kit = new MapKit(withBall: true).LoadMap(1);
        Transform cam = kit.Camera!.Transform;
        kit.Control.FinishedMap();

        // Holds the coins already measured, so that a coin is checked in its first frame and
        // skipped in later ones.
        var seen = new HashSet<Coin>();
        var coins = new List<Coin>();
        for (int frame = 0; frame < 300 && seen.Count < 12; frame++)
        {
            kit.Host.Step();
            coins.Clear();
            kit.Runtime.FindAllIncludingInactive(coins);
            foreach (Coin c in coins)
            {
                if (!seen.Add(c)) continue;
                // checked in the frame the coin appears, before its flight moves it
                System.Numerics.Vector3 local = cam.InverseTransformPoint(c.Transform.Position);
                // In camera space the start position reads as plain numbers: Z is the distance in
                // front, X and Y lie between -3 and 2. Comparing X and Y with their rounded values
                // shows that they are whole.
                Assert.Equal(4f, local.Z, 3);
                Assert.Contains(MathF.Round(local.X), new[] { -3f, -2f, -1f, 0f, 1f, 2f });
                Assert.Contains(MathF.Round(local.Y), new[] { -3f, -2f, -1f, 0f, 1f, 2f });
                Assert.Equal(MathF.Round(local.X), local.X, 3);
                Assert.Equal(MathF.Round(local.Y), local.Y, 3);
                Assert.False(c.GetComponent<Collider>()!.Enabled); // collected: it can no longer be touched
            }
        }
        Assert.Equal(12, seen.Count);
    }
}
