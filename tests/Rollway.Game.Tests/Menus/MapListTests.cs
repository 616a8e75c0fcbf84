/*
 * Opens the map list with different stored progress and checks the entries it builds and what
 * pressing one does. MAPS holds one digit per map, and the list turns it into a star bar and a
 * locked or open look. Entry indexes count from 0, while map numbers and LastMap count from 1 and
 * match the scene indexes, because scene 0 is the boot scene. Frames are stepped after a press,
 * since the list is built and a chosen map opened with a later step.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The map list through the real map scene of the shipped content (on a copy with four maps): what a new player and
/// a returning one see, choosing a map, opening it twice and while paused.
/// </summary>
public sealed class MapListTests
{
    [Fact]
    public void A_new_player_sees_only_map_1_unlocked_with_an_empty_star_bar_and_the_others_dark_and_deaf()
    {
        using var kit = new MapListKit(maps: 4);
        kit.OpenFromStart();
        Assert.True(MapListKit.IsOn(kit.Menu.menuMaps));
        Assert.False(MapListKit.IsOn(kit.Menu.menuStart));
        List<ItemButton> entries = kit.Entries;
        Assert.Equal(new[] { "Map #1", "Map #2", "Map #3", "Map #4" }, entries.Select(e => e.title!.Text));
        List<MapInfo> records = kit.Control.mapsInfo!.maps;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, entries[i].index);
            Assert.NotNull(records[i].image);
            Assert.Same(records[i].image, entries[i].imageItem!.Sprite);
            Assert.Equal("", entries[i].textBest!.Text);
        }

        ItemButton first = entries[0];
        Assert.Equal(0f, first.imageStars!.FillAmount);
        Assert.Same(kit.Panel.defaultMaterial, first.imageItem!.Material);
        Assert.NotEqual(MenuMaps.LockedBack, first.imageBack!.Color);
        foreach (ItemButton locked in entries.Skip(1))
        {
            Assert.Equal(MenuMaps.LockedBack, locked.imageBack!.Color);
            Assert.Same(kit.Panel.lockedMaterial, locked.imageItem!.Material);
            Assert.Equal(1f, locked.imageItem.Material!.Greyscale);
            // A locked entry's bar shows the preset fill from the map's record, 0.5, so a
            // half-full bar there says nothing about stars earned.
            Assert.Equal(MapListKit.Nota, locked.imageStars!.FillAmount);
        }

        // Index 2 is map 3, which is locked. The extra frames would give a wrongly accepted press
        // time to load a scene.
        kit.PressEntry(2);
        kit.Host.Step(3);
        Assert.Equal(1, kit.ActiveScene);
        Assert.True(MapListKit.IsOn(kit.Menu.menuMaps), "a locked entry leaves the list open");
        Assert.DoesNotContain(kit.Log, l => l.StartsWith(MenuMaps.SelectedLine, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("9111", 1f)]
    [InlineData("7111", 0.66f)]
    [InlineData("5111", 0.33f)]
    [InlineData("3111", MapListKit.Nota)] // a code the game never writes keeps the record's preset fill
    [InlineData("1111", 0f)]
    public void The_star_bar_follows_the_stored_progress_code(string stored, float fill)
    {
        // The first digit belongs to map 1, and the other three stay at 1 so that they play no
        // part in the result.
        using var kit = new MapListKit(maps: 4, stored: s => s.SetString("MAPS", stored));
        kit.OpenFromStart();
        ItemButton first = kit.Entries[0];
        Assert.Equal(fill, first.imageStars!.FillAmount, 3);
        Assert.Same(kit.Panel.defaultMaterial, first.imageItem!.Material);
    }

    [Fact]
    public void Pressing_the_fourth_entry_stores_it_as_the_last_map_and_opens_map_4()
    {
        // A 1 for each map makes the fourth entry open without any map having been finished.
        using var kit = new MapListKit(maps: 4, stored: s => s.SetString("MAPS", "1111"));
        kit.OpenFromStart();
        kit.PressEntry(3);
        Assert.Contains(MenuMaps.SelectedLine + "4", kit.Log);
        // The choice is already stored here, before the step that opens the map.
        Assert.Equal(4, kit.Host.Settings.GetInt("LastMap", -1));
        kit.Host.Step();
        Assert.Equal(4, kit.ActiveScene);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        Assert.Equal("LEVEL 4", kit.Menu.levelText!.Text);
    }

    [Fact]
    public void Opening_twice_gives_one_set_of_entries_and_the_list_also_opens_and_chooses_while_paused()
    {
        using var kit = new MapListKit(maps: 4, stored: s => s.SetString("MAPS", "1100"));
        kit.OpenFromStart();
        kit.PressButton("MenuMaps/Card/ButtonBack"); // back goes to the pause menu: the game is paused from here on
        Assert.True(MapListKit.IsOn(kit.Menu.menuPause));
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        kit.PressButton("MenuPause/Card/ButtonMaps");
        kit.Host.Step();
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        Assert.Equal(4, kit.Entries.Count);
        // Entries leaves out destroyed and switched-off children, so the raw child count is
        // checked as well; a second set left beside the first would make it 8.
        Assert.Equal(4, kit.Panel.content!.ChildCount);

        // Progress stored since the last showing appears at the next one.
        kit.Host.Settings.SetString("MAPS", "9710");
        kit.PressButton("MenuMaps/Card/ButtonBack");
        kit.PressButton("MenuPause/Card/ButtonMaps");
        kit.Host.Step();
        Assert.Equal(4, kit.Panel.content!.ChildCount);
        // The digits 9, 7, 1 and 0 in turn: full, two stars, open but empty, and locked with the
        // preset 0.5.
        Assert.Equal(new[] { 1f, 0.66f, 0f, MapListKit.Nota }, kit.Entries.Select(e => e.imageStars!.FillAmount));

        // The press is taken at time scale 0, and opening map 2 has to set the scale back to 1, or
        // the new map would start frozen.
        kit.PressEntry(1);
        kit.Host.Step();
        Assert.Equal(2, kit.ActiveScene);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
    }
}
