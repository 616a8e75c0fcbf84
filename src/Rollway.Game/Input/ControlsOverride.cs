namespace Rollway.Game;

/// <summary>
/// Game-wide choice of steering made outside the scenes. The shipped maps steer with the joystick; the desktop
/// program sets <see cref="ForceSwipe"/> (from <c>--controls swipe</c>) to run every map with swipes and the keyboard
/// axes instead.
/// </summary>
public static class ControlsOverride
{
    public static bool ForceSwipe;
}
