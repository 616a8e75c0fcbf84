using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Desktop keys for the menus: Escape and the pad's start button press pause or resume, and keys 1, 2 and 3 (the pad's
/// left shoulder, west and right shoulder buttons) press the three ball-slot buttons, so the change cooldown holds
/// them back. In developer mode the number keys belong to the developer keys instead; the pad's stay. A panel's own
/// focus takes Escape first when it has a back button (see the panels' focus scopes in the map rig); with the
/// developer keys on, Return stays the developer reload key instead of pressing the focused button.
/// </summary>
public sealed class MenuKeys : Component
{
    public MenuControl? menus;

    protected override void OnCreate()
    {
        menus ??= SceneObject.GetComponent<MenuControl>() ?? FindFirst<MenuControl>();
        KeepReturnForDeveloperKeys();
    }

    /// <summary>With the developer keys Return reloads the map, as before; Space and the pad's south button press the focus.</summary>
    private void KeepReturnForDeveloperKeys()
    {
        if (SceneObject.Runtime != null) SceneObject.Runtime.Ui.ReturnPressesFocus = !DeveloperMode.Enabled;
    }

    protected override void OnFrame()
    {
        KeepReturnForDeveloperKeys();
        if (menus == null) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.Start)) PauseOrResume(menus);
        if (Input.GetPadButtonDown(PadButton.LeftShoulder)) PressSlot(menus.buttonBall1);
        if (Input.GetPadButtonDown(PadButton.West)) PressSlot(menus.buttonBall2);
        if (Input.GetPadButtonDown(PadButton.RightShoulder)) PressSlot(menus.buttonBall3);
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
