using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Tools;

/// <summary>
/// The autoplay that plays the whole game, on the shipped maps: the scripted pilot finishes map 1 and the next map
/// opens with no input; after the game's end card it goes round again from map 1.
/// </summary>
public sealed class AutoplayNextTests
{
    private static AutoplayNext Autoplay(ContentKit kit)
    {
        SceneObject pilot = kit.Runtime.CreateObject("Pilot");
        pilot.AddComponent<TrackPilot>();
        AutoplayNext next = pilot.AddComponent<AutoplayNext>();
        kit.Runtime.KeepAcrossLoads(pilot);
        return next;
    }

    [Fact]
    public void After_map_1s_finish_map_2_opens_without_input()
    {
        using var kit = new ContentKit();
        kit.Boot();
        Autoplay(kit);
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        // Twice the longest play a map is meant to take, in game time.
        for (int frame = 0; frame < 300 * 60 && kit.Runtime.Scenes.ActiveIndex == 1; frame++) kit.Host.Step();

        Assert.True(kit.Runtime.Scenes.ActiveIndex == 2, "map 2 opened; last lines: " + string.Join(" | ", kit.Log.TakeLast(8)));
        Assert.Contains(AutoplayNext.PressedLine + "ButtonNextFinish", kit.Log);
        Assert.Contains("<MENU> CompletedMap: 1 stars: 9", kit.Log);
        Assert.Equal(2, StoredProgress.LoadLastMap(kit.Host.Settings));
    }

    [Fact]
    public void After_the_last_maps_end_card_it_opens_map_1_through_the_map_list()
    {
        using var kit = new ContentKit();
        kit.Boot();
        AutoplayNext next = Autoplay(kit);
        int last = kit.Runtime.Scenes.Count - 1;
        kit.Runtime.Scenes.Load(last);
        kit.Host.Step(2);
        // What the next-map button does on the last map.
        kit.One<MenuControl>().MenuGameEnd();
        for (int frame = 0; frame < 10 * 60 && kit.Runtime.Scenes.ActiveIndex == last; frame++) kit.Host.Step();

        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.Contains("<MAP MENU> Selected map: 1", kit.Log);
        Assert.True(next.waitSeconds > 0f);
    }
}
