using Rollway.Engine;

namespace Rollway.Desktop.Tests.Window;

/// <summary>The real program keeps its window size between runs, and drops a stored size it cannot use.</summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class StoredWindowTests
{
    [XvfbFact]
    public void The_size_chosen_in_one_run_opens_the_next_and_an_unusable_one_falls_back()
    {
        string folder = ProgramProcess.PrivateHome();
        string data = Path.Combine(folder, "data");

        // The first run is given a size; its window is stored when it closes.
        ProgramProcess.Result first = ProgramProcess.Run(["--frames", "5", "--size", "800x600", "--data-dir", data], underXvfb: true);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");
        (int w, int h, int full) = Stored(data);
        Assert.Equal((800, 600, 0), (w, h, full));

        // The next run, without --size, opens at that size.
        Assert.Equal((800, 600), ScreenOfRun(folder, data, "second.png"));

        // A stored size below the smallest window, and one larger than the 1280x720 display, open at the default.
        foreach ((int sw, int sh, string why) in new[] { (200, 150, "below 320x240"), (1600, 900, "larger than the display") })
        {
            using (var log = new GameLog(folder: null, echoToConsole: false))
            using (SettingsStore settings = SettingsStore.Open(data, log, backgroundWrites: false))
            {
                settings.SetInt(WindowSettings.WidthKey, sw);
                settings.SetInt(WindowSettings.HeightKey, sh);
                settings.Flush();
            }
            Assert.Equal((1280, 720), ScreenOfRun(folder, data, $"fallback-{sw}.png"));
            string line = File.ReadLines(Path.Combine(data, "player.log")).FirstOrDefault(l => l.Contains("stored window size", StringComparison.Ordinal)) ?? "";
            Assert.Contains(why, line, StringComparison.Ordinal);
        }
    }

    private static (int, int) ScreenOfRun(string folder, string data, string name)
    {
        string shot = Path.Combine(folder, name);
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "5", "--data-dir", data, "--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        PngPicture picture = PngPicture.Load(shot);
        return (picture.Width, picture.Height);
    }

    private static (int, int, int) Stored(string data)
    {
        using var log = new GameLog(folder: null, echoToConsole: false);
        using SettingsStore settings = SettingsStore.Open(data, log, backgroundWrites: false);
        return (settings.GetInt(WindowSettings.WidthKey, -1), settings.GetInt(WindowSettings.HeightKey, -1), settings.GetInt(WindowSettings.FullscreenKey, -1));
    }
}
