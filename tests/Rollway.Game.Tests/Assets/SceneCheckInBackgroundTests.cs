/*
 * Runs the whole game on edited content to see how broken maps are reported. Each test gives
 * ContentKit a callback that damages the content folder, then boots the game and reads its log and
 * its SceneLoadFellBack flag. One test covers a listed map with no file, the other a map file with
 * a bad value.
 */
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Assets;

/// <summary>
/// The maps checked on a worker thread while the game plays: the problems reach the log once, and maps loaded on the
/// game's thread meanwhile open as themselves.
/// </summary>
public sealed class SceneCheckInBackgroundTests
{
    [Fact]
    public async Task The_check_on_a_worker_logs_a_missing_map_once_while_maps_load_on_the_game_thread()
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder =>
        {
            string build = Path.Combine(folder, "build.json");
            // The extra name directly follows map 21, so it takes index 22, the number expected in
            // the log line below.
            File.WriteAllText(build, File.ReadAllText(build).Replace("\"map21.map\"", "\"map21.map\", \"map99.map\"", StringComparison.Ordinal));
        });
        kit.Boot();
        // Not awaited yet, so the loads below can overlap with the check.
        Task<int> check = kit.Game.CheckScenesInBackground(kit.Runtime.Log);
        foreach (int map in new[] { 2, 5, 9, 14, 21 })
        {
            kit.Runtime.Scenes.Load(map);
            kit.Host.Step(3);
            Assert.Equal(map, kit.Runtime.Scenes.ActiveIndex);
        }

        Assert.Equal(22, await check);
        string line = Assert.Single(kit.Log, l => l.Contains("map99.map", StringComparison.Ordinal));
        Assert.StartsWith("<START> Scene 22 cannot be loaded (scenes/map99.map: the file does not exist", line, StringComparison.Ordinal);
        Assert.False(kit.Game.SceneLoadFellBack, "every map loaded opened as asked");
    }

    [Fact]
    public void Preparing_the_first_scenes_leaves_a_broken_map_1_to_its_load_and_reports_nothing()
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder =>
        {
            string map1 = Path.Combine(folder, "scenes", "map1.map");
            // A negative width makes the map unloadable while its file still exists.
            File.WriteAllText(map1, File.ReadAllText(map1).Replace("width=7", "width=-7", StringComparison.Ordinal));
        });
        // Must come before Boot: preparing meets the broken map first and has to stay quiet,
        // leaving the fallback to the real load.
        kit.Game.PrepareFirstScenes(2);
        Assert.Empty(kit.Game.SceneProblems);
        kit.Boot();
        Assert.True(kit.Game.SceneLoadFellBack, "the boot's load of map 1 fell back to the notice");
    }
}
