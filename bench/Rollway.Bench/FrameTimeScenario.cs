using Rollway.Desktop;

namespace Rollway.Bench;

/// <summary>
/// Map 1 played by the pilot in an open window at 1280×720 and at 1920×1080, vsync off, beside the bare native loop
/// drawing the same meshes and HUD in alternating blocks (<see cref="MapRenderRun"/>): p50, p99 and worst frame time
/// of both, and our p50 and p99 over the bare loop's, which hold on a noisy machine where the times alone do not.
/// </summary>
public sealed class FrameTimeScenario : IBenchScenario
{
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];

    public string Name => "frametime";
    public string Description => "map 1 played in a window at 1280x720 and 1920x1080: p50, p99, worst frame beside the bare native loop (needs a display)";

    public void Run(BenchReport report)
    {
        if (DesktopWindow.MissingDisplayReason() is string why)
        {
            report.Note($"skipped: {why}; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-frametime");
        Directory.CreateDirectory(Path.Combine(data, DesktopWindow.ScratchFolderName));
        // Two windows one after the other: the display must not reset between them.
        using DisplayHold? hold = DisplayHold.Take();
        foreach ((int w, int h) in Sizes)
        {
            using DesktopWindow window = DesktopWindow.Open(new ProgramOptions { Width = w, Height = h, VSync = false }, data);
            if (window.Width != w || window.Height != h)
                report.Note($"asked for {w}x{h}, the window is {window.Width}x{window.Height}");
            new MapRenderRun { Label = $"map1-{w}x{h}", FrameTimes = true }.Run(report, window);
        }
    }
}
