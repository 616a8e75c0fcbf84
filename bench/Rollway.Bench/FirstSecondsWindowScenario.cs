using System.Diagnostics;
using System.Globalization;

namespace Rollway.Bench;

/// <summary>
/// Maps 4 and 13 played in a window from fresh starts of the bench (ROLLWAY_STARTS of them, 3 by default, each running
/// <c>steady-window</c>), frame by frame: the play is the same in every start, so each frame's median over the starts
/// keeps what the game costs there (a stall at a map's first use, a glass break) and drops a frame slowed by other
/// work on a shared machine, which is in one start. Prints per map the worst frame of the first 10 s and the worst of
/// each break frame and the 5 after it, each over the median of the starts' median frames. ROLLWAY_MAPS picks other
/// maps. Needs a display.
/// </summary>
public sealed class FirstSecondsWindowScenario : IBenchScenario
{
    private const int FirstFrames = 600;
    private const int AfterBreak = 5;

    public string Name => "first-window";
    public string Description => "maps 4, 13 in a window over several fresh starts, each frame the median of the starts: first 10 s and glass breaks (needs a display)";

    private sealed record Start(double Median, double[] Frames, int[] Breaks);

    public void Run(BenchReport report)
    {
        int starts = int.TryParse(Environment.GetEnvironmentVariable("ROLLWAY_STARTS"), out int n) && n > 0 ? n : 3;
        string maps = string.Join(',', BenchGame.PickedMaps([4, 13]));
        var plays = new Dictionary<int, List<Start>>();
        for (int s = 0; s < starts; s++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!, "steady-window")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["ROLLWAY_MAPS"] = maps;
            start.Environment[SteadyWindowScenario.FrameTimesOut] = "1";
            using Process child = Process.Start(start)!;
            Task<string> error = child.StandardError.ReadToEndAsync();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith(SteadyWindowScenario.FrameTimesLine, StringComparison.Ordinal)) continue;
                string rest = line[SteadyWindowScenario.FrameTimesLine.Length..];
                int colon = rest.IndexOf(':');
                int map = int.Parse(rest[..colon], CultureInfo.InvariantCulture);
                string[] parts = rest[(colon + 1)..].Trim().Split('|');
                var play = new Start(double.Parse(parts[0], CultureInfo.InvariantCulture), Numbers(parts[1]).ToArray(),
                    Numbers(parts[2]).Select(b => (int)b).ToArray());
                (plays.TryGetValue(map, out var list) ? list : plays[map] = new()).Add(play);
            }
            child.WaitForExit();
            if (child.ExitCode != 0) report.Note($"start {s + 1} exited {child.ExitCode}: {error.Result.Trim()}");
        }
        foreach ((int map, List<Start> runs) in plays.OrderBy(k => k.Key))
        {
            int count = runs.Min(r => r.Frames.Length);
            double median = Median(runs.Select(r => r.Median));
            double[] perFrame = Enumerable.Range(0, count).Select(i => Median(runs.Select(r => r.Frames[i]))).ToArray();
            int first = Math.Min(FirstFrames, count);
            string top = string.Join(", ", Enumerable.Range(0, first).OrderByDescending(i => perFrame[i]).Take(6).Select(i => $"{i}: {perFrame[i]:0.0}"));
            report.Note($"map {map}: {runs.Count} starts, median frame {median:0.00} ms; the first 10 s' worst frames, each the median of the starts (frame: ms): {top}");
            report.Note($"map {map}: each start alone, its worst of the first 10 s over its median: "
                        + string.Join(", ", runs.Select(r => $"{r.Frames.Take(first).Max() / r.Median:0.00}")));
            report.Figure($"map{map}.window-first-10s-worst-over-median-of-starts", perFrame.Take(first).Max() / median, "0.00");

            int[] breaks = runs[0].Breaks;
            if (runs.Any(r => !r.Breaks.SequenceEqual(breaks))) report.Note($"map {map}: the starts broke their panes at different frames: "
                + string.Join(" / ", runs.Select(r => string.Join(",", r.Breaks))));
            if (breaks.Length == 0) continue;
            double worstBreak = breaks.Max(b => perFrame.Skip(b).Take(AfterBreak + 1).DefaultIfEmpty(0).Max());
            report.Note($"map {map}: break frames {string.Join(", ", breaks)}; the worst of each and the {AfterBreak} after it, the median of the starts (ms): "
                        + string.Join(", ", breaks.Select(b => $"{perFrame.Skip(b).Take(AfterBreak + 1).DefaultIfEmpty(0).Max():0.0}")));
            report.Figure($"map{map}.window-glass-break-worst-over-median-of-starts", worstBreak / median, "0.00");
        }
    }

    private static IEnumerable<double> Numbers(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture));

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
