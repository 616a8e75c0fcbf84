using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rollway.Desktop;
using Rollway.Tests.Shared;

namespace Rollway.Bench;

/// <summary>
/// The built program, playing by itself and earning coins, killed with SIGKILL at random moments 200 times on the
/// same data folder (five folders side by side, forty kills each, so it takes a few minutes): after every kill the
/// settings file parses, the coins, the maps open and the balls owned never went back, and no temporary file of an
/// earlier run is left; a last run ends normally and must leave no temporary file at all. The kill times come from a
/// fixed seed. ROLLWAY_PROGRAM points at another build of the program; ROLLWAY_KILLS changes the number of kills.
/// </summary>
public sealed class DurabilityScenario : IBenchScenario
{
    private const int Lanes = 5;
    private const int DefaultKills = 200;
    private const int Seed = 1616;

    public string Name => "durability";
    public string Description => "the built program killed with SIGKILL 200 times on its data folder (needs a display)";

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
        int kills = Environment.GetEnvironmentVariable("ROLLWAY_KILLS") is { Length: > 0 } k
            && int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out int asked) && asked > 0 ? asked : DefaultKills;

        var clock = Stopwatch.StartNew();
        var lanes = new Task<KillLane.Result>[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            int laneKills = kills / Lanes + (i < kills % Lanes ? 1 : 0);
            int seed = Seed + i;
            lanes[i] = Task.Run(() => new KillLane(program, seed).Run(laneKills));
        }
        KillLane.Result[] results = Task.WhenAll(lanes).GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;

        foreach (KillLane.Result r in results) report.Note(r.ToString());
        foreach (string loss in results.SelectMany(r => r.Losses)) report.Note("loss: " + loss);
        report.Figure("durability-kills", results.Sum(r => r.Kills));
        report.Figure("durability-kills-after-a-write", results.Sum(r => r.KillsAfterAWrite));
        report.Figure("durability-losses", results.Sum(r => r.Losses.Count));
        report.Figure("durability-seconds", seconds, "0.0");
    }
}

/// <summary>One data folder killed again and again; see <see cref="DurabilityScenario"/>.</summary>
internal sealed class KillLane
{
    private readonly string program;
    private readonly Random random;
    private readonly string home;
    private readonly string data;
    private readonly string settings;

    public KillLane(string program, int seed)
    {
        this.program = program;
        random = new Random(seed);
        home = Path.Combine(Path.GetTempPath(), "rollway-bench-durability-" + Guid.NewGuid().ToString("N"));
        data = Path.Combine(home, "data");
        settings = Path.Combine(data, "settings.json");
    }

    public sealed record Result(int Kills, int KillsAfterAWrite, int FinalCoins, List<string> Losses)
    {
        public override string ToString() =>
            $"kills {Kills}, after a write {KillsAfterAWrite}, coins at the end {FinalCoins}, losses {Losses.Count}";
    }

    public Result Run(int kills)
    {
        Directory.CreateDirectory(data);
        var losses = new List<string>();
        ProgressSnapshot last = ProgressSnapshot.None;
        int done = 0, afterWrite = 0;
        var earlierPids = new List<int>();
        try
        {
            for (int k = 0; k < kills; k++)
            {
                using Process run = Start(["--autoplay", "--frame-time", "0.05"]);
                // Start-up takes about a second and the first coins are stored about two seconds in (longer with five
                // programs on one display): the kill lands anywhere from early start-up to a few seconds of play.
                Thread.Sleep(random.Next(300, 6000));
                if (run.HasExited)
                {
                    losses.Add($"run {k}: the program ended by itself with {run.ExitCode}");
                    break;
                }
                run.Kill();
                if (!run.WaitForExit(TimeSpan.FromSeconds(30)))
                {
                    losses.Add($"run {k}: the program did not end after SIGKILL");
                    break;
                }
                done++;

                foreach (string temp in Directory.GetFiles(data, "settings.json.tmp*"))
                {
                    string name = System.IO.Path.GetFileName(temp);
                    if (name == "settings.json.tmp" || earlierPids.Any(pid => name == $"settings.json.tmp-{pid}"))
                        losses.Add($"run {k}: a temporary file of an earlier run is left: {name}");
                }
                earlierPids.Add(run.Id);
                if (Check($"run {k}", ref last, losses)) afterWrite++;
            }

            // A run that ends by itself cleans what the killed ones left and keeps what they stored.
            using (Process final = Start(["--frames", "30"]))
            {
                if (!final.WaitForExit(TimeSpan.FromSeconds(60))) losses.Add("the last run did not end");
            }
            Check("the last run", ref last, losses);
            foreach (string temp in Directory.GetFiles(data, "settings.json.tmp*"))
                losses.Add($"the last run left a temporary file: {System.IO.Path.GetFileName(temp)}");
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
        return new Result(done, afterWrite, last.Coins, losses);
    }

    private Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        foreach (string a in new[] { "--data-dir", data, "--no-vsync", "--size", "320x240", "--mute" }) start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        Process run = Process.Start(start)!;
        // Drained so a chatty run never blocks on a full pipe.
        run.OutputDataReceived += (_, _) => { };
        run.ErrorDataReceived += (_, _) => { };
        run.BeginOutputReadLine();
        run.BeginErrorReadLine();
        return run;
    }

    /// <summary>Reads the settings file and compares it with <paramref name="last"/>; true when the progress changed.</summary>
    private bool Check(string when, ref ProgressSnapshot last, List<string> losses)
    {
        if (!File.Exists(settings))
        {
            if (last != ProgressSnapshot.None) losses.Add($"{when}: the settings file is gone");
            return false;
        }
        ProgressSnapshot now;
        try
        {
            now = ProgressSnapshot.Read(File.ReadAllText(settings));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            losses.Add($"{when}: the settings file does not parse: {e.Message}");
            return false;
        }
        if (now.WentBackFrom(last) is string back) losses.Add($"{when}: {back}");
        bool changed = now != last;
        last = now;
        return changed;
    }
}
