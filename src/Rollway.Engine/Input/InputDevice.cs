namespace Rollway.Engine;

/// <summary>The kinds of device a player steers and presses with.</summary>
public enum InputDevice
{
    None = 0,
    /// <summary>The mouse or a touch screen (the primary pointer).</summary>
    Mouse,
    Keyboard,
    Gamepad,
}
