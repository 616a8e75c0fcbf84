using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The game's window: opened from a scratch folder (the native layer drops its own F12 screenshots and Ctrl+F12
/// recordings into the working directory it sees at creation, and they are removed as they land), resizable, F11 for
/// full screen, and focus changes passed on as the application's pause and resume.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private bool focused = true;
    private bool closed;
    private string scratchFolder = "";

    private DesktopWindow() { }

    // A closed window has nothing to measure or show: asking it is a fault in the caller.
    public int Width => Open() ? Raylib.GetScreenWidth() : 0;
    public int Height => Open() ? Raylib.GetScreenHeight() : 0;
    public bool IsMinimized => Open() && Raylib.IsWindowMinimized();

    /// <summary>Whether the drawing area has any pixels (a minimised or collapsed window has none).</summary>
    public bool HasArea => !IsMinimized && Width > 0 && Height > 0;

    public bool CloseRequested => Open() && Raylib.WindowShouldClose();

    /// <summary>The folder inside the data folder the window is opened from.</summary>
    public const string ScratchFolderName = "window-scratch";

    /// <summary>
    /// Why no window can be opened here, or null when a display may be there. Only what needs no connection is
    /// checked: whether the display answers shows when the window opens (a check made earlier could be out of date).
    /// </summary>
    public static string? MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The window goes through X11 (on Wayland desktops, through its X11 server).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display was found (DISPLAY is not set)";
        return null;
    }

    /// <summary>
    /// Opens the window from the scratch folder inside <paramref name="dataFolder"/> (which must already exist). When
    /// the display refuses the window, the program does not come back from here: it tries again or ends with
    /// <see cref="GameHost.ExitNoDisplay"/> (see <see cref="WindowStartFailure"/>).
    /// </summary>
    /// <exception cref="DisplayMissingException">No display, or the window came up without drawing.</exception>
    public static DesktopWindow Open(ProgramOptions options, string dataFolder)
    {
        string? reason = MissingDisplayReason();
        if (reason != null) throw new DisplayMissingException(reason);

        NativeLog.Install();
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);

        string scratch = Path.Combine(dataFolder, ScratchFolderName);
        string userDirectory = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = scratch;
            NativeLog.BeginWindowOpening(userDirectory);
            Raylib.InitWindow(options.Width, options.Height, "Rollway");
        }
        finally
        {
            NativeLog.EndWindowOpening();
            Environment.CurrentDirectory = userDirectory;
        }

        if (!Raylib.IsWindowReady())
        {
            throw new DisplayMissingException(
                $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' could not open a window with OpenGL 3.3");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        // Start from the real focus state, so a window that opens unfocused sends no pause it never had.
        var window = new DesktopWindow { focused = Raylib.IsWindowFocused(), scratchFolder = scratch };
        // What the library saved there in earlier runs goes too.
        NativeCaptureFiles.RemoveFrom(scratch, log: null);
        if (options.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>Once per frame before input is read: F11, focus changes, and the screen size handed to the engine.</summary>
    public void Update(Runtime runtime)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.SetApplicationPaused(!nowFocused);
        }

        runtime.Input.SetScreenSize(Width, Height);
    }

    /// <summary>
    /// Right after the frame is shown: the library has just served an F12 press itself (it reads the keys and saves
    /// its capture inside the call that shows the frame, so this is the same press it saw); its file goes at once.
    /// </summary>
    public void RemoveNativeCapture(GameLog log)
    {
        if (Open() && Raylib.IsKeyPressed(KeyboardKey.F12)) NativeCaptureFiles.RemoveFrom(scratchFolder, log);
    }

    public void ToggleFullscreen()
    {
        if (Open()) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>True while the window is open; a closed window throws.</summary>
    private bool Open()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return true;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
    }
}
