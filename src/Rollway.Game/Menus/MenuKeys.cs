using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Desktop keys for the menus: Escape presses pause or resume, and keys 1, 2 and 3 press the three ball-slot buttons
/// (so the change cooldown holds them back). In developer mode the number keys belong to the developer keys instead.
/// </summary>
public sealed class MenuKeys : Component
{
    public MenuControl? menus;

    protected override void OnCreate()
    {
        menus ??= SceneObject.GetComponent<MenuControl>() ?? FindFirst<MenuControl>();
    }

    protected override void OnFrame()
    {
        if (menus == null) return;
        if (Input.GetKeyDown(Key.Escape)) PauseOrResume(menus);
        if (DeveloperMode.Enabled) return;
        if (Input.GetKeyDown(Key.Alpha1)) PressSlot(menus.buttonBall1);
        if (Input.GetKeyDown(Key.Alpha2)) PressSlot(menus.buttonBall2);
        if (Input.GetKeyDown(Key.Alpha3)) PressSlot(menus.buttonBall3);
    }

    private static void PauseOrResume(MenuControl m)
    {
        if (IsOn(m.menuPause))
        {
            m.ButtonResume();
            return;
        }

        // Pausing is for play: not over the lose or finish menus, the shop or the map list.
        bool playing = IsOn(m.menuGame) && !IsOn(m.menuLose) && !IsOn(m.menuFinished) && !IsOn(m.menuSpheres) && !IsOn(m.menuMaps);
        if (playing) m.ButtonPause();
    }

    private static void PressSlot(SceneObject? slot)
    {
        if (slot == null || !slot.ActiveInHierarchy) return;
        slot.GetComponent<Button>()?.Click();
    }

    private static bool IsOn(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
