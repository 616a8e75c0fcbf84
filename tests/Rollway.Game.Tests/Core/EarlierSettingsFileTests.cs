using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Core;

/// <summary>A settings file as the game has always written it keeps its meaning when the map and ball lists are read from content files.</summary>
public class EarlierSettingsFileTests
{
    // Written by the settings store of the build before the record files: keys sorted, ints and strings apart.
    private const string SettingsFile = """
        {
          "version": 1,
          "ints": {
            "Coins": 245,
            "LastMap": 2,
            "OPT1": 3,
            "OPT2": 4,
            "OPT3": 8
          },
          "floats": {},
          "strings": {
            "MAPS": "97",
            "SPHERES": "1101100011"
          }
        }
        """;

    [Fact]
    public void The_game_boots_into_the_stored_map_with_the_stored_coins_slots_progress_and_balls()
    {
        using var kit = new ContentKit(settingsFile: SettingsFile).Boot();

        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.Equal(2, GameManager.currentLevel);
        Assert.Equal(245, GameManager.coins);
        Assert.Equal("245", kit.One<MenuControl>().textCoins!.Text);
        Assert.Equal((3, 4, 8), (GameManager.option1, GameManager.option2, GameManager.option3));
        // The file knew two maps; the maps added since keep their records' start (no stars, locked), but for the next one.
        int later = kit.Game.Maps.maps.Count - 2;
        Assert.True(later > 0, "maps were added since the file was written");
        // Map 2 was finished when it was the last map: the map after it is open now, as that finish would open it.
        Assert.Equal(new[] { 9, 7, 1 }.Concat(Enumerable.Repeat(0, later - 1)), kit.Game.Maps.maps.Select(m => m.stars));
        Assert.Equal(new[] { true, true, true }.Concat(Enumerable.Repeat(false, later - 1)), kit.Game.Maps.maps.Select(m => m.available));
        // The ball starts with the middle slot's type: the stone.
        Sphere ball = kit.One<Sphere>();
        Assert.Equal(Sphere.Mode.stone, ball.mode);
        Assert.Equal(1500f, ball.GetComponent<Rollway.Engine.RigidBody>()!.Mass);
        Assert.Equal(new[] { "BEACH BALL", "STONE", "ALIEN" },
            new[] { kit.One<MenuControl>().textBall1!.Text, kit.One<MenuControl>().textBall2!.Text, kit.One<MenuControl>().textBall3!.Text });

        kit.One<MenuControl>().MenuSpheres();
        kit.Host.Step();
        Assert.Equal(new[] { true, true, false, true, true, false, false, false, true },
            kit.Game.Spheres.spheres.Select(s => s.available));
        Assert.Contains("<<LOAD>> End: 9", kit.Log);

        // Written back, each string has one character per record, as before.
        kit.One<MenuControl>().SaveMapsInfo();
        kit.One<MenuSpheres>().SaveSpheres();
        Assert.Equal("971" + new string('0', later - 1), kit.Host.Settings.GetString("MAPS", ""));
        Assert.Equal("110110001", kit.Host.Settings.GetString("SPHERES", ""));
    }
}
