using System.Numerics;

namespace Rollway.Engine;

/// <summary>The gamepad's buttons the engine tells apart, by their place on the pad (south is the lowest face button).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    /// <summary>The d-pad's four ways as buttons, held while the d-pad points that way (see <see cref="InputState.SetGamepad"/>).</summary>
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>
/// This frame's input, written by the host before the frame runs: the primary pointer (bottom-left origin,
/// y up, pixels), keys held and pressed, the named axes, a gamepad stick and the screen size.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] padHeld = new bool[PadButtonCount];
    private readonly bool[] padPressed = new bool[PadButtonCount];

    public InputState() => Bindings = new InputBindings(this);

    /// <summary>The player's bindings of actions to keys and pad buttons; the axes it defines replace the fixed ones.</summary>
    public InputBindings Bindings { get; }

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// How far the mouse wheel turned this frame, in notches: positive away from the player (scrolls up), negative
    /// towards. Zero on a frame without a turn.
    /// </summary>
    public float WheelDelta { get; private set; }

    /// <summary>The gamepad's left stick, x right and y up, each in [−1, 1]; zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>The gamepad's d-pad as −1, 0 or 1 per axis.</summary>
    public Vector2 GamepadDpad { get; private set; }

    /// <summary>The device the player touched last: a key going down, a pointer press, a gamepad stick or button leaving rest.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>
    /// The steering the devices give this frame: the keyboard and d-pad axes plus the gamepad's left stick, no longer
    /// than 1. The pointer is not part of it (it steers through on-screen widgets).
    /// </summary>
    public Vector2 DeviceSteering
    {
        get
        {
            var v = new Vector2(GetAxis("Horizontal") + GamepadStick.X, GetAxis("Vertical") + GamepadStick.Y);
            float length = v.Length();
            return length > 1f ? v / length : v;
        }
    }

    /// <summary>The pad's close button (whichever buttons the program maps to it) is held.</summary>
    public bool DismissHeld { get; private set; }

    /// <summary>The pad's close button went down this frame: it closes what stands in front of the game (a service card).</summary>
    public bool DismissPressed { get; private set; }

    /// <summary>A pointer press this frame was taken by a UI widget (a button or the joystick area).</summary>
    public bool PointerOverUi { get; internal set; }

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];

    /// <summary>Whether the gamepad's <paramref name="button"/> is held (false without a gamepad).</summary>
    public bool GetPadButton(PadButton button) => padHeld[(int)button];

    /// <summary>Whether the gamepad's <paramref name="button"/> went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => padPressed[(int)button];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < pressed.Length; i++) if (pressed[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// An axis <see cref="Bindings"/> defines follows its two actions' keys and pad buttons. Without one, "Horizontal":
    /// right/D minus left/A, and the d-pad; "Vertical": up/W minus down/S. Each in [−1, 1].
    /// </summary>
    public float GetAxis(string name)
    {
        if (Bindings.TryReadAxis(name, out float bound)) return bound;
        switch (name)
        {
            case "Horizontal":
                {
                    float v = (held[(int)Key.Right] || held[(int)Key.D] ? 1f : 0f) - (held[(int)Key.Left] || held[(int)Key.A] ? 1f : 0f);
                    if (v == 0) v = GamepadDpad.X;
                    return Math.Clamp(v, -1f, 1f);
                }
            case "Vertical":
                {
                    float v = (held[(int)Key.Up] || held[(int)Key.W] ? 1f : 0f) - (held[(int)Key.Down] || held[(int)Key.S] ? 1f : 0f);
                    if (v == 0) v = GamepadDpad.Y;
                    return Math.Clamp(v, -1f, 1f);
                }
            default:
                return 0f;
        }
    }

    /// <summary>Same as <see cref="GetAxis"/>: the axes are digital.</summary>
    public float GetAxisRaw(string name) => GetAxis(name);

    // ------------------------------------------------------------- written by the host

    public void SetScreenSize(int width, int height)
    {
        // A minimised window reports 0×0; keep a sane size so layouts and aspect ratios stay finite.
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (down && !held[i])
        {
            pressed[i] = true;
            LastDevice = InputDevice.Keyboard;
        }
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    /// <summary>Sets the primary pointer for this frame (bottom-left origin).</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        if (down && !PointerHeld)
        {
            PointerPressed = true;
            LastDevice = InputDevice.Mouse;
        }
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
        PointerPosition = position;
    }

    /// <summary>Sets this frame's wheel turn, in notches (positive scrolls up); a reading that is not finite counts as none.</summary>
    public void SetWheel(float notches)
    {
        WheelDelta = float.IsFinite(notches) ? notches : 0f;
        if (WheelDelta != 0f) LastDevice = InputDevice.Mouse;
    }

    public void SetGamepad(Vector2 stick, Vector2 dpad)
    {
        if ((stick != Vector2.Zero && GamepadStick == Vector2.Zero) || (dpad != Vector2.Zero && GamepadDpad != dpad)) LastDevice = InputDevice.Gamepad;
        GamepadStick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));
        GamepadDpad = dpad;
        SetPadButton(PadButton.DpadUp, dpad.Y > 0);
        SetPadButton(PadButton.DpadDown, dpad.Y < 0);
        SetPadButton(PadButton.DpadLeft, dpad.X < 0);
        SetPadButton(PadButton.DpadRight, dpad.X > 0);
    }

    /// <summary>Sets this frame's state of a gamepad button; a button going down counts as the pad being used.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        int i = (int)button;
        if (down && !padHeld[i])
        {
            padPressed[i] = true;
            LastDevice = InputDevice.Gamepad;
        }
        padHeld[i] = down;
    }

    /// <summary>Lets go of every gamepad button (the pad was unplugged), so none stays held until it comes back.</summary>
    public void ReleasePadButtons() => Array.Clear(padHeld);

    /// <summary>A gamepad button went down this frame (the buttons themselves are the program's to map).</summary>
    public void NoteGamepadPress() => LastDevice = InputDevice.Gamepad;

    /// <summary>Sets this frame's state of the pad's close button.</summary>
    public void SetDismiss(bool down)
    {
        if (down && !DismissHeld)
        {
            DismissPressed = true;
            LastDevice = InputDevice.Gamepad;
        }
        DismissHeld = down;
    }

    /// <summary>Takes this frame's press of <paramref name="key"/>, so nothing that reads input later in the frame sees it.</summary>
    internal void ConsumeKeyDown(Key key) => pressed[(int)key] = false;

    /// <summary>Takes this frame's press of a gamepad button, so nothing that reads input later in the frame sees it.</summary>
    internal void ConsumePadButtonDown(PadButton button) => padPressed[(int)button] = false;

    /// <summary>Takes this frame's press of the pad's close button.</summary>
    internal void ConsumeDismiss() => DismissPressed = false;

    /// <summary>Clears the this-frame edges; called by the runtime at the end of each frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        PointerPressed = false;
        PointerReleased = false;
        PointerOverUi = false;
        DismissPressed = false;
        WheelDelta = 0f;
    }
}
