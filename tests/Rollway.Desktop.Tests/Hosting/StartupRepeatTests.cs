using System.Globalization;

namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// The real program's start, with the physics code warmed and the first scenes read on other threads while the window
/// opens: two runs of the same steering play map 1 alike, frame by frame, and write their start lines in the same order.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class StartupRepeatTests
{
    private const int Frames = 120;

    [XvfbFact]
    public void Two_starts_with_the_same_steering_give_the_same_ball_trace_and_start_lines()
    {
        (string[] firstTrace, string[] firstStart) = Play();
        (string[] secondTrace, string[] secondStart) = Play();

        Assert.Equal(Frames - 1, int.Parse(firstTrace[^1].Split(' ')[0], CultureInfo.InvariantCulture));
        // The steering reached the ball: it did not sit still at the start.
        Assert.True(firstTrace.Select(l => l.Split(' ')[1]).Distinct().Count() > 10, string.Join('\n', firstTrace.Take(5)));
        Assert.Equal(firstTrace, secondTrace);
        Assert.Contains("<START> Load last map: 1", firstStart);
        Assert.Equal(firstStart, secondStart);
    }

    private static (string[] Trace, string[] StartLines) Play()
    {
        string folder = ProgramProcess.PrivateHome();
        string trace = Path.Combine(folder, "trace.txt");
        string script = Path.Combine(folder, "input.txt");
        File.WriteAllText(script, "20-80 key Right\n60-100 key Up");
        string data = Path.Combine(folder, "data");
        ProgramProcess.Result run = ProgramProcess.Run(
        [
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--size", "640x360",
            "--no-vsync", "--mute", "--data-dir", data, "--ball-trace", trace, "--input-script", script,
        ], underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] log = File.ReadAllLines(Path.Combine(data, "player.log"));
        Assert.DoesNotContain(log, l => l.Contains("physics warm-up", StringComparison.Ordinal));
        return (File.ReadAllLines(trace), log.Where(l => l.StartsWith("<START>", StringComparison.Ordinal)).ToArray());
    }
}
