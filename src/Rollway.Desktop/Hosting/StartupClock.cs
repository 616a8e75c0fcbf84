using System.Diagnostics;
using System.Globalization;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Times the program's start: milliseconds since the process started at each step of the way (content read, window
/// open, boot scene loaded), written with <c>--dev</c> as one log line once the first frame of a scene after the boot
/// scene (the map it opens) is drawn. The start-up bench reads that line.
/// </summary>
public static class StartupClock
{
    public const string LinePrefix = "Start-up: ";

    private static readonly List<(string Step, double Ms)> Steps = new(8);
    private static bool reported;
    /// <summary>When the process started, asked of the system once (each question reads the process's status anew).</summary>
    private static readonly Lazy<DateTime> Started = new(() =>
    {
        using Process self = Process.GetCurrentProcess();
        return self.StartTime;
    });

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceStart()
    {
        DateTime now = DateTime.Now;
        return (now - Started.Value).TotalMilliseconds;
    }

    /// <summary>Notes a step; the content is read on another thread than the window's, so steps may come from both.</summary>
    public static void Mark(string step)
    {
        double ms = SinceStart();
        lock (Steps)
            if (!reported) Steps.Add((step, ms));
    }

    /// <summary>
    /// Called after each drawn frame with the scene it drew (the one active as the frame began: a load asked for
    /// during a frame happens at its end, after the drawing); writes the line at the first frame that drew a scene other
    /// than the boot scene.
    /// </summary>
    public static void FrameDrawn(Runtime runtime, int drawnScene, int bootIndex, bool write)
    {
        if (reported || drawnScene == bootIndex || drawnScene < 0) return;
        reported = true;
        if (!write) return;
        // Read before the line is made: the frame was drawn now, not once its line is written.
        double drawn = SinceStart();
        var c = CultureInfo.InvariantCulture;
        string steps;
        lock (Steps) steps = string.Join(", ", Steps.OrderBy(s => s.Ms).Select(s => string.Format(c, "{0} at {1:0} ms", s.Step, s.Ms)));
        runtime.Log.Write(string.Format(c, "{0}first frame of scene {1} drawn {2:0} ms after the program started ({3})",
            LinePrefix, drawnScene, drawn, steps));
    }
}
