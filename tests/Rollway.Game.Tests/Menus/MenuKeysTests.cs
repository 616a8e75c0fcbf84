/*
 * Drives the MenuKeys component with simulated key taps and reads the result from the pause menu,
 * the time scale and GameManager's static ball index. LoadWithKeys adds the component to the
 * menu's own object and wires the three slot buttons to ButtonBall, so a press on a slot ends in a
 * selected ball.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

public class MenuKeysTests
{
    private static MapKit LoadWithKeys()
    {
        var kit = new MapKit(withBall: true).LoadMap(1);
        kit.Menu.SceneObject.AddComponent<MenuKeys>();
        SceneObject[] slots = { kit.Menu.buttonBall1!, kit.Menu.buttonBall2!, kit.Menu.buttonBall3! };
        for (int i = 0; i < slots.Length; i++)
        {
            // Each handler needs its own copy: a for loop shares one variable, so lambdas
            // capturing i would all pass 3.
            int slot = i;
            slots[i].GetComponent<Button>()!.Clicked += () => kit.Menu.ButtonBall(slot);
        }

        return kit;
    }

    [Fact]
    public void Escape_pauses_play_and_a_second_press_resumes()
    {
        using MapKit kit = LoadWithKeys();

        kit.Host.TapKey(Key.Escape);
        Assert.True(kit.Menu.menuPause!.ActiveSelf);
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);

        kit.Host.TapKey(Key.Escape);
        Assert.False(kit.Menu.menuPause.ActiveSelf);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Escape_does_not_pause_over_the_lose_menu()
    {
        using MapKit kit = LoadWithKeys();
        kit.Menu.MenuLose();

        kit.Host.TapKey(Key.Escape);

        Assert.False(kit.Menu.menuPause!.ActiveSelf);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Number_keys_press_the_slot_buttons_and_wait_for_the_cooldown()
    {
        DeveloperMode.Enabled = false;
        using MapKit kit = LoadWithKeys();

        kit.Host.TapKey(Key.Alpha1);
        Assert.Equal(0, GameManager.currentBall);

        kit.Host.TapKey(Key.Alpha3); // still cooling down: the button is not interactable
        Assert.Equal(0, GameManager.currentBall);

        // By 1.1 seconds the cooldown is over, and the key refused above now selects index 2.
        kit.Advance(1.1f);
        kit.Host.TapKey(Key.Alpha3);
        Assert.Equal(2, GameManager.currentBall);
    }
}
