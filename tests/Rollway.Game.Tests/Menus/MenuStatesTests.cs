/*
 * Checks which menu panels, labels and icons each MenuControl call leaves showing, and what it
 * does to the time scale, the coins and the loaded scene. The central theory looks up an action in
 * Events by the name in a Table row, runs it on a loaded map, then compares the panels with that
 * row in the order Panels returns them. The other tests load a map of their own, some with coins
 * stored beforehand, because the start menu's hint is already decided once the map is loaded.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

public class MenuStatesTests
{
    // Panels in the order of the columns below: start, coins, game, pause, lose, finished, shop, maps.
    private static SceneObject[] Panels(MenuControl m) => new[]
    {
        m.menuStart!, m.menuCoins!, m.menuGame!, m.menuPause!, m.menuLose!, m.menuFinished!, m.menuSpheres!, m.menuMaps!,
    };

    /// <summary>
    /// The keys must match the first column of Table exactly, since the theory indexes this
    /// dictionary by that name and a missing one throws.
    /// </summary>
    private static readonly Dictionary<string, Action<MenuControl>> Events = new()
    {
        ["first joystick input"] = m => m.DisableMenuStart(),
        ["pause"] = m => m.ButtonPause(),
        ["resume"] = m => m.ButtonResume(),
        ["map list"] = m => m.ButtonMenuMaps(),
        ["shop"] = m => m.MenuSpheres(),
        ["fourth ball out"] = m => m.MenuLose(),
    };

    // 1 on, 0 off, '.' left as it was; the last column is the time scale afterwards ('.' unchanged).
    public static TheoryData<string, string> Table => new()
    {
        { "first joystick input", "00......|." },
        { "pause", ".111...0|0" },
        { "resume", ".0.0....|1" },
        { "map list", "00000001|." },
        { "shop", "0.0...1.|." },
        { "fourth ball out", ".1..1...|." },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_event_leaves_the_panels_of_its_row_and_the_others_as_they_were(string name, string row)
    {
        using var kit = new MapKit().LoadMap(1);
        // A row is eight panel marks, a bar and one scale mark: ".0.0....|1" turns coins and pause
        // off, leaves the other six alone and sets the scale to 1.
        string panels = row[..8];
        char scale = row[^1];
        // Both starting states are needed: a '.' is proven only if the panel keeps on as well as
        // off, and a 1 or 0 only if it also holds from the opposite state.
        foreach (bool before in new[] { true, false })
        {
            SceneObject[] all = Panels(kit.Menu);
            foreach (SceneObject p in all) p.SetActive(before);
            // Half speed is neither 0 nor 1, the scales a row can ask for, so an untouched scale
            // can be told from one that was set.
            kit.Runtime.Time.TimeScale = 0.5f;

            Events[name](kit.Menu);

            for (int i = 0; i < all.Length; i++)
            {
                bool expected = panels[i] == '.' ? before : panels[i] == '1';
                Assert.True(expected == all[i].ActiveSelf, $"{name}: {all[i].Name} should be {(expected ? "on" : "off")}");
            }
            // Subtracting '0' turns the digit character into its number, so '1' gives 1.
            float expectedScale = scale == '.' ? 0.5f : scale - '0';
            Assert.Equal(expectedScale, kit.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void Map_scene_start_shows_the_start_menu_with_coins_and_game_panel_only()
    {
        using var kit = new MapKit().LoadMap(1);
        // Set to true first, so that the false read at the end can only come from MenuStart.
        GameManager.firstMove = true;
        kit.Menu.MenuStart();

        Assert.Equal(new[] { true, true, true, false, false, false, false, false }, Panels(kit.Menu).Select(p => p.ActiveSelf));
        Assert.False(GameManager.firstMove);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void Start_menu_hint_shows_from_100_coins(int coins, bool shown)
    {
        using var kit = new MapKit(stored: s => s.SetInt("Coins", coins)).LoadMap(1);
        Assert.Equal(shown, kit.Menu.ballAvailable!.ActiveSelf);
        Assert.Equal(coins.ToString(), kit.Menu.textCoins!.Text);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Lose_menu_skip_needs_10_coins(int coins, bool interactable)
    {
        using var kit = new MapKit(stored: s => s.SetInt("Coins", coins)).LoadMap(1);
        kit.Menu.MenuLose();
        Assert.Equal(interactable, kit.Menu.buttonSkip!.Interactable);
    }

    [Fact]
    public void Skipping_with_10_coins_leaves_0_and_loads_the_next_map()
    {
        using var kit = new MapKit(stored: s => s.SetInt("Coins", 10)).LoadMap(1);
        kit.Menu.MenuLose();

        kit.Menu.ButtonSkipMap();
        Assert.True(kit.Menu.fadeWhite!.ActiveSelf);
        // The scene changes on the next step, not inside the button call.
        kit.Host.Step();

        Assert.Equal(2, kit.ActiveScene);
        Assert.Equal(0, GameManager.coins);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, kit.Settings.GetInt("Coins", -1));
    }

    [Fact]
    public void Reset_button_restores_normal_speed_and_reloads_the_map()
    {
        using var kit = new MapKit().LoadMap(2);
        kit.Menu.ButtonPause();

        kit.Menu.ButtonResetMap();
        kit.Host.Step();

        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        Assert.Equal(2, kit.ActiveScene);
        // The scene number alone would be 2 even without a reload; the count shows the first load
        // plus the one from the reset.
        Assert.Equal(2, kit.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Lost_ball_icons_follow_the_count_and_the_fourth_leaves_them()
    {
        using var kit = new MapKit().LoadMap(1);
        Sprite authored = new("on", new Texture("on", 1, 1));
        Image[] icons = { kit.Menu.out1!, kit.Menu.out2!, kit.Menu.out3! };
        foreach (Image i in icons) i.Sprite = authored;

        // The icons are not put back between rounds, so earlier ones must stay lost. At 4 the
        // condition holds for all three, the same picture as at 3.
        for (int lost = 1; lost <= 4; lost++)
        {
            GameManager.ballsOut = lost;
            kit.Menu.UpdateBallsOut();
            for (int i = 0; i < 3; i++)
                Assert.Same(i < lost ? kit.LostSprite : authored, icons[i].Sprite);
        }
    }

    [Fact]
    public void Checkpoint_notices_each_hide_two_seconds_after_their_own_start()
    {
        using var kit = new MapKit().LoadMap(1);

        kit.Menu.CheckPoint();
        kit.Advance(1f);
        kit.Menu.CheckPoint();
        Assert.True(kit.Menu.checkPoint!.ActiveSelf);
        // Now 1.95 seconds after the first notice, just short of its end; the next 0.1 takes it to
        // 2.05.
        kit.Advance(0.95f);
        Assert.True(kit.Menu.checkPoint.ActiveSelf);
        kit.Advance(0.1f);
        Assert.False(kit.Menu.checkPoint.ActiveSelf); // the first notice's end, one second after the second
    }

    [Fact]
    public void Level_labels_and_joystick_opacity()
    {
        using var kit = new MapKit().LoadMap(3);
        Assert.Equal("LEVEL 3", kit.Menu.levelText!.Text);
        Assert.Equal("LEVEL 3", kit.Menu.levelTextEnd!.Text);

        kit.Menu.UpdateJoyAlpha(0.25f);
        Assert.Equal(new Color(1, 1, 1, 0.25f), kit.Menu.joyBack!.Color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), kit.Menu.joyHandle!.Color);
    }
}
