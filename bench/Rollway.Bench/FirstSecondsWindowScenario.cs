using System.Diagnostics;
using System.Globalization;

namespace Rollway.Bench;

/// <summary>
/// The first 10 s of maps 4 and 13 in a window, each from a fresh start of the bench (ROLLWAY_STARTS of them, 3 by
/// default, each running <c>steady-window</c>): for every frame of the first 10 s, its median over the starts, and the
/// worst of those over the median of the starts' median frames. A stall at a map's first use is in every start; a
/// frame slowed by other work on a shared machine is in one, so the median of the starts keeps the one and drops the
/// other. ROLLWAY_MAPS picks other maps. Needs a display.
/// </summary>
public sealed class FirstSecondsWindowScenario : IBenchScenario
{
    public string Name => "first-window";
    public string Description => "maps 4, 13: the first 10 s in a window over several fresh starts, frame by frame (needs a display)";

    public void Run(BenchReport report)
    {
        int starts = int.TryParse(Environment.GetEnvironmentVariable("ROLLWAY_STARTS"), out int n) && n > 0 ? n : 3;
        string maps = string.Join(',', BenchGame.PickedMaps([4, 13]));
        var frames = new Dictionary<int, List<double[]>>();
        var medians = new Dictionary<int, List<double>>();
        for (int s = 0; s < starts; s++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!, "steady-window")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["ROLLWAY_MAPS"] = maps;
            start.Environment[SteadyWindowScenario.FirstFramesOut] = "1";
            using Process child = Process.Start(start)!;
            Task<string> error = child.StandardError.ReadToEndAsync();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith(SteadyWindowScenario.FirstFramesLine, StringComparison.Ordinal)) continue;
                string rest = line[SteadyWindowScenario.FirstFramesLine.Length..];
                int colon = rest.IndexOf(':');
                int map = int.Parse(rest[..colon], CultureInfo.InvariantCulture);
                string[] parts = rest[(colon + 1)..].Trim().Split('|');
                (medians.TryGetValue(map, out var m) ? m : medians[map] = new()).Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
                (frames.TryGetValue(map, out var f) ? f : frames[map] = new())
                    .Add(parts[1].Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray());
            }
            child.WaitForExit();
            if (child.ExitCode != 0) report.Note($"start {s + 1} exited {child.ExitCode}: {error.Result.Trim()}");
        }
        foreach ((int map, List<double[]> runs) in frames.OrderBy(k => k.Key))
        {
            int count = runs.Min(r => r.Length);
            double median = Median(medians[map]);
            var perFrame = Enumerable.Range(0, count).Select(i => Median(runs.Select(r => r[i]).ToList())).ToArray();
            int worst = Array.IndexOf(perFrame, perFrame.Max());
            string top = string.Join(", ", Enumerable.Range(0, count).OrderByDescending(i => perFrame[i]).Take(6).Select(i => $"{i}: {perFrame[i]:0.0}"));
            report.Note($"map {map}: {runs.Count} starts, median frame {median:0.00} ms; the first 10 s' worst frames, each the median of the starts (frame: ms): {top}");
            report.Note($"map {map}: each start alone, its worst of the first 10 s over its median: "
                        + string.Join(", ", runs.Select((r, k) => $"{r.Max() / medians[map][k]:0.00}")));
            report.Figure($"map{map}.window-first-10s-worst-over-median-of-starts", perFrame[worst] / median, "0.00");
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
