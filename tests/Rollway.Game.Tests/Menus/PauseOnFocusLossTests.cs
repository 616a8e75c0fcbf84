/*
 * Sends the application pause straight to the runtime of the shipped map and checks the pause menu
 * and the time scale before and after. StartPlaying steers until the start menu is gone, so that a
 * test begins in play; the start menu test skips it on purpose. The theory first brings up another
 * panel, an ended map or the player's own pause, and expects a focus loss to leave that state
 * untouched.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>The shipped map when the window loses focus or is minimised (the application pause the program sends).</summary>
public class PauseOnFocusLossTests
{
    /// <summary>
    /// The caller owns the returned kit and must dispose it.
    /// </summary>
    private static ShippedMapKit StartPlaying()
    {
        var map = new ShippedMapKit();
        map.Host.KeyDown(Key.Up); // the first steering takes the start menu away
        map.Host.Step(30);
        map.Host.KeyUp(Key.Up);
        map.Host.Step();
        Assert.False(ShippedMapKit.IsOn(map.Menu.menuStart), "play has begun");
        return map;
    }

    [Fact]
    public void Losing_focus_in_play_opens_the_pause_menu_and_coming_back_leaves_it_paused()
    {
        using ShippedMapKit map = StartPlaying();

        map.Runtime.SetApplicationPaused(true);
        map.Host.Step();
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause), "the pause menu is up");
        Assert.Equal(0f, map.Runtime.Time.TimeScale);

        Vector3 ball = map.Ball.Transform.Position;
        map.Runtime.SetApplicationPaused(false);
        // Long enough for a running game to move the ball, so the equal position below shows that
        // play stood still.
        map.Host.Step(120);
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause), "the focus coming back does not resume the game");
        Assert.Equal(0f, map.Runtime.Time.TimeScale);
        Assert.Equal(ball, map.Ball.Transform.Position);

        // The player resumes as usual, and the next focus loss pauses again.
        map.Host.TapKey(Key.Escape);
        Assert.False(ShippedMapKit.IsOn(map.Menu.menuPause));
        Assert.Equal(1f, map.Runtime.Time.TimeScale);
        map.Runtime.SetApplicationPaused(true);
        // Read without a step in between: the menu opens within the call itself.
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause));
    }

    [Fact]
    public void Losing_focus_on_the_start_menu_pauses_too()
    {
        using var map = new ShippedMapKit();
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuStart));

        map.Runtime.SetApplicationPaused(true);
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause));
        Assert.Equal(0f, map.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without would stay in plain play, where
    /// losing focus does pause.
    /// </summary>
    public static TheoryData<string> PanelsUp => new() { "lost", "finished", "shop", "map list", "paused by the player" };

    [Theory]
    [MemberData(nameof(PanelsUp))]
    public void Losing_focus_over_a_panel_or_an_ended_map_changes_nothing(string state)
    {
        using ShippedMapKit map = StartPlaying();
        switch (state)
        {
            case "lost":
                map.LoseFourBalls();
                break;
            case "finished":
                map.SendBallIntoFinish();
                map.StepUntil(() => GameManager.control!.mode == ControlBalls.Mode.finished, 2f, "the map is finished");
                break;
            case "shop":
                map.Menu.MenuSpheres();
                break;
            case "map list":
                map.Menu.ButtonMenuMaps();
                break;
            case "paused by the player":
                map.Host.TapKey(Key.Escape);
                break;
        }
        map.Host.Step();
        // Recorded after a step, once the panel's own effect on the menu and the scale has
        // settled, so only the focus change can make a difference.
        bool pauseBefore = ShippedMapKit.IsOn(map.Menu.menuPause);
        float scaleBefore = map.Runtime.Time.TimeScale;

        map.Runtime.SetApplicationPaused(true);
        map.Runtime.SetApplicationPaused(false);
        map.Host.Step();

        Assert.Equal(pauseBefore, ShippedMapKit.IsOn(map.Menu.menuPause));
        Assert.Equal(scaleBefore, map.Runtime.Time.TimeScale);
        // Checks the set-up too: the pause menu may be up beforehand only where the player opened
        // it.
        Assert.Equal(state == "paused by the player", pauseBefore);
    }
}
