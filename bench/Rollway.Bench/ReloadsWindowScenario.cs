using System.Diagnostics;
using Rollway.Desktop;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// The window side of <c>reloads</c>: maps 1, 4 and 8 each loaded 100 times over in one 1280×720 window and one
/// runtime, a second of play drawn after each load (an ad card closed at once): the process's resident memory, the
/// managed heap after a full collection and what the drawer holds on the GPU (native meshes, textures, shader
/// programs, off-screen targets) before and after, with the growth in percent; the resident memory also after the C
/// allocator has handed back what was freed, and along the way every 25 loads. As in <c>reloads</c>, the 100 loads
/// follow <see cref="ReloadsScenario.WarmLoads"/> loads of the same map, and the resident growth from the second of
/// those is printed too, cold. ROLLWAY_MAPS picks other maps.
/// </summary>
public sealed class ReloadsWindowScenario : IBenchScenario
{
    private const int Reloads = 100;

    public string Name => "reloads-window";
    public string Description => "maps 1, 4 and 8 each loaded 100 times in a window: resident memory, heap and the drawer's meshes and textures (needs a display)";

    public void Run(BenchReport report)
    {
        using DesktopWindow? window = WindowGame.OpenWindow(report, "reloads-window");
        if (window == null) return;
        int[] maps = BenchGame.PickedMaps([1, 4, 8]);
        GameContent content = GameContent.Load();
        using WindowGame game = WindowGame.Start(window, content, lastMap: 0, pressNext: false);
        game.Frame();
        foreach (int map in maps)
        {
            // Two loads first, so that what one load leaves for the next (caches, pools) is in place.
            for (int i = 0; i < 2; i++) LoadAndPlay(game, map);
            long coldResident = Measure(game).Resident;
            for (int i = 2; i < ReloadsScenario.WarmLoads; i++) LoadAndPlay(game, map);
            (long heap, long resident, DrawerHoldings held) = Measure(game);
            NativeMemory.TrimFreed();
            (_, long trimmed, _) = Measure(game);
            long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
            long start = Stopwatch.GetTimestamp();
            var along = new List<string>();
            for (int i = 0; i < Reloads; i++)
            {
                LoadAndPlay(game, map);
                if ((i + 1) % 25 != 0) continue;
                (_, long r, _) = Measure(game);
                along.Add($"{i + 1}: {r / 1048576} MiB");
            }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            (long heap2, long resident2, DrawerHoldings held2) = Measure(game);
            long committed2 = GC.GetGCMemoryInfo().TotalCommittedBytes;
            // What the C allocator keeps of freed native memory (meshes, the software renderer's buffers) handed back
            // before a second reading, to tell memory still held from memory only not yet returned.
            NativeMemory.TrimFreed();
            (_, long trimmed2, _) = Measure(game);
            report.Note($"map {map}: heap {heap / 1024} KiB -> {heap2 / 1024} KiB, resident {resident / 1048576} MiB -> {resident2 / 1048576} MiB, "
                        + $"drawer {held} -> {held2}, {seconds / Reloads * 1000:0} ms per load and second of play");
            report.Note($"map {map}: resident along the reloads {string.Join(", ", along)}, {coldResident / 1048576} MiB after the second load before them; after handing back freed native memory {trimmed / 1048576} MiB -> {trimmed2 / 1048576} MiB; "
                        + $"managed memory committed {committed / 1048576} MiB -> {committed2 / 1048576} MiB");
            report.Figure($"map{map}.window-reload-resident-growth-percent", 100.0 * (resident2 - resident) / resident, "0.00");
            report.Figure($"map{map}.window-reload-resident-growth-percent-cold", 100.0 * (resident2 - coldResident) / coldResident, "0.00");
            report.Figure($"map{map}.window-reload-resident-trimmed-growth-percent", 100.0 * (trimmed2 - trimmed) / trimmed, "0.00");
            report.Figure($"map{map}.window-reload-heap-growth-percent", 100.0 * (heap2 - heap) / heap, "0.00");
            report.Figure($"map{map}.window-reload-drawer-mesh-growth", held2.Meshes - held.Meshes);
            report.Figure($"map{map}.window-reload-drawer-texture-growth", held2.Textures - held.Textures);
            report.Figure($"map{map}.window-reload-drawer-program-growth", held2.Programs - held.Programs);
            report.Figure($"map{map}.window-reload-drawer-target-growth", held2.Targets - held.Targets);
        }
    }

    private static void LoadAndPlay(WindowGame game, int map)
    {
        game.Runtime.Scenes.Load(map);
        game.Frame();
        if (game.Runtime.Scenes.ActiveIndex != map) throw new InvalidOperationException($"map {map} did not open");
        for (int f = 0; f < 60; f++)
        {
            while (game.Runtime.Services.Cards.Current != null) game.Runtime.Services.Cards.CloseCurrent();
            game.Frame();
        }
    }

    private static (long Heap, long Resident, DrawerHoldings Held) Measure(WindowGame game)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), self.WorkingSet64, game.Drawer.Holdings);
    }
}
