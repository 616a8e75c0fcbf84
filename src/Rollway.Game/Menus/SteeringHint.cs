using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The start menu's steering hint. It names the device the player touched last and goes for good once the player
/// steers with any of them: the ball's joystick pushed, a swipe recognised, or a steering key, the d-pad or the stick
/// held. "Steered" is read from the input itself, not from the ball moving, so it holds whatever steers the ball. While
/// a panel is open (pause, lose, finish, shop, map list) the hint is hidden, and it comes back when the panel closes
/// only if the player has not steered yet. The texts are written only when the device changes, so a frame costs a few
/// reads and allocates nothing.
/// </summary>
public sealed class SteeringHint : Component
{
    public Label? hint;
    public Label? subHint;
    public MenuControl? menus;

    public string pointerText = "DRAG TO ROLL";
    public string pointerSubText = "arrow keys, WASD or a gamepad too";
    public string keyboardText = "ARROWS OR WASD TO ROLL";
    public string keyboardSubText = "a drag or a gamepad works too";
    public string gamepadText = "LEFT STICK TO ROLL";
    public string gamepadSubText = "the d-pad, the keys or a drag work too";

    /// <summary>
    /// How far the keys, the d-pad, the stick or the on-screen joystick must be pushed to count as steering, so a
    /// gamepad stick resting slightly off names the gamepad without ending the hint.
    /// </summary>
    public float steerThreshold = 0.25f;

    private VariableJoystick? joystick;
    private InputCentral? swipes;
    private bool deviceShown;
    private InputDevice shownDevice;
    private bool steered;

    /// <summary>Whether the player has steered since the map started; the hint is then gone for the rest of the map.</summary>
    public bool Steered => steered;

    protected override void OnCreate()
    {
        hint ??= GetComponent<Label>();
        menus ??= FindFirst<MenuControl>();
    }

    protected override void OnSceneStart()
    {
        joystick = FindFirst<Sphere>()?.variableJoystick ?? FindFirst<VariableJoystick>();
        swipes = FindFirst<InputCentral>();
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>
    /// Brings the hint up to date with the input and the panels now; the menus call it as they open a panel, so the
    /// hint is gone in the very frame the panel first shows.
    /// </summary>
    public void Refresh()
    {
        if (steered) return;
        bool covered = PanelOpen();
        if (!covered && SteeringNow())
        {
            Leave();
            return;
        }
        ShowDevice(Input.LastDevice);
        SetVisible(hint, !covered);
        SetVisible(subHint, !covered);
    }

    private bool PanelOpen()
    {
        MenuControl? m = menus;
        if (m == null) return false;
        return IsOn(m.menuPause) || IsOn(m.menuLose) || IsOn(m.menuFinished) || IsOn(m.menuSpheres) || IsOn(m.menuMaps);
    }

    private bool SteeringNow()
    {
        // Under a service card the devices steer nothing (the engine hands the joystick no steering there either).
        if (Runtime.Services.Cards.Current != null) return false;
        if (GameManager.firstMove) return true; // the ball has taken joystick steering since the start menu showed
        float min = steerThreshold * steerThreshold;
        if (Input.DeviceSteering.LengthSquared() >= min) return true;
        if (joystick != null && joystick.IsActiveAndEnabled && joystick.Direction.LengthSquared() >= min) return true;
        InputCentral? s = swipes;
        if (s == null) return false;
        // The ball lowers the flags at each physics step; the recognised move stays until the touch ends, so a swipe
        // is seen whichever of the two runs first in a frame.
        return s.swipeUp || s.swipeDown || s.swipeLeft || s.swipeRight || s.lastMove != InputCentral.Move.none;
    }

    private void Leave()
    {
        steered = true;
        SetVisible(hint, false);
        SetVisible(subHint, false);
        hint?.SceneObject.SetActive(false);
        subHint?.SceneObject.SetActive(false);
        Enabled = false; // nothing more to watch: out of the frame hooks for the rest of the map
    }

    private void ShowDevice(InputDevice device)
    {
        if (deviceShown && device == shownDevice) return;
        deviceShown = true;
        shownDevice = device;
        switch (device)
        {
            case InputDevice.Keyboard:
                SetText(keyboardText, keyboardSubText);
                break;
            case InputDevice.Gamepad:
                SetText(gamepadText, gamepadSubText);
                break;
            default: // the pointer, and before any device has been touched: the game is played by dragging first
                SetText(pointerText, pointerSubText);
                break;
        }
    }

    private void SetText(string main, string sub)
    {
        if (hint != null) hint.Text = main;
        if (subHint != null) subHint.Text = sub;
    }

    private static void SetVisible(Label? label, bool visible)
    {
        if (label != null && label.Enabled != visible) label.Enabled = visible;
    }

    private static bool IsOn(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
