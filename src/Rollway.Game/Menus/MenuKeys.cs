using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Desktop keys for the menus, read through the player's bindings (<see cref="ControlActions"/>; the defaults named
/// here): Escape and the pad's start button press pause or resume, R and the pad's select button restart the map, and
/// keys 1, 2 and 3 (the pad's left shoulder, west and right shoulder buttons) press the three ball-slot buttons, so the
/// change cooldown holds them back. While the controls panel is open it takes the keys. In developer mode the number keys belong to the developer keys instead; the pad's stay. A panel's own
/// focus takes Escape first when it has a back button (see the panels' focus scopes in the map rig); with the
/// developer keys on, Return stays the developer reload key instead of pressing the focused button.
/// </summary>
public sealed class MenuKeys : Component
{
    public MenuControl? menus;
    private InputBindings? bindings;

    protected override void OnCreate()
    {
        menus ??= SceneObject.GetComponent<MenuControl>() ?? FindFirst<MenuControl>();
        bindings = ControlActions.Install(Runtime);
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
        if (menus == null || bindings == null || IsOn(menus.menuControls)) return;
        InputBindings b = bindings;
        if (b.WasPressed(ControlActions.Pause)) PauseOrResume(menus);
        if (b.WasPressed(ControlActions.Restart)) Restart(menus);
        // In developer mode the number keys belong to the developer keys; the pad's buttons and other keys stay.
        if (SlotPressed(b, ControlActions.Slot1)) PressSlot(menus.buttonBall1);
        if (SlotPressed(b, ControlActions.Slot2)) PressSlot(menus.buttonBall2);
        if (SlotPressed(b, ControlActions.Slot3)) PressSlot(menus.buttonBall3);
    }

    private bool SlotPressed(InputBindings b, string action)
    {
        if (!DeveloperMode.Enabled) return b.WasPressed(action);
        if (b.PadOf(action) is PadButton pad && Input.GetPadButtonDown(pad)) return true;
        for (int i = 0; i < InputBindings.KeySlots; i++)
        {
            Key k = b.KeyOf(action, i);
            if (k != Key.None && !IsDeveloperKey(k) && Input.GetKeyDown(k)) return true;
        }
        return false;
    }

    private static bool IsDeveloperKey(Key k) => k is >= Key.Alpha1 and <= Key.Alpha6;

    /// <summary>The restart key does what the pause menu's RESTART does, in play, paused or after a loss.</summary>
    private static void Restart(MenuControl m)
    {
        bool over = IsOn(m.menuFinished) || IsOn(m.menuSpheres) || IsOn(m.menuMaps) || IsOn(m.menuGameEnd) || IsOn(m.menuStart);
        if ((!over && IsOn(m.menuGame)) || IsOn(m.menuPause)) m.ButtonResetMap();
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
