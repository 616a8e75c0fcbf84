using System.Globalization;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using Rollway.Tests.Shared;

namespace Rollway.Desktop.Tests.Storage;

/// <summary>
/// The real program, playing by itself and earning coins, killed with SIGKILL at random moments again and again on the
/// same data folder: after every kill the settings file is whole and parses, the coins, the maps open and the balls
/// owned never went back, and no temporary file of an earlier run is left. Four folders run side by side to keep
/// the test short; the kill times come from a fixed seed.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
[SupportedOSPlatform("linux")]
public sealed class KillDurabilityTests
{
    private const int Lanes = 4;
    private const int KillsPerLane = 13;

    [XvfbFact]
    public async Task Progress_survives_kills_at_random_moments()
    {
        var lanes = new Task<LaneResult>[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            int seed = 1600 + i;
            lanes[i] = Task.Run(() => RunLane(seed));
        }
        LaneResult[] results = await Task.WhenAll(lanes);

        string report = string.Join("\n", results.Select(r => r.ToString()));
        Assert.True(results.All(r => r.Losses.Count == 0), "progress was lost:\n" + string.Join("\n", results.SelectMany(r => r.Losses)));
        Assert.Equal(Lanes * KillsPerLane, results.Sum(r => r.Kills));
        // Progress changed while the runs were killed; otherwise nothing was put to the test.
        Assert.True(results.All(r => r.FinalCoins > 0 && r.KillsAfterAWrite >= 3), report);
    }

    private sealed record LaneResult(int Kills, int KillsAfterAWrite, int FinalCoins, List<string> Losses)
    {
        public override string ToString() => $"kills {Kills}, after a write {KillsAfterAWrite}, coins at the end {FinalCoins}";
    }

    private static LaneResult RunLane(int seed)
    {
        var random = new Random(seed);
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "settings.json");
        var losses = new List<string>();
        ProgressSnapshot last = ProgressSnapshot.None;
        int kills = 0, afterWrite = 0;
        var earlierPids = new List<int>();
        for (int k = 0; k < KillsPerLane; k++)
        {
            using var program = LiveProgram.Start(data, ["--autoplay", "--frame-time", "0.05", "--no-vsync", "--size", "320x240", "--mute"]);
            if (!program.FindProcess(TimeSpan.FromSeconds(30)))
            {
                losses.Add($"run {k}: the program did not start: {program.Error}");
                break;
            }
            // Start-up takes about a second; the kill lands anywhere from early start-up to well into play.
            Thread.Sleep(random.Next(200, 3000));
            program.Send("KILL");
            if (program.WaitForExit(TimeSpan.FromSeconds(30)) == null)
            {
                losses.Add($"run {k}: the program did not end after SIGKILL");
                break;
            }
            kills++;

            foreach (string temp in Directory.GetFiles(data, "settings.json.tmp*"))
            {
                string name = Path.GetFileName(temp);
                if (earlierPids.Any(pid => name == $"settings.json.tmp-{pid}") || name == "settings.json.tmp")
                    losses.Add($"run {k}: a temporary file of an earlier run is left: {name}");
            }
            earlierPids.Add(program.Pid);
            if (!File.Exists(settings))
            {
                if (last != ProgressSnapshot.None) losses.Add($"run {k}: the settings file is gone");
                continue;
            }
            ProgressSnapshot now;
            try
            {
                now = ProgressSnapshot.Read(File.ReadAllText(settings));
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                losses.Add($"run {k}: the settings file does not parse: {e.Message}");
                continue;
            }
            if (now.WentBackFrom(last) is string back) losses.Add($"run {k}: {back}");
            if (now != last) afterWrite++;
            last = now;
        }
        return new LaneResult(kills, afterWrite, last.Coins, losses);
    }
}
