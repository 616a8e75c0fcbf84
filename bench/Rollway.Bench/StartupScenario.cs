using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Rollway.Desktop;

namespace Rollway.Bench;

/// <summary>
/// The built program started eleven times on a fresh data folder with <c>--frames 3 --dev</c>: the median of the
/// milliseconds from the process's start to the first drawn frame of the map the boot scene opens (the program's own
/// start-up line), and of the whole run to its exit; the worst first frame beside the median. ROLLWAY_PROGRAM points at another build of the program.
/// </summary>
public sealed partial class StartupScenario : IBenchScenario
{
    private const int Runs = 11;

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
        if (!File.Exists(program))
        {
            report.Note($"skipped: no program at {program}; build src/Rollway.Desktop -c Release first");
            return;
        }
        var firstFrame = new List<double>();
        var whole = new List<double>();
        for (int i = 0; i < Runs; i++)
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
                whole.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                string log = Path.Combine(data, "player.log");
                string? line = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.Contains(StartupClock.LinePrefix, StringComparison.Ordinal)) : null;
                if (line != null && FirstFrameMs().Match(line) is { Success: true } m)
                    firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                if (i == Runs - 1 && line != null) report.Note(line);
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
            }
        }
        if (firstFrame.Count > 0)
        {
            report.Figure("startup-first-map-frame-ms", Median(firstFrame), "0");
            report.Figure("startup-first-map-frame-worst-ms", firstFrame.Max(), "0");
        }
        else report.Note("the program wrote no start-up line");
        report.Figure("startup-to-exit-ms", Median(whole), "0");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    [GeneratedRegex(@"drawn (\d+) ms after")]
    private static partial Regex FirstFrameMs();
}
