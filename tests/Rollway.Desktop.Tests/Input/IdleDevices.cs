using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop.Tests.Input;

/// <summary>Devices nobody touches and no gamepad: what a script's actions are laid over in headless runs.</summary>
internal sealed class IdleDevices : IInputDevices
{
    public void BeginFrame(int frame) { }
    public bool IsKeyDown(KeyboardKey key) => false;
    public bool IsMouseButtonDown(MouseButton button) => false;
    public Vector2 MousePosition => new(-1, -1);
    public int TouchPointCount => 0;
    public Vector2 TouchPosition(int index) => Vector2.Zero;
    public bool IsGamepadAvailable => false;
    public float GamepadAxis(GamepadAxis axis) => 0f;
    public bool IsGamepadButtonDown(GamepadButton button) => false;
}
