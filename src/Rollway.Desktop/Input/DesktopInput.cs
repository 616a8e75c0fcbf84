using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Reads the devices into the engine's input state once per frame, before the frame runs: the primary pointer (first
/// touch, else the left mouse button) turned to the bottom-left origin, the mouse wheel, every mapped key, and the first gamepad's
/// left stick, d-pad, face, shoulder, start and select buttons and close button (south or east, which closes a card in
/// front of the game). The pad is looked for every frame, so one plugged in or out mid-game is picked up at once. The engine then
/// hands the combined steering of keys, d-pad and stick to the on-screen joysticks before the frame's physics steps.
/// </summary>
internal static class DesktopInput
{
    /// <summary>Stick readings this close to the centre count as centred (worn sticks rest slightly off).</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>The native buttons read each frame, and the engine's button each one is (by its place on the pad).</summary>
    private static readonly (GamepadButton Native, PadButton Button)[] PressButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
    ];

    /// <summary>The native button read for the engine's <paramref name="button"/> (the d-pad's ways included).</summary>
    public static GamepadButton NativeOf(PadButton button)
    {
        switch (button)
        {
            case PadButton.DpadUp: return GamepadButton.LeftFaceUp;
            case PadButton.DpadDown: return GamepadButton.LeftFaceDown;
            case PadButton.DpadLeft: return GamepadButton.LeftFaceLeft;
            case PadButton.DpadRight: return GamepadButton.LeftFaceRight;
        }
        for (int i = 0; i < PressButtons.Length; i++)
        {
            if (PressButtons[i].Button == button) return PressButtons[i].Native;
        }
        return GamepadButton.Unknown;
    }

    public static void Sample(InputState input, IInputDevices devices, int screenHeight)
    {
        KeyboardKey[] native = KeyMap.Native;
        for (int i = 1; i < native.Length; i++)
        {
            if (native[i] != KeyboardKey.Null) input.SetKey((Key)i, devices.IsKeyDown(native[i]));
        }

        // On the desktop the first touch is reported as the mouse; other mouse buttons must not count as a touch.
        bool otherButton = devices.IsMouseButtonDown(MouseButton.Right) || devices.IsMouseButtonDown(MouseButton.Middle);
        bool touching = devices.TouchPointCount > 0 && !otherButton;
        bool down = devices.IsMouseButtonDown(MouseButton.Left) || touching;
        Vector2 topLeft = touching ? devices.TouchPosition(0) : devices.MousePosition;
        input.SetPointer(down, ToBottomLeft(topLeft, screenHeight));
        input.SetWheel(devices.MouseWheel);

        if (devices.IsGamepadAvailable)
        {
            var stick = new Vector2(devices.GamepadAxis(GamepadAxis.LeftX), -devices.GamepadAxis(GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            var dpad = new Vector2(
                (devices.IsGamepadButtonDown(GamepadButton.LeftFaceRight) ? 1 : 0) - (devices.IsGamepadButtonDown(GamepadButton.LeftFaceLeft) ? 1 : 0),
                (devices.IsGamepadButtonDown(GamepadButton.LeftFaceUp) ? 1 : 0) - (devices.IsGamepadButtonDown(GamepadButton.LeftFaceDown) ? 1 : 0));
            input.SetGamepad(stick, dpad);
            for (int i = 0; i < PressButtons.Length; i++)
                input.SetPadButton(PressButtons[i].Button, devices.IsGamepadButtonDown(PressButtons[i].Native));
            input.SetDismiss(devices.IsGamepadButtonDown(GamepadButton.RightFaceDown) || devices.IsGamepadButtonDown(GamepadButton.RightFaceRight));
        }
        else
        {
            // Unplugged: nothing of the pad stays held, so plugging it in again starts from rest.
            input.SetGamepad(Vector2.Zero, Vector2.Zero);
            input.ReleasePadButtons();
            input.SetDismiss(false);
        }
    }

    /// <summary>Native positions count y down from the top; the engine's count up from the bottom.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
