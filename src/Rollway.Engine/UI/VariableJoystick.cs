using System.Numerics;

namespace Rollway.Engine;

/// <summary>Where the on-screen joystick sits.</summary>
public enum JoystickType
{
    /// <summary>Stays where it was laid out.</summary>
    Fixed,
    /// <summary>Jumps to where the press started and stays there.</summary>
    Floating,
    /// <summary>Jumps to where the press started and follows the finger when it is dragged past the handle range.</summary>
    Dynamic,
}

/// <summary>
/// An on-screen joystick giving horizontal and vertical values in [−1, 1]. A press on its area (the object's own
/// rectangle; for floating and dynamic sticks usually the whole play area) moves the background there and drags the
/// handle; a gamepad stick can feed it through <see cref="SetExternalInput"/>.
/// </summary>
public sealed class VariableJoystick : Component
{
    public JoystickType JoystickType { get; set; } = JoystickType.Dynamic;
    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Inputs shorter than this (fraction of full travel) read as 0.</summary>
    public float DeadZone { get; set; }
    public UiRect? Background { get; set; }
    public UiRect? Handle { get; set; }
    /// <summary>Hides the background and handle while nobody holds the stick.</summary>
    public bool HideWhenIdle { get; set; } = true;

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public Vector2 Direction => pointerHeld ? pointerInput : externalInput;
    public bool IsHeld => pointerHeld || externalInput != Vector2.Zero;

    internal bool pointerHeld;
    internal Vector2 pointerInput;
    private Vector2 externalInput;

    /// <summary>Feeds a value from another device (a gamepad stick, keys); the pointer wins while it holds the stick.</summary>
    public void SetExternalInput(Vector2 value)
    {
        float len = value.Length();
        externalInput = len > 1f ? value / len : len < DeadZone ? Vector2.Zero : value;
    }
}
