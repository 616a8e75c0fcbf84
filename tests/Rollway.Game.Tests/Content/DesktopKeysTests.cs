/*
 * Boots the game headless, taps Escape twice and then key 1, and reads the outcome from the time
 * scale, the pause menu and the ball number in GameManager.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

public class DesktopKeysTests
{
    [Fact]
    public void On_a_shipped_map_Escape_pauses_and_resumes_and_key_1_picks_the_first_slot()
    {
        // A static switch, so it is set before the kit boots.
        DeveloperMode.Enabled = false;
        using var kit = new ContentKit().Boot();
        kit.Advance(0.5f);

        kit.Host.TapKey(Key.Escape);
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        Assert.True(GameManager.menuControl!.menuPause!.ActiveInHierarchy);

        kit.Host.TapKey(Key.Escape);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        Assert.False(GameManager.menuControl.menuPause.ActiveInHierarchy);

        kit.Host.TapKey(Key.Alpha1);
        Assert.Equal(0, GameManager.currentBall);
    }
}
