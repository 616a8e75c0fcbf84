using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>
/// The real devices with a script's actions laid over them: a scripted key or button counts as held while the real
/// one is up, a scripted pointer holds the left button, a scripted wheel turns on top of the real one (resting the mouse
/// where it says), and a script with gamepad actions plugs in a virtual pad.
/// </summary>
internal sealed class ScriptedDevices : IInputDevices
{
    private readonly IInputDevices real;
    private readonly InputScript script;
    private int frame;

    public ScriptedDevices(IInputDevices real, InputScript script)
    {
        this.real = real;
        this.script = script;
    }

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        real.BeginFrame(frameNumber);
    }

    private bool Active(in InputScript.Action a) => frame >= a.From && frame < a.To;

    public bool IsKeyDown(KeyboardKey key)
    {
        if (real.IsKeyDown(key)) return true;
        foreach (InputScript.Action a in script.Actions)
            if (a.Kind == InputScript.ActionKind.Key && a.Key == key && Active(a)) return true;
        return false;
    }

    public bool IsMouseButtonDown(MouseButton button)
    {
        if (real.IsMouseButtonDown(button)) return true;
        return button == MouseButton.Left && ScriptedPointer() != null;
    }

    public Vector2 MousePosition => ScriptedPointer() ?? ReleasedPointer() ?? WheelRest() ?? real.MousePosition;

    /// <summary>In the frame after a scripted press ends, the pointer is let go where it was, so the press clicks.</summary>
    private Vector2? ReleasedPointer()
    {
        foreach (InputScript.Action a in script.Actions)
            if (a.Kind == InputScript.ActionKind.Pointer && a.To == frame) return a.B;
        return null;
    }

    private Vector2? ScriptedPointer()
    {
        foreach (InputScript.Action a in script.Actions)
        {
            if (a.Kind != InputScript.ActionKind.Pointer || !Active(a)) continue;
            float t = a.To - a.From > 1 ? (frame - a.From) / (float)(a.To - a.From - 1) : 1f;
            return Vector2.Lerp(a.A, a.B, t);
        }
        return null;
    }

    private Vector2? WheelRest()
    {
        foreach (InputScript.Action a in script.Actions)
            if (a.Kind == InputScript.ActionKind.Wheel && a.HasPoint && Active(a)) return a.B;
        return null;
    }

    public float MouseWheel
    {
        get
        {
            float notches = real.MouseWheel;
            foreach (InputScript.Action a in script.Actions)
                if (a.Kind == InputScript.ActionKind.Wheel && Active(a)) notches += a.A.X;
            return notches;
        }
    }

    public int TouchPointCount => real.TouchPointCount;
    public Vector2 TouchPosition(int index) => real.TouchPosition(index);

    public bool IsGamepadAvailable => script.HasPad || real.IsGamepadAvailable;

    public float GamepadAxis(GamepadAxis axis)
    {
        foreach (InputScript.Action a in script.Actions)
        {
            if (a.Kind != InputScript.ActionKind.Stick || !Active(a)) continue;
            // The pad reports y down, as real pads do.
            if (axis == Raylib_cs.GamepadAxis.LeftX) return a.A.X;
            if (axis == Raylib_cs.GamepadAxis.LeftY) return -a.A.Y;
        }
        return real.IsGamepadAvailable ? real.GamepadAxis(axis) : 0f;
    }

    public bool IsGamepadButtonDown(GamepadButton button)
    {
        foreach (InputScript.Action a in script.Actions)
            if (a.Kind == InputScript.ActionKind.PadButton && a.Button == button && Active(a)) return true;
        return real.IsGamepadAvailable && real.IsGamepadButtonDown(button);
    }
}
