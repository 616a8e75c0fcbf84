using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// When the application is paused (the window loses focus or is minimised) during play, opens the pause menu as the
/// pause button does, so the map waits for the player. Nothing happens over another panel, an ad card that already
/// holds the game, or a map that is finished or lost; coming back leaves the game paused until the player resumes.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public MenuControl? menus;

    protected override void OnCreate()
    {
        menus ??= SceneObject.GetComponent<MenuControl>() ?? FindFirst<MenuControl>();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || menus == null || !InPlay(menus)) return;
        menus.ButtonPause();
    }

    private bool InPlay(MenuControl m)
    {
        // Time already stopped (an ad card, the player's own pause) has nothing left to pause.
        if (Time.TimeScale == 0f) return false;
        if (GameManager.control is { } control && control.mode != ControlBalls.Mode.playing) return false;
        return IsOn(m.menuGame) && !IsOn(m.menuPause) && !IsOn(m.menuLose) && !IsOn(m.menuFinished)
            && !IsOn(m.menuSpheres) && !IsOn(m.menuMaps) && !IsOn(m.menuGameEnd);
    }

    private static bool IsOn(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
