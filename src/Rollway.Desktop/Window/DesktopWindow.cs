using Raylib_cs;
using Rollway.Engine;
using Rollway.Game;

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
    private bool fullscreen;
    private string scratchFolder = "";
    /// <summary>The windowed size and place last seen (kept while full screen covers the display).</summary>
    private WindowPlacement placement;
    private SettingsStore? settings;
    /// <summary>The full screen the window and the runtime's display settings last agreed on.</summary>
    private bool agreedFullscreen;
    private bool vsync;
    private int appliedSizeVersion;
    /// <summary>The most pixels a side the drawing area may have (see <see cref="DrawingAreaCap"/>).</summary>
    private int cap = DrawingAreaCap.Ceiling;
    /// <summary>A size asked for at opening that the cap cut, told once the log is open.</summary>
    private string? heldAtOpening;
    /// <summary>The window as the X server has it (null where it cannot be asked); see <see cref="DrawableInsideCap"/>.</summary>
    private ServerDrawable? server;

    private DesktopWindow() { }

    // A closed window has nothing to measure or show: asking it is a fault in the caller.
    public int Width => Open() ? Raylib.GetScreenWidth() : 0;
    public int Height => Open() ? Raylib.GetScreenHeight() : 0;
    public bool IsMinimized => Open() && Raylib.IsWindowMinimized();

    /// <summary>Whether the drawing area has any pixels (a minimised or collapsed window has none).</summary>
    public bool HasArea => !IsMinimized && Width > 0 && Height > 0;

    public bool CloseRequested => Open() && Raylib.WindowShouldClose();

    /// <summary>The most pixels a side the window's drawing area is given.</summary>
    public int DrawingCap => cap;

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

        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        // Start from the real focus state, so a window that opens unfocused sends no pause it never had.
        var window = new DesktopWindow { focused = Raylib.IsWindowFocused(), scratchFolder = scratch, vsync = options.VSync };
        window.cap = DrawingAreaCap.Query();
        Raylib.SetWindowMaxSize(window.cap, window.cap);
        // Only a display without a window manager lets another program resize the window past its maximum size.
        ServerDrawable? drawable = ServerDrawable.Find(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        window.server = drawable is { } d && !d.Managed() ? d : null;
        if (window.HoldToCap() is (int w, int h))
        {
            window.heldAtOpening = $"The window size {options.Width}x{options.Height} is beyond the largest drawing area this display can take ({window.cap} pixels a side); it opens at {w}x{h}.";
        }
        // What the library saved there in earlier runs goes too.
        NativeCaptureFiles.RemoveFrom(scratch, log: null);
        return window;
    }

    /// <summary>
    /// Once the settings are open: the stored size, place and full screen (see <see cref="WindowSettings"/>), unless
    /// the command line gives <c>--size</c> or <c>--fullscreen</c>; from here on changes are stored as they happen.
    /// </summary>
    public void Restore(SettingsStore store, GameLog log, ProgramOptions options)
    {
        if (!Open()) return;
        if (heldAtOpening != null) log.Write(heldAtOpening);
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        WindowSettings.Restore stored = WindowSettings.Read(store, monitors, Raylib.GetCurrentMonitor(), log);
        bool commandLineDecides = options.SizeGiven || options.Fullscreen;
        if (!commandLineDecides && stored.Size is (int w, int h)) Raylib.SetWindowSize(w, h);
        if (stored.Position is (int x, int y)) Raylib.SetWindowPosition(x, y);
        placement = Measure();
        settings = store;
        bool startFull = options.Fullscreen || (!commandLineDecides && stored.Fullscreen == true);
        if (startFull) ToggleFullscreen();
        Store();
    }

    /// <summary>The icon file shipped beside the executable, also the menu entry's icon.</summary>
    public const string IconFileName = "rollway.png";

    /// <summary>The window's icon from the file beside the program; without it the window keeps the system's.</summary>
    private static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFileName);
        if (!File.Exists(path)) return;
        Raylib_cs.Image icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Once per frame before input is read: the full-screen key (F11 unless rebound), focus changes, and the screen size handed to the engine.</summary>
    public void Update(Runtime runtime)
    {
        if (FullScreenPressed(runtime.Input.Bindings)) ToggleFullscreen();
        // Before this frame draws: every frame drawn beyond the cap can take the renderer down.
        int madeWidth = Width, madeHeight = Height;
        if (HoldToCap() is (int heldWidth, int heldHeight))
        {
            runtime.Log.Write($"The window was made {madeWidth}x{madeHeight}, beyond the largest drawing area ({cap} pixels a side); it is held at {heldWidth}x{heldHeight}.");
        }
        if (!fullscreen && HasArea)
        {
            WindowPlacement now = Measure();
            if (now != placement)
            {
                placement = now;
                Store();
            }
        }

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.SetApplicationPaused(!nowFocused);
        }

        runtime.Input.SetScreenSize(Width, Height);
    }

    /// <summary>A key or pad button bound to full screen went down since the last frame; F11 before the game's bindings are there.</summary>
    private static bool FullScreenPressed(InputBindings bindings)
    {
        if (!bindings.Has(ControlActions.FullScreen)) return Raylib.IsKeyPressed(KeyboardKey.F11);
        for (int i = 0; i < InputBindings.KeySlots; i++)
        {
            KeyboardKey native = KeyMap.Native[(int)bindings.KeyOf(ControlActions.FullScreen, i)];
            if (native != KeyboardKey.Null && Raylib.IsKeyPressed(native)) return true;
        }
        return bindings.PadOf(ControlActions.FullScreen) is PadButton pad && Raylib.IsGamepadAvailable(0)
            && Raylib.IsGamepadButtonPressed(0, DesktopInput.NativeOf(pad));
    }

    /// <summary>
    /// Right after the frame is shown: the library has just served an F12 press itself (it reads the keys and saves
    /// its capture inside the call that shows the frame, so this is the same press it saw); its file goes at once.
    /// </summary>
    public void RemoveNativeCapture(GameLog log)
    {
        if (Open() && Raylib.IsKeyPressed(KeyboardKey.F12)) NativeCaptureFiles.RemoveFrom(scratchFolder, log);
    }

    /// <summary>
    /// Once per frame: applies what the game changed in the display settings (full screen, vertical sync, a window
    /// size asked for) and writes back a full screen the window changed itself (its key), so both agree. A size larger
    /// than the display is held to it; a size asked for in full screen leaves full screen to take it.
    /// </summary>
    public void Follow(DisplaySettings display)
    {
        if (!Open()) return;
        if (fullscreen != agreedFullscreen) display.Fullscreen = fullscreen;
        else if (display.Fullscreen != fullscreen) ToggleFullscreen();
        if (display.WindowSizeVersion != appliedSizeVersion)
        {
            appliedSizeVersion = display.WindowSizeVersion;
            if (fullscreen) ToggleFullscreen();
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Math.Min(Math.Min(display.WindowWidth, Raylib.GetMonitorWidth(monitor)), cap), Math.Min(Math.Min(display.WindowHeight, Raylib.GetMonitorHeight(monitor)), cap));
        }
        display.Fullscreen = fullscreen;
        agreedFullscreen = fullscreen;
        if (display.VSync != vsync)
        {
            vsync = display.VSync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void ToggleFullscreen()
    {
        if (!Open()) return;
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        Store();
    }

    /// <summary>At close: stores the window as it is now, before the settings are written out.</summary>
    public void StorePlacement()
    {
        if (!Open()) return;
        if (!fullscreen && HasArea) placement = Measure();
        Store();
    }

    /// <summary>Gives a window beyond the cap a size inside it; returns that size, or null when the window was inside.</summary>
    private (int Width, int Height)? HoldToCap()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= cap && height <= cap) return null;
        int monitor = Raylib.GetCurrentMonitor();
        (int Width, int Height)? held = DrawingAreaCap.Held(width, height, cap, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (held is (int w, int h)) Raylib.SetWindowSize(w, h);
        return held;
    }

    /// <summary>
    /// Right before a frame's drawing starts, on a display without a window manager: the window's size as the server
    /// has it now, which the window library may not have seen yet (a resize from another program). Beyond the cap, the
    /// window is given a size back and the server's answer awaited; the first drawing call is made before any other
    /// program can resize the window again, so the renderer never sizes a frame beyond the cap. False when the window
    /// is still beyond it and this frame must not draw.
    /// </summary>
    public bool DrawableInsideCap(GameLog log)
    {
        if (server == null) return true;
        server.Hold();
        try
        {
            if (!HoldDrawable(server, log)) return false;
            // The renderer sizes its frame at the first drawing call after a shown frame: made here, it is sized from
            // the size just checked.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return true;
        }
        finally
        {
            server.Release();
        }
    }

    private bool HoldDrawable(ServerDrawable drawable, GameLog log)
    {
        if (drawable.Size() is not (int width, int height) || (width <= cap && height <= cap)) return true;
        int monitor = Raylib.GetCurrentMonitor();
        (int Width, int Height)? held = DrawingAreaCap.Held(width, height, cap, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (held is not (int w, int h)) return true;
        // The window library sends the resize on the graphics context's connection: the server has done it by the
        // time it answers the next question there.
        Raylib.SetWindowSize(w, h);
        (int Width, int Height)? now = drawable.Size();
        bool inside = now is (int nw, int nh) && nw <= cap && nh <= cap;
        log.Write(inside
            ? $"The window was made {width}x{height} on the display, beyond the largest drawing area ({cap} pixels a side); it is held at {w}x{h} before drawing."
            : $"The window was made {width}x{height} on the display, beyond the largest drawing area ({cap} pixels a side), and could not be given a size back; the frame is not drawn.");
        return inside;
    }

    private WindowPlacement Measure()
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, fullscreen);
    }

    /// <summary>Writes the window values (the settings store gathers the writes of a resize drag into one).</summary>
    private void Store()
    {
        if (settings != null) WindowSettings.Write(settings, placement with { Fullscreen = fullscreen });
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
