using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Rollway.Desktop;

namespace Rollway.Bench;

/// <summary>
/// The built program started eleven times on a fresh data folder with <c>--frames 3 --dev</c>: the median of the
/// milliseconds from the process's start to the first drawn frame of the map the boot scene opens (the program's own
/// start-up line), and of the whole run to its exit; the worst first frame beside the median. ROLLWAY_PROGRAM points at another build of the program.
/// ROLLWAY_PROGRAM_BESIDE names a second build (an older one, say) started in turn with the first, one start of each at
/// a time, first one then the other, so both meet the same load on a shared machine: its figures follow under
/// <c>startup-beside-</c>, with the median of the first build's first frame over the second's, start by start.
/// </summary>
public sealed partial class StartupScenario : IBenchScenario
{
    private const int Runs = 11;

    /// <summary>The second build, started in turn with the first.</summary>
    public const string BesideVariable = "ROLLWAY_PROGRAM_BESIDE";

    public string Name => "startup";
    public string Description => "the built program to its first drawn map frame, eleven starts (needs a display)";

    public void Run(BenchReport report)
    {
        if (DesktopWindow.MissingDisplayReason() is string why)
        {
            report.Note($"skipped: {why}; run under xvfb-run -a");
            return;
        }
        string program = BuiltProgram.Path();
        string? beside = Environment.GetEnvironmentVariable(BesideVariable) is { Length: > 0 } b ? b : null;
        string[] programs = beside == null ? [program] : [program, beside];
        foreach (string p in programs)
        {
            if (!File.Exists(p))
            {
                report.Note($"skipped: no program at {p}; build src/Rollway.Desktop -c Release first");
                return;
            }
        }
        var first = new Starts();
        var second = new Starts();
        string? lastLine = null;
        for (int i = 0; i < Runs; i++)
        {
            // Each pair in the other order than the one before: neither build always follows the other.
            bool firstLeads = i % 2 == 0;
            if (beside != null && !firstLeads) second.Add(StartOnce(beside), out _);
            first.Add(StartOnce(program), out lastLine);
            if (beside != null && firstLeads) second.Add(StartOnce(beside), out _);
        }
        if (lastLine != null) report.Note(lastLine);
        first.Report(report, "startup-");
        if (beside == null) return;
        report.Note($"beside: {beside}");
        second.Report(report, "startup-beside-");
        var ratios = new List<double>();
        for (int i = 0; i < Runs; i++)
            if (first.FirstFrameOf(i) is double a && second.FirstFrameOf(i) is double o && o > 0) ratios.Add(a / o);
        if (ratios.Count > 0) report.Figure("startup-first-map-frame-over-beside", Median(ratios), "0.000");
    }

    /// <summary>One start on a fresh data folder: its start-up line (null when it wrote none) and its whole time.</summary>
    private static (string? Line, double WholeMs) StartOnce(string program)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { "--data-dir", data, "--frames", "3", "--dev", "--mute", "--no-vsync" }) start.ArgumentList.Add(a);
            long t0 = Stopwatch.GetTimestamp();
            using Process run = Process.Start(start)!;
            run.StandardOutput.ReadToEnd();
            run.StandardError.ReadToEnd();
            run.WaitForExit();
            double whole = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            string log = Path.Combine(data, "player.log");
            string? line = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.Contains(StartupClock.LinePrefix, StringComparison.Ordinal)) : null;
            return (line, whole);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The starts of one build, in order.</summary>
    private sealed class Starts
    {
        private readonly List<double?> firstFrames = new();
        private readonly List<double> wholes = new();

        public void Add((string? Line, double WholeMs) start, out string? line)
        {
            line = start.Line;
            firstFrames.Add(line != null && FirstFrameMs().Match(line) is { Success: true } m
                ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
                : null);
            wholes.Add(start.WholeMs);
        }

        public double? FirstFrameOf(int start) => start < firstFrames.Count ? firstFrames[start] : null;

        public void Report(BenchReport report, string prefix)
        {
            List<double> frames = firstFrames.OfType<double>().ToList();
            if (frames.Count > 0)
            {
                report.Figure(prefix + "first-map-frame-ms", Median(frames), "0");
                report.Figure(prefix + "first-map-frame-worst-ms", frames.Max(), "0");
            }
            else report.Note("the program wrote no start-up line");
            report.Figure(prefix + "to-exit-ms", Median(new List<double>(wholes)), "0");
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    [GeneratedRegex(@"drawn (\d+) ms after")]
    private static partial Regex FirstFrameMs();
}
