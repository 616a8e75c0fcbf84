using System.Diagnostics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// Maps 1, 4 and 8 each loaded 100 times over in one headless runtime, a second of play after each load (an ad card closed at once): the managed
/// heap after a full collection and the process's working set before and after (growth in percent), and the live
/// objects and the bodies in the physics library's world, which must come back to the same counts. The 100 loads
/// follow <see cref="WarmLoads"/> loads of the same map, and the growth from the second of those is printed too, cold.
/// ROLLWAY_MAPS picks other maps.
/// </summary>
public sealed class ReloadsScenario : IBenchScenario
{
    private const int Reloads = 100;

    /// <summary>
    /// Loads of a map before the 100 measured ones. Over about its first second of loads a process's working set rises
    /// by a few MiB once and then stays, while the heap does not move: the runtime compiles the load's code again in
    /// its optimised form, and the collector's committed memory grows to the size it settles at (with tiered
    /// compilation off, the rise is over within 25 loads). A leak grows with every load, so it shows in the 100 loads
    /// after these.
    /// </summary>
    public const int WarmLoads = 60;

    public string Name => "reloads";
    public string Description => "maps 1, 4 and 8 each loaded 100 times: heap and working-set growth, live objects and bodies";

    public void Run(BenchReport report)
    {
        GameContent content = GameContent.Load();
        SceneCatalog catalog = content.BuildCatalog();
        int[] maps = BenchGame.PickedMaps([1, 4, 8]);
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using HeadlessHost host = BenchGame.Host(content, catalog, data, lastMap: 0);
            host.Boot(0);
            host.Step();
            foreach (int map in maps)
            {
                // Two loads first, so that what one load leaves for the next (caches, the library's pools) is in place.
                for (int i = 0; i < 2; i++) LoadAndPlay(host, map);
                long coldWorking = Measure(host).WorkingSet;
                for (int i = 2; i < WarmLoads; i++) LoadAndPlay(host, map);
                (long heap, long working, int objects, int bodies) = Measure(host);
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                long start = Stopwatch.GetTimestamp();
                // The working set also along the way: a rise that stops early is the runtime settling, a leak goes on.
                var along = new List<string>();
                for (int i = 1; i <= Reloads; i++)
                {
                    LoadAndPlay(host, map);
                    if (i % 25 != 0) continue;
                    along.Add($"{i}: {ProcessMemory.AfterFullCollection().Resident / 1048576} MiB");
                }
                double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                (long heap2, long working2, int objects2, int bodies2) = Measure(host);
                report.Note($"map {map}: heap {heap / 1024} KiB -> {heap2 / 1024} KiB, working set {working / 1048576} MiB -> {working2 / 1048576} MiB, "
                            + $"objects {objects} -> {objects2}, bodies {bodies} -> {bodies2}, {seconds / Reloads * 1000:0} ms per load and second of play");
                report.Figure($"map{map}.reload-heap-growth-percent", 100.0 * (heap2 - heap) / heap, "0.00");
                report.Figure($"map{map}.reload-working-set-growth-percent", 100.0 * (working2 - working) / working, "0.00");
                report.Note($"map {map}: working set along the reloads {string.Join(", ", along)}; "
                            + $"{coldWorking / 1048576} MiB after the second of the {WarmLoads} loads before them");
                report.Figure($"map{map}.reload-working-set-growth-percent-cold", 100.0 * (working2 - coldWorking) / coldWorking, "0.00");
                // Methods compiled again in optimised form during the 100 loads: when the working set rises with these
                // and the heap does not, the rise is the runtime's code, not the game's data.
                report.Figure($"map{map}.reload-methods-compiled", System.Runtime.JitInfo.GetCompiledMethodCount() - compiled);
                report.Figure($"map{map}.reload-object-growth", objects2 - objects);
                report.Figure($"map{map}.reload-body-growth", bodies2 - bodies);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void LoadAndPlay(HeadlessHost host, int map)
    {
        if (!host.Runtime.Scenes.LoadNow(map)) throw new InvalidOperationException($"map {map} did not open");
        // A second of play, as a player who closes the ad card that may come up between maps.
        for (int f = 0; f < 60; f++)
        {
            while (host.Runtime.Services.Cards.Current != null) host.Runtime.Services.Cards.CloseCurrent();
            host.Step();
        }
    }

    private static (long Heap, long WorkingSet, int Objects, int Bodies) Measure(HeadlessHost host)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), self.WorkingSet64, host.Runtime.Objects.Count, host.Runtime.Physics.LibraryBodyCount);
    }
}
