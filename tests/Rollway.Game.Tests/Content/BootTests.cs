/*
 * Boots the whole game headless through ContentKit and checks which map opens, what the log says
 * and what is stored as the last map. Anything a test prepares must be in place before Boot, which
 * loads scene 0 and runs the frame that opens the map. Damaged maps are made in a copy of the
 * content, edited before it is loaded.
 */
namespace Rollway.Game.Tests.Content;

public class BootTests
{
    [Fact]
    public void A_fresh_data_folder_boots_into_map_1_and_the_log_begins_with_the_boot_line()
    {
        using var kit = new ContentKit().Boot();

        // Index 0 is the boot scene, so a map's number is also its scene index.
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.Equal("<START> Load last map: 1", kit.Log[0]);
        Assert.Equal(1, GameManager.currentLevel);
        Assert.NotNull(GameManager.control);
        Assert.NotNull(GameManager.menuControl);
        Assert.NotNull(GameManager.cameraControl);
        Assert.Equal("LEVEL 1", GameManager.menuControl!.levelText!.Text);
        kit.Advance(1f);
        Assert.DoesNotContain(kit.Log, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase) || l.Contains("could not", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_boot_opens_the_stored_last_map()
    {
        using var kit = new ContentKit();
        kit.Host.Settings.SetInt("LastMap", 2);
        kit.Boot();

        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.Equal("<START> Load last map: 2", kit.Log[0]);
    }

    [Theory]
    [InlineData("missing", "scenes/map2.map: the file does not exist")]
    [InlineData("broken", "scenes/map2.map: line 4: unknown piece 'corkscrew'")]
    public void A_map_file_that_cannot_be_read_logs_why_and_opens_map_1(string damage, string why)
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder =>
        {
            string map2 = Path.Combine(folder, "scenes", "map2.map");
            if (damage == "missing") File.Delete(map2);
            else File.WriteAllText(map2, "map \"Broken\"\nstart height=20\nstraight 40\ncorkscrew 12\nat 20 checkpoint\n");
        });
        kit.Host.Settings.SetInt("LastMap", 2);
        kit.Boot();

        Assert.Contains(kit.Log, l => l.StartsWith("<START> Scene 2 could not be loaded (" + why, StringComparison.Ordinal));
        // Boot's own frame logs the failure; the fallback map is checked after one more.
        kit.Host.Step();
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        // The stored number is replaced too, so the next start does not ask for the unreadable map
        // again; the −1 default would reveal a missing entry.
        Assert.Equal(1, kit.Host.Settings.GetInt("LastMap", -1));
        Assert.Equal("LEVEL 1", GameManager.menuControl!.levelText!.Text);
        Assert.NotNull(GameManager.control);
        Assert.NotNull(kit.Runtime.FindWithTag("Finished"));
        kit.Advance(0.5f);
    }

    [Fact]
    public void When_no_map_can_be_read_a_scene_says_so_instead_of_failing()
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder =>
        {
            // Map 1, the usual fallback, goes as well, while the boot scene is a .json file and
            // stays, so start-up still runs.
            foreach (string map in Directory.GetFiles(Path.Combine(folder, "scenes"), "*" + MapCompiler.Extension)) File.Delete(map);
        });
        kit.Boot();

        Assert.Contains(kit.Log, l => l.StartsWith("<START> The game's scenes could not be loaded: ", StringComparison.Ordinal));
        Assert.NotNull(kit.Runtime.FindByName("Canvas/Message"));
        // Nothing is asserted after this: only an exception thrown out of these frames could fail
        // the test here.
        kit.Advance(0.5f);
    }
}
