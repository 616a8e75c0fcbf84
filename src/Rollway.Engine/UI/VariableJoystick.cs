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
/// handle. Without a press it follows the devices' steering (keys, d-pad, gamepad stick), which the runtime hands it
/// at the start of every frame, before the physics steps, added to whatever code feeds through
/// <see cref="SetExternalInput"/> (a scripted pilot); a device at rest adds nothing, so it overwrites no other feeder.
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
    public Vector2 Direction => pointerHeld ? pointerInput : ClampLength(deviceInput + externalInput);
    public bool IsHeld => pointerHeld || deviceInput != Vector2.Zero || externalInput != Vector2.Zero;

    /// <summary>Whether the stick answers the devices' steering (keys, d-pad, gamepad stick); on by default.</summary>
    public bool FollowsDevices { get; set; } = true;

    /// <summary>Dynamic sticks follow the finger once it is dragged this far (in background radii) from the centre.</summary>
    public float MoveThreshold { get; set; } = 1f;

    internal bool pointerHeld;
    internal Vector2 pointerInput;
    private Vector2 externalInput;
    private Vector2 deviceInput;

    protected internal override void OnEnable()
    {
        SceneObject.Runtime?.Ui.Register(this);
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime?.Ui.Unregister(this);
        EndDrag();
    }

    private UiRect? AreaRect => Background ?? SceneObject.GetComponent<UiRect>();

    internal void BeginDrag(Vector2 screenPoint)
    {
        pointerHeld = true;
        if (JoystickType != JoystickType.Fixed && Background != null) Background.SetScreenCenter(screenPoint);
        Drag(screenPoint);
    }

    internal void Drag(Vector2 screenPoint)
    {
        UiRect? area = AreaRect;
        if (area == null) { pointerInput = Vector2.Zero; return; }
        ScreenRect r = area.GetScreenRect();
        float radius = Math.Max(1f, Math.Min(r.Width, r.Height) * 0.5f);
        Vector2 input = (screenPoint - r.Center) / radius;
        float magnitude = input.Length();
        if (JoystickType == JoystickType.Dynamic && magnitude > MoveThreshold && Background != null)
        {
            Vector2 difference = input / magnitude * (magnitude - MoveThreshold) * radius;
            Background.SetScreenCenter(r.Center + difference);
        }
        if (magnitude > DeadZone && magnitude > 0f) pointerInput = magnitude > 1f ? input / magnitude : input;
        else pointerInput = Vector2.Zero;
    }

    internal void EndDrag()
    {
        pointerHeld = false;
        pointerInput = Vector2.Zero;
        UpdateVisuals();
    }

    /// <summary>Places the handle for the current value and shows or hides the stick.</summary>
    internal void UpdateVisuals()
    {
        bool shown = !HideWhenIdle || IsHeld;
        if (Background != null) Background.SceneObject.SetActive(shown);
        if (Handle != null && (Background == null || !Handle.Transform.IsChildOf(Background.Transform))) Handle.SceneObject.SetActive(shown);
        UiRect? area = AreaRect;
        if (Handle == null || area == null) return;
        ScreenRect r = area.GetScreenRect();
        float radius = Math.Max(1f, Math.Min(r.Width, r.Height) * 0.5f);
        Handle.SetScreenCenter(r.Center + Direction * radius * HandleRange);
    }

    /// <summary>Feeds a value from code (a scripted pilot); the pointer wins while it holds the stick.</summary>
    public void SetExternalInput(Vector2 value) => externalInput = WithDeadZone(value);

    /// <summary>This frame's steering from the devices; called by the runtime before the frame's physics steps.</summary>
    internal void FeedDevices(Vector2 steering) => deviceInput = FollowsDevices ? WithDeadZone(steering) : Vector2.Zero;

    private Vector2 WithDeadZone(Vector2 value)
    {
        float len = value.Length();
        return len > 1f ? value / len : len < DeadZone ? Vector2.Zero : value;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
