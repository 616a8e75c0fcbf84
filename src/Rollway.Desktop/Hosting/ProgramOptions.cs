namespace Rollway.Desktop;

/// <summary>How the steering is offered on screen, when the command line chooses it.</summary>
public enum ControlsChoice { Default = 0, Joystick = 1, Swipe = 2 }

/// <summary>The map <c>--map</c> asked for: a build-list number, or a map file outside the content folder.</summary>
public sealed record MapChoice
{
    /// <summary>The map's number in the build list (1 for the first map), or 0 when a file was given.</summary>
    public int Number { get; init; }
    /// <summary>The path of a map file, or null when a number was given.</summary>
    public string? File { get; init; }
}

/// <summary>What the command line asked for.</summary>
public sealed record ProgramOptions
{
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The size came from <c>--size</c>, so the stored window size is not used.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public bool Dev { get; init; }
    public bool Mute { get; init; }
    public ControlsChoice Controls { get; init; }
    /// <summary>A scripted pilot steers instead of the player's devices.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Shows the drawing test scene (every kind of drawing data) instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>A screen capture written after the last frame (with <see cref="Frames"/>), or null.</summary>
    public string? Screenshot { get; init; }
    /// <summary>An off-screen render of the main camera written after the last frame, or null.</summary>
    public string? CameraShot { get; init; }
    public int CameraShotWidth { get; init; } = 4096;
    public int CameraShotHeight { get; init; } = 2048;
    /// <summary>Device actions played over the real devices, frame by frame (tests, demos), or null.</summary>
    internal InputScript? InputScript { get; init; }
    /// <summary>Seconds each frame advances the game instead of the measured frame time, or null.</summary>
    public float? FrameTime { get; init; }
    /// <summary>A file that gets the ball's position after every frame, or null.</summary>
    public string? BallTrace { get; init; }
    /// <summary>No analytics reports for this run, whatever the stored option says.</summary>
    public bool NoAnalytics { get; init; }
    /// <summary>The map to open first instead of the one played last, or null.</summary>
    public MapChoice? Map { get; init; }

    /// <summary>Check every shipped content file, print what is wrong and exit; no window opens.</summary>
    public bool CheckContent { get; init; }
}
