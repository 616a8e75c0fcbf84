using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>The raw device readings the desktop input layer turns into the engine's input state, once per frame.</summary>
internal interface IInputDevices
{
    /// <summary>Called before the frame's readings, with the frame's number (0 for the first frame).</summary>
    void BeginFrame(int frame);

    bool IsKeyDown(KeyboardKey key);
    bool IsMouseButtonDown(MouseButton button);
    /// <summary>The mouse position, top-left origin.</summary>
    Vector2 MousePosition { get; }
    /// <summary>The mouse wheel's turn since the last frame, in notches, positive away from the player.</summary>
    float MouseWheel => 0f;
    int TouchPointCount { get; }
    Vector2 TouchPosition(int index);
    bool IsGamepadAvailable { get; }
    float GamepadAxis(GamepadAxis axis);
    bool IsGamepadButtonDown(GamepadButton button);
}

/// <summary>The real devices, read through the window library.</summary>
internal sealed class WindowDevices : IInputDevices
{
    public void BeginFrame(int frame) { }
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public float MouseWheel => Raylib.GetMouseWheelMove();
    public int TouchPointCount => Raylib.GetTouchPointCount();
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(0);
    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
}
