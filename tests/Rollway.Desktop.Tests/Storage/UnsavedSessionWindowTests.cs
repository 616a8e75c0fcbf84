using System.Runtime.Versioning;

namespace Rollway.Desktop.Tests.Storage;

/// <summary>
/// The program in a window when its progress cannot be saved (something not a file in the settings file's place,
/// or another game on the same data folder): it plays, says so in one log line and in a line in the window's
/// bottom-left corner, and writes nothing over what is stored. And a stop asked by SIGTERM or SIGINT saves and
/// exits cleanly.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
[SupportedOSPlatform("linux")]
public sealed class UnsavedSessionWindowTests
{
    private static readonly string[] ShotRun = ["--frames", "40", "--frame-time", "0.02", "--mute"];

    [XvfbFact]
    public void A_folder_in_place_of_the_settings_file_is_left_alone_and_the_window_says_progress_is_not_saved()
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        File.WriteAllText(Path.Combine(data, "settings.json", "notes"), "mine");

        (ProgramProcess.Result run, double corner) = RunWithShot(data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("is a folder, not a file", run.Output);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(data, "settings.json", "notes")));
        Assert.True(corner < NormalCorner.Value - 40, $"the corner is as bright as in a run that saves ({corner:0} against {NormalCorner.Value:0})");
    }

    [XvfbFact]
    public void A_second_game_on_the_same_folder_plays_without_saving_and_leaves_the_first_ones_progress()
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        string settings = Path.Combine(data, "settings.json");
        using var first = LiveProgram.Start(data, ["--mute", "--size", "640x480"]);
        Assert.True(first.FindProcess(TimeSpan.FromSeconds(30)), first.Error);
        Assert.True(WaitFor(() => File.Exists(settings), TimeSpan.FromSeconds(30)), "the first game stored nothing");
        Assert.Contains("\"WindowWidth\": 640", File.ReadAllText(settings));
        string analytics = Path.Combine(data, "analytics.jsonl");
        // The map's start sends a custom event, then a progression one; an idle game sends nothing after them.
        Assert.True(WaitFor(() => File.Exists(analytics) && File.ReadAllText(analytics) is var sent
            && sent.Contains("\"kind\":\"progression\"", StringComparison.Ordinal) && sent.EndsWith('\n'),
            TimeSpan.FromSeconds(30)), "the first game sent no analytics for its map's start");
        string firstAnalytics = File.ReadAllText(analytics);

        (ProgramProcess.Result second, double corner) = RunWithShot(data);

        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Error}");
        Assert.Contains("another copy of the game is using this data folder", second.Output);
        // The first game goes on storing (its ball rolls into coins); the second one's window, 1280 wide, was never stored.
        Assert.Contains("\"WindowWidth\": 640", File.ReadAllText(settings));
        Assert.True(corner < NormalCorner.Value - 40, $"the corner is as bright as in a run that saves ({corner:0} against {NormalCorner.Value:0})");
        // The second game logged beside the first one's log instead of rolling it over.
        Assert.Contains("another copy of the game is using this data folder", File.ReadAllText(Path.Combine(data, "player-second.log")));
        Assert.DoesNotContain("another copy of the game is using this data folder", File.ReadAllText(Path.Combine(data, "player.log")));
        Assert.False(File.Exists(Path.Combine(data, "player-prev.log")), "the first game's log was kept where it was");
        // Its analytics went to a file of its own too: the first game's file has no line of the second's.
        Assert.Contains("\"StartMap\"", File.ReadAllText(Path.Combine(data, "analytics-second.jsonl")));
        Assert.Equal(firstAnalytics, File.ReadAllText(analytics));

        first.Send("TERM");
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [XvfbFact]
    public void SIGTERM_saves_the_settings_and_exits_cleanly() => StopsCleanlyOn("TERM");

    [InterruptibleFact]
    public void SIGINT_saves_the_settings_and_exits_cleanly() => StopsCleanlyOn("INT");

    private static void StopsCleanlyOn(string signal)
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        using var program = LiveProgram.Start(data, ["--autoplay", "--frame-time", "0.05", "--no-vsync", "--mute"]);
        Assert.True(program.FindProcess(TimeSpan.FromSeconds(30)), program.Error);
        Assert.True(WaitFor(() => File.Exists(Path.Combine(data, "settings.json")), TimeSpan.FromSeconds(30)), "nothing was stored");
        Thread.Sleep(1000);

        program.Send(signal);

        int? code = program.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}\n{program.Error}");
        string log = File.ReadAllText(Path.Combine(data, "player.log"));
        Assert.Contains($"Stopping on SIG{signal}: the settings are saved", log);
        Assert.Empty(Directory.GetFiles(data, "settings.json.tmp*"));
        // Flushed at the close: the window's place is written as it closes.
        Assert.Contains("\"WindowWidth\": 1280", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>The corner's brightness in a run on a fresh folder, where progress is saved and no notice shows.</summary>
    private static readonly Lazy<double> NormalCorner = new(() =>
    {
        (ProgramProcess.Result run, double corner) = RunWithShot(Path.Combine(ProgramProcess.PrivateHome(), "data"));
        Assert.Equal(0, run.ExitCode);
        return corner;
    });

    /// <returns>The run, and the mean brightness of a strip in the window's bottom-left corner, where the notice goes.</returns>
    private static (ProgramProcess.Result Run, double Corner) RunWithShot(string data)
    {
        string shot = Path.Combine(ProgramProcess.PrivateHome(), "shot.png");
        ProgramProcess.Result run = ProgramProcess.Run([.. ShotRun, "--data-dir", data, "--screenshot", shot], underXvfb: true);
        if (!File.Exists(shot)) return (run, double.NaN);
        PngPicture picture = PngPicture.Load(shot);
        double sum = 0;
        int count = 0;
        for (int y = picture.Height - 18; y < picture.Height - 4; y++)
        {
            for (int x = 4; x < 300; x++)
            {
                (int r, int g, int b) = picture[x, y];
                sum += (r + g + b) / 3.0;
                count++;
            }
        }
        return (run, sum / count);
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}

/// <summary>
/// A window test that sends SIGINT: skipped where the tests themselves run with SIGINT ignored (started in the
/// background by a shell), since the program inherits that and rightly goes on, as background jobs do on Ctrl+C.
/// </summary>
public sealed class InterruptibleFactAttribute : FactAttribute
{
    public InterruptibleFactAttribute()
    {
        if (!ProgramProcess.XvfbAvailable) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window test cannot run.";
        else if (IgnoresInterrupt()) Skip = "The tests run with SIGINT ignored (started in the background), and the program inherits that.";
    }

    private static bool IgnoresInterrupt()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (ulong.Parse(line[7..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & 0x2) != 0;
    }
}
