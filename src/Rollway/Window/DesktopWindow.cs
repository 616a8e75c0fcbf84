using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The game's window: opened from a scratch folder (the native layer drops its own F12 screenshots and Ctrl+F12
/// recordings into the working directory it sees at creation), resizable, F11 for full screen, and focus changes
/// passed on as the application's pause and resume.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private bool focused = true;
    private bool closed;

    private DesktopWindow() { }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>Whether the drawing area has any pixels (a minimised or collapsed window has none).</summary>
    public bool HasArea => !IsMinimized && Width > 0 && Height > 0;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Why no window can be opened here, or null when a display seems present.</summary>
    public static string? MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The window goes through X11 (on Wayland desktops, through its X11 server).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display was found (DISPLAY is not set)";
        return X11Display.WhyNotOpen(display);
    }

    /// <exception cref="DisplayMissingException">No display, or the display refused the window.</exception>
    public static DesktopWindow Open(ProgramOptions options, string dataFolder)
    {
        string? reason = MissingDisplayReason();
        if (reason != null) throw new DisplayMissingException(reason);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);

        string scratch = Path.Combine(dataFolder, "window-scratch");
        Directory.CreateDirectory(scratch);
        string userDirectory = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = scratch;
            Raylib.InitWindow(options.Width, options.Height, "Rollway");
        }
        finally
        {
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
        var window = new DesktopWindow { focused = Raylib.IsWindowFocused() };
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

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
    }
}
