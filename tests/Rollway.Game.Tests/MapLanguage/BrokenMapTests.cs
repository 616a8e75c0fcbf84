/*
 * Boots the game on a private copy of the shipped content in which one bad line has been appended
 * to map 4, then checks the scene, the log, the notice and the settings.
 */
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.MapLanguage;

/// <summary>A shipped map file with a mistake: map 1 opens instead, the HUD says so, and nothing is stored for the broken map.</summary>
public class BrokenMapTests
{
    [Fact]
    public void A_map_with_a_mistake_opens_map_1_with_a_notice_and_stores_no_progress_for_it()
    {
        using var kit = new ContentKit(copyContent: true, editContent: folder =>
            File.AppendAllText(Path.Combine(folder, "scenes", "map4.map"), "\nleft radius=big\n"));
        // Stored before Boot so that the start goes for map 4; the check for 1 further down shows
        // that the fallback overwrites it.
        kit.Host.Settings.SetInt("LastMap", 4);
        kit.Boot();
        kit.Advance(1f);

        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.Contains(kit.Log, l => l.Contains("Scene 4 could not be loaded", StringComparison.Ordinal)
                                      && l.Contains("scenes/map4.map: line", StringComparison.Ordinal) && l.Contains("field 'radius': expected a number, got 'big'", StringComparison.Ordinal));
        NoticeBoard board = kit.One<NoticeBoard>();
        Assert.True(board.Showing);
        Assert.Equal("Map 4 could not be opened (see player.log); here is map 1", board.Text);
        Assert.False(kit.Host.Settings.HasKey("BestTime4"));
        Assert.Equal(1, kit.Host.Settings.GetInt("LastMap", -1));
        // The list counts from 0, so index 3 is map 4.
        Assert.Equal(0, kit.Game.Maps.maps[3].stars);
    }
}
