using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Where the window was and how big, as last stored: its windowed size and position, and full screen.</summary>
internal readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>A display's area in desktop pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The program's stored window values, beside the game's in the settings: "WindowWidth" and "WindowHeight" (the
/// windowed size in pixels), "WindowX" and "WindowY" (the windowed top-left corner on the desktop) and
/// "WindowFullscreen" (1 full screen, 0 windowed). Written when they change and when the window closes; read once at
/// start, where a value out of range falls back to the default with a log line.
/// </summary>
internal static class WindowSettings
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    public const int MinimumWidth = 320;
    public const int MinimumHeight = 240;

    /// <summary>How much of the window's top edge must lie on a display for the window to be reachable there.</summary>
    private const int GrabWidth = 64, GrabHeight = 32;

    public static void Write(SettingsStore settings, WindowPlacement p)
    {
        if (settings.GetInt(WidthKey, -1) != p.Width) settings.SetInt(WidthKey, p.Width);
        if (settings.GetInt(HeightKey, -1) != p.Height) settings.SetInt(HeightKey, p.Height);
        if (!settings.HasKey(XKey) || settings.GetInt(XKey) != p.X) settings.SetInt(XKey, p.X);
        if (!settings.HasKey(YKey) || settings.GetInt(YKey) != p.Y) settings.SetInt(YKey, p.Y);
        int full = p.Fullscreen ? 1 : 0;
        if (settings.GetInt(FullscreenKey, -1) != full) settings.SetInt(FullscreenKey, full);
    }

    /// <summary>What to do with the stored values at start: each part is null when the stored one is missing or unusable.</summary>
    internal readonly record struct Restore((int Width, int Height)? Size, (int X, int Y)? Position, bool? Fullscreen);

    /// <summary>
    /// Reads and checks the stored values against the displays: a size below <see cref="MinimumWidth"/> x
    /// <see cref="MinimumHeight"/> or larger than the display it would open on, a position that leaves the window's
    /// top edge off every display, or a full-screen flag other than 0 or 1 is logged and left out.
    /// </summary>
    /// <param name="current">The display the window is on now, used for the size when no stored position is usable.</param>
    public static Restore Read(SettingsStore settings, IReadOnlyList<MonitorArea> monitors, int current, GameLog log)
    {
        bool? fullscreen = null;
        if (settings.HasKey(FullscreenKey))
        {
            int f = settings.GetInt(FullscreenKey, -1);
            if (f is 0 or 1) fullscreen = f == 1;
            else log.Write($"The stored full-screen setting {f} is neither 0 nor 1; the window opens as the command line says.");
        }

        (int X, int Y)? position = null;
        int? monitorOfPosition = null;
        bool hasSize = settings.HasKey(WidthKey) && settings.HasKey(HeightKey);
        int w = settings.GetInt(WidthKey), h = settings.GetInt(HeightKey);
        if (settings.HasKey(XKey) && settings.HasKey(YKey))
        {
            int x = settings.GetInt(XKey), y = settings.GetInt(YKey);
            int width = hasSize && w > 0 ? w : MinimumWidth;
            monitorOfPosition = MonitorHolding(monitors, x, y, width);
            if (monitorOfPosition != null) position = (x, y);
            else log.Write($"The stored window position {x},{y} is off every display; the window keeps its default place.");
        }

        (int, int)? size = null;
        if (hasSize)
        {
            MonitorArea? display = monitorOfPosition is int m ? monitors[m] : current >= 0 && current < monitors.Count ? monitors[current] : null;
            if (w < MinimumWidth || h < MinimumHeight)
                log.Write($"The stored window size {w}x{h} is below {MinimumWidth}x{MinimumHeight}; the window opens at its default size.");
            else if (display is { } d && (w > d.Width || h > d.Height))
                log.Write($"The stored window size {w}x{h} is larger than the display ({d.Width}x{d.Height}); the window opens at its default size.");
            else size = (w, h);
        }
        return new Restore(size, position, fullscreen);
    }

    /// <summary>The display on which the window's top edge can be grabbed, or null.</summary>
    private static int? MonitorHolding(IReadOnlyList<MonitorArea> monitors, int x, int y, int width)
    {
        for (int i = 0; i < monitors.Count; i++)
        {
            MonitorArea m = monitors[i];
            int overlap = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            bool topOnIt = y >= m.Y && y <= m.Y + m.Height - GrabHeight;
            if (topOnIt && overlap >= Math.Min(GrabWidth, width)) return i;
        }
        return null;
    }
}
