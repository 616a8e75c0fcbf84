namespace Rollway.Engine;

/// <summary>
/// The display choices a game makes and the host applies: full screen, vertical sync, a window size asked for, and
/// whether the frame rate shows. The game writes them (its options), the host reads them every frame and applies what
/// changed; a host that changes one itself (a full-screen key) writes it back here, so both always agree.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen { get; set; }

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>
    /// The host fixed <see cref="VSync"/> for this run (a start-up option): the game's stored choice does not replace it
    /// at start, though a choice the player makes now still does.
    /// </summary>
    public bool VSyncFixedForRun { get; set; }

    /// <summary>The game shows how many frames a second it draws.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>The window size last asked for with <see cref="RequestWindowSize"/>, or 0 x 0 when none was.</summary>
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Grows by one at every request: the host resizes the window when it changes.</summary>
    public int WindowSizeVersion { get; private set; }

    /// <summary>Asks for a windowed size in pixels; sizes below 1 are ignored.</summary>
    public void RequestWindowSize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        WindowWidth = width;
        WindowHeight = height;
        WindowSizeVersion++;
    }
}
