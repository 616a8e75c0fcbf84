namespace Rollway.Game;

/// <summary>
/// Game-wide choice of steering made outside the scenes. The shipped maps steer with the joystick; the desktop
/// program sets <see cref="ForceSwipe"/> (from <c>--controls swipe</c>) to run every map with swipes and the keyboard
/// axes instead.
/// </summary>
public static class ControlsOverride
{
    public static bool ForceSwipe;

    /// <summary>
    /// The program chose the scheme for this run (<c>--controls</c>): the stored choice of the options panel waits for
    /// a run without it. A choice the player makes on the panel still applies at once.
    /// </summary>
    public static bool ChosenForThisRun;

    /// <summary>How strongly the joystick steers the ball: 1 is the ball's own strength (the options panel's steering row).</summary>
    public static float SteeringSensitivity = 1f;
}
