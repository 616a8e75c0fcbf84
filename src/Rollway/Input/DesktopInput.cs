using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Reads the devices into the engine's input state once per frame: the primary pointer (first touch, else the left
/// mouse button) turned to the bottom-left origin, every mapped key, and the first gamepad's left stick and d-pad.
/// </summary>
internal static class DesktopInput
{
    /// <summary>Stick readings this close to the centre count as centred (worn sticks rest slightly off).</summary>
    public const float StickDeadZone = 0.15f;

    public static void Sample(InputState input, int screenHeight)
    {
        KeyboardKey[] native = KeyMap.Native;
        for (int i = 1; i < native.Length; i++)
        {
            if (native[i] != KeyboardKey.Null) input.SetKey((Key)i, Raylib.IsKeyDown(native[i]));
        }

        // On the desktop the first touch is reported as the mouse; other mouse buttons must not count as a touch.
        bool otherButton = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || (Raylib.GetTouchPointCount() > 0 && !otherButton);
        Vector2 topLeft = Raylib.GetTouchPointCount() > 0 && !otherButton ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.SetPointer(down, ToBottomLeft(topLeft, screenHeight));

        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            var dpad = new Vector2(
                (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1 : 0),
                (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1 : 0) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1 : 0));
            input.SetGamepad(stick, dpad);
        }
        else
        {
            input.SetGamepad(Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>Native positions count y down from the top; the engine's count up from the bottom.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
