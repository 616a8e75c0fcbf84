using System.Globalization;
using System.Text.RegularExpressions;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// A map with glass reloaded again and again with F5 in the real program in a window: after every load the drawer
/// holds as many meshes, textures, programs and targets as after the first (each load makes its own meshes, the
/// pane's pieces among them, and the previous load's are let go).
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed partial class ReloadHoldingsWindowTests
{
    private const int Reloads = 5;

    private const string Map = """
        map "Reload Check"
        time 45
        look track=wood tint=#F0D8B0
        start height=20 width=6.5 walls=0.9

        straight 40
        right 25 90 bank=8
        straight 40

        at 12 coins 5
        at 20 glass
        at 60 checkpoint
        """;

    [XvfbFact]
    public void EveryReloadLeavesTheDrawerHoldingWhatTheFirstLoadDid()
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        string map = Path.Combine(home, "reload.map");
        string keys = Path.Combine(home, "keys.txt");
        File.WriteAllText(map, Map);
        // F5 every 30 frames, held for two.
        File.WriteAllLines(keys, Enumerable.Range(1, Reloads).Select(i => $"{i * 30}-{i * 30 + 2} key F5"));
        ProgramProcess.Result run = ProgramProcess.Run(
            ["--dev", "--frames", $"{(Reloads + 1) * 30 + 10}", "--frame-time", "0.0166667", "--size", "480x270", "--no-vsync", "--mute",
             "--data-dir", data, "--map", map, "--input-script", keys],
            underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        string[] log = File.ReadAllLines(Path.Combine(data, "player.log"));
        Assert.Equal(Reloads, log.Count(l => l.Contains(MapReload.ReloadedLine, StringComparison.Ordinal)));
        var held = log.Select(l => HoldingsLine().Match(l)).Where(m => m.Success)
            .Select(m => (Scene: Number(m, "scene"), Meshes: Number(m, "meshes"), Textures: Number(m, "textures"), Programs: Number(m, "programs"), Targets: Number(m, "targets")))
            .ToList();
        int mapScene = held[^1].Scene;
        var mapLoads = held.Where(h => h.Scene == mapScene).ToList();
        Assert.True(mapLoads.Count == Reloads + 1, $"{mapLoads.Count} loads of the map counted:\n{string.Join('\n', log)}");
        // The track, the ball, coins, the pane and its pieces: far more than the drawer's own few.
        Assert.True(mapLoads[0].Meshes > 10, $"only {mapLoads[0].Meshes} meshes held after the map's load");
        for (int i = 1; i < mapLoads.Count; i++) Assert.Equal(mapLoads[0], mapLoads[i]);
    }

    private static int Number(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Drawing holds after loading scene (?<scene>\d+): (?<meshes>\d+) meshes, (?<textures>\d+) textures, (?<programs>\d+) shader programs, (?<targets>\d+) off-screen targets")]
    private static partial Regex HoldingsLine();
}
