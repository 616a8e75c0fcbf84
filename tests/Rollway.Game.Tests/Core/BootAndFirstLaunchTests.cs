/*
 * Checks what the game reads from the settings store at boot and at map start, and what that
 * leaves in GameManager, the map list, the menu labels and the log. Each test can seed the store
 * through MapKit's stored callback, then enters either through the boot scene with BootGame or
 * straight into a map with LoadMap. GameManager's values are static, so they are read without
 * going through the kit.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Core;

public class BootAndFirstLaunchTests
{
    [Fact]
    public void First_launch_opens_map_1_with_fresh_progress()
    {
        using var kit = new MapKit(mapScenes: 3).BootGame();

        Assert.Equal(1, kit.ActiveScene);
        Assert.Equal("<START> Load last map: 1", kit.Log.Lines.First());
        Assert.Equal(1, GameManager.currentLevel);
        Assert.Equal(1, kit.Settings.GetInt("LastMap", -1));
        Assert.Equal(0, GameManager.coins);
        Assert.Equal(0, GameManager.ballsOut);
        Assert.Equal((0, 1, 2), (GameManager.option1, GameManager.option2, GameManager.option3));
        Assert.True(GameManager.mapsLoaded);
        // An open map without a finish holds 1 star and a locked one 0, so the star list and the
        // available flags have to agree.
        Assert.Equal(new[] { 1, 0, 0 }, kit.Maps.maps.Select(m => m.stars));
        Assert.Equal(new[] { true, false, false }, kit.Maps.maps.Select(m => m.available));
        Assert.Same(kit.Control, GameManager.control);
        Assert.Same(kit.Menu, GameManager.menuControl);
        Assert.Equal("LEVEL 1", kit.Menu.levelText!.Text);
        Assert.Equal("0", kit.Menu.textCoins!.Text);
        Assert.Equal("Ball 1", kit.Menu.textBall2!.Text);
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    [InlineData(0, 1, true)]    // the boot scene itself
    [InlineData(-4, 1, true)]
    [InlineData(4, 1, true)]    // a map removed since it was stored
    [InlineData(99, 1, true)]
    public void Boot_opens_the_stored_last_map_or_map_1_when_it_names_no_map(int stored, int opened, bool complains)
    {
        // With three map scenes the valid numbers are 1 to 3. A stored 99 logs one complaint,
        // opens map 1 and is overwritten by 1.
        using var kit = new MapKit(mapScenes: 3, stored: s => s.SetInt("LastMap", stored)).BootGame();

        Assert.Equal(opened, kit.ActiveScene);
        Assert.Contains("<START> Load last map: " + opened, kit.Log.Lines);
        Assert.Equal(complains ? 1 : 0, kit.Lines("<START> Stored last map " + stored + " is not a map scene"));
        Assert.Equal(opened, kit.Settings.GetInt("LastMap", -1));
    }

    [Fact]
    public void Stored_slots_are_loaded_and_a_slot_naming_no_ball_falls_back_to_its_default()
    {
        // Nine ball records make 0 to 8 valid: 8 is the highest that is kept, while 12 and -1 fall
        // just outside on either side.
        using var kit = new MapKit(ballRecords: 9, stored: s =>
        {
            s.SetInt("OPT1", 12);
            s.SetInt("OPT2", 8);
            s.SetInt("OPT3", -1);
        }).LoadMap(1);

        Assert.Equal((0, 8, 2), (GameManager.option1, GameManager.option2, GameManager.option3));
        Assert.Contains("<CTRL> Slot OPT1 holds 12, which is no ball; using 0", kit.Log.Lines);
        Assert.Contains("<CTRL> Slot OPT3 holds -1, which is no ball; using 2", kit.Log.Lines);
        Assert.Equal(0, kit.Lines("<CTRL> Slot OPT2"));
        Assert.Equal(new[] { "Ball 0", "Ball 8", "Ball 2" }, new[] { kit.Menu.textBall1!.Text, kit.Menu.textBall2!.Text, kit.Menu.textBall3!.Text });
        Assert.Equal(12, kit.Settings.GetInt("OPT1", 0)); // the stored value is not rewritten
    }

    [Fact]
    public void Map_start_loads_the_balance_and_zeroes_lost_balls_but_maps_are_decoded_once_per_run()
    {
        using var kit = new MapKit(mapScenes: 2, stored: s =>
        {
            s.SetInt("Coins", 37);
            s.SetString("MAPS", "97");
        }).LoadMap(1);
        // Both values are altered in memory only. The next map start must clear the 3, but must
        // leave the 5, which a second decoding of "97" would turn back into 7.
        GameManager.ballsOut = 3;
        kit.Maps.maps[1].stars = 5;

        kit.Control.NextScene();
        kit.Host.Step();

        Assert.Equal(2, kit.ActiveScene);
        Assert.Equal(37, GameManager.coins);
        Assert.Equal(0, GameManager.ballsOut);
        Assert.Equal("37", kit.Menu.textCoins!.Text);
        Assert.Equal(5, kit.Maps.maps[1].stars); // the in-memory list is kept; "MAPS" is not read again
        Assert.Equal(1, kit.Lines("<< LOAD MAPS >> String: "));
        Assert.Equal(2, kit.Settings.GetInt("LastMap", -1));
    }
}
