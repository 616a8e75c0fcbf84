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

    [XvfbFact]
    public void EveryReloadLeavesTheDrawerHoldingWhatTheFirstLoadDid()
    {
        var small = new SmallMapRun("Reload Check", SmallMapRun.PlainLook);
        string keys = small.FileNamed("keys.txt");
        // F5 every 30 frames, held for two.
        File.WriteAllLines(keys, Enumerable.Range(1, Reloads).Select(i => $"{i * 30}-{i * 30 + 2} key F5"));
        small.Run((Reloads + 1) * 30 + 10, 480, 270, "--dev", "--input-script", keys);

        string[] log = File.ReadAllLines(small.Log);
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
