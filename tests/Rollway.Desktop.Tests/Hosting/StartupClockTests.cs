/*
 * Starts the real program under a virtual display for five frames and judges its start by the
 * player.log it leaves in a private data folder. Run launches the process and hands back the log
 * lines with the exit code. The two tests differ in whether --dev is passed, and the timing test
 * takes its numbers out of the log line with the two generated patterns.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// The real program's start, with the content read while the window opens: the stored map opens and is drawn, and
/// with <c>--dev</c> one start-up line gives the milliseconds to its first frame, after every step before it.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed partial class StartupClockTests
{
    [XvfbFact]
    public void With_dev_the_log_times_the_first_frame_of_the_map_after_the_content_and_the_window()
    {
        string[] log = Run("--dev", out int exit);

        Assert.Equal(0, exit);
        Assert.Contains("<START> Load last map: 1", log);
        string line = Assert.Single(log, l => l.Contains("Start-up: first frame of scene 1 drawn", StringComparison.Ordinal));
        // ToDictionary throws on a repeated key, so a step reported twice in the line fails the
        // test too.
        var steps = StepTimes().Matches(line).ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        double firstFrame = double.Parse(FirstFrame().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
        foreach (string step in new[] { "content read", "first scenes read", "window open", "boot scene loaded" })
        {
            Assert.True(steps.ContainsKey(step), $"'{step}' missing from: {line}");
            Assert.InRange(steps[step], 0, firstFrame);
        }
        // Only this pair has a fixed order; the other steps may overlap, so they are compared with
        // the first frame alone.
        Assert.True(steps["first scenes read"] <= steps["boot scene loaded"], line);
    }

    [XvfbFact]
    public void Without_dev_the_map_opens_and_no_start_up_line_is_written()
    {
        string[] log = Run(null, out int exit);

        Assert.Equal(0, exit);
        Assert.Contains("<START> Load last map: 1", log);
        Assert.DoesNotContain(log, l => l.Contains("Start-up:", StringComparison.Ordinal));
    }

    private static string[] Run(string? extra, out int exit)
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        Directory.CreateDirectory(data);
        var args = new List<string> { "--frames", "5", "--frame-time", "0.0166667", "--size", "640x360", "--no-vsync", "--mute", "--data-dir", data };
        if (extra != null) args.Add(extra);
        ProgramProcess.Result result = ProgramProcess.Run([.. args], underXvfb: true);
        exit = result.ExitCode;
        // A run that wrote no log throws here, before the caller can assert the exit code.
        return File.ReadAllLines(Path.Combine(data, "player.log"));
    }

    /// <summary>
    /// Step names hold lower-case letters and spaces only: "(content read at 120 ms, window open at
    /// 310 ms" yields "content read" 120 and "window open" 310.
    /// </summary>
    [GeneratedRegex(@"(?:\(|, )([a-z][a-z ]*) at (\d+) ms")]
    private static partial Regex StepTimes();

    [GeneratedRegex(@"drawn (\d+) ms after")]
    private static partial Regex FirstFrame();
}
