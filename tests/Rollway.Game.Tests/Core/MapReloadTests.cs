using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Core;

/// <summary>
/// F5 with the developer keys, on a copy of the shipped content: an edit to the open map's file shows after the
/// press with the ball slot and type kept; an edit that breaks the file keeps the open map and says why; without the
/// developer keys F5 does nothing.
/// </summary>
public sealed class MapReloadTests
{
    private static string MapFile(ContentKit kit) => Path.Combine(kit.ContentCopy!, "scenes", "map1.map");

    /// <summary>Map 1's first row of coins, placed in its file by "at 12 coins 5 spacing=2.5".</summary>
    private const string FirstRow = "at 12 coins 5 spacing=2.5";

    /// <summary>Moves map 1's first row of coins 1.5 m to the right of the track's centre line, in its file.</summary>
    private static void MoveFirstRow(string file)
    {
        string text = File.ReadAllText(file);
        Assert.Contains(FirstRow + "\n", text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(FirstRow + "\n", FirstRow + " side=1.5\n", StringComparison.Ordinal));
    }

    /// <summary>The first coin of map 1's first row (the map starts heading along +z at x = 0).</summary>
    private static SceneObject Coin1(ContentKit kit) => kit.Runtime.Objects.Single(o => o.Name == "Coins 12 m #1 1" && !o.IsDestroyed);

    [Fact]
    public void F5_shows_an_edit_to_the_open_map_and_keeps_the_ball_slot_and_type()
    {
        using var kit = new ContentKit(copyContent: true);
        DeveloperMode.Enabled = true;
        kit.Boot();
        kit.Host.Step(5);
        MenuControl menus = kit.One<MenuControl>();
        menus.ButtonBall(2); // the third slot: a new player's third ball type
        int type = kit.One<Sphere>().TypeNumber;
        Assert.Equal(GameManager.option3, type);
        Assert.NotEqual(GameManager.option2, type); // a fresh map would start on the middle slot's type
        Assert.Equal(0f, Coin1(kit).Transform.Position.X, 3);
        int loads = kit.Runtime.Scenes.LoadCount;

        MoveFirstRow(MapFile(kit));
        kit.Host.TapKey(Key.F5);
        kit.Host.Step(2);

        Assert.Equal(loads + 1, kit.Runtime.Scenes.LoadCount);
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.Equal(1.5f, Coin1(kit).Transform.Position.X, 3);
        Assert.Equal(2, GameManager.currentBall);
        Assert.Equal(type, kit.One<Sphere>().TypeNumber);
        Assert.Contains(MapReload.ReloadedLine + "1 from its file", kit.Log);
    }

    [Fact]
    public void A_file_broken_by_the_edit_keeps_the_open_map_and_the_log_names_the_problem()
    {
        using var kit = new ContentKit(copyContent: true);
        DeveloperMode.Enabled = true;
        kit.Boot();
        kit.Host.Step(5);
        SceneObject coin = Coin1(kit);
        int loads = kit.Runtime.Scenes.LoadCount;

        File.WriteAllText(MapFile(kit), "straight 40\nstrait 10\n");
        kit.Host.TapKey(Key.F5);
        kit.Host.Step(2);

        Assert.Equal(loads, kit.Runtime.Scenes.LoadCount);
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.False(coin.IsDestroyed);
        string line = Assert.Single(kit.Log, l => l.StartsWith("<DEV> Map 1 could not be reloaded (", StringComparison.Ordinal));
        Assert.Contains("scenes/map1.map: line 2: unknown piece 'strait'", line);

        // Fixed again, the next F5 reads it.
        File.Copy(Path.Combine(GameContent.DefaultFolder, "scenes", "map1.map"), MapFile(kit), overwrite: true);
        kit.Host.TapKey(Key.F5);
        kit.Host.Step(2);
        Assert.Equal(loads + 1, kit.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Without_the_developer_keys_F5_reloads_nothing()
    {
        using var kit = new ContentKit(copyContent: true);
        kit.Boot();
        kit.Host.Step(5);
        int loads = kit.Runtime.Scenes.LoadCount;
        MoveFirstRow(MapFile(kit));
        kit.Host.TapKey(Key.F5);
        kit.Host.Step(2);
        Assert.Equal(loads, kit.Runtime.Scenes.LoadCount);
        Assert.Equal(0f, Coin1(kit).Transform.Position.X, 3);
    }
}
