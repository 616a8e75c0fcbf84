using System.Diagnostics;
using System.Globalization;
using Rollway.Desktop;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// The window side of <c>soak</c>: the pilot plays every map of the build list in turn in one 1280×720 window, on one
/// runtime, drawn by the program's drawer, for 10 minutes of wall time (ROLLWAY_SOAK_MINUTES changes it), pressing
/// NEXT MAP as the program's autoplay does. Prints the process's resident memory and the managed heap after each
/// map's load (after a full collection, outside the measured frames) and their growth over the run, the collections
/// of each generation during steady frames (ball in play, two seconds past a load, loss or respawn: 0 expected) and
/// over the whole run, and the worst and p99 steady frame over the median steady frame. Ten minutes in a window see
/// each map once at most, so ROLLWAY_SOAK_LOOP=N plays maps 1 to N round and round instead (map N's NEXT MAP opens map
/// 1 again): the memory of map 1 at each opening after the first round then tells whether anything piles up.
/// </summary>
public sealed class SoakWindowScenario : IBenchScenario
{
    private const float DefaultMinutes = 10f;

    public string Name => "soak-window";
    public string Description => "every map in turn for 10 minutes in a 1280x720 window: memory growth, collections, worst and p99 frame over median (needs a display)";

    public void Run(BenchReport report)
    {
        float minutes = SoakScenario.Minutes(DefaultMinutes);
        int loop = 0;
        if (Environment.GetEnvironmentVariable("ROLLWAY_SOAK_LOOP") is { Length: > 0 } l)
            loop = int.Parse(l, CultureInfo.InvariantCulture);
        using DesktopWindow? window = WindowGame.OpenWindow(report, "soak-window");
        if (window == null) return;
        GameContent content = GameContent.Load();
        using WindowGame game = WindowGame.Start(window, content, lastMap: 1, pressNext: true);
        var meter = game.Pilot.AddComponent<SoakScenario.SoakMeter>();
        // Room for every frame the run can take at 2,000 frames a second, so the meter never grows its buffer.
        meter.Prepare((int)(minutes * 60f * 2000f));

        int played = 0, lastScene = -1;
        long firstHeap = 0, firstResident = 0, lastHeap = 0, lastResident = 0, peakHeap = 0, peakResident = 0;
        DrawerHoldings firstHeld = default, lastHeld = default;
        var opened = new List<string>();
        var map1 = new List<(long Heap, long Resident)>();
        int[] runStart = SoakScenario.Collections();
        long wall = Stopwatch.GetTimestamp();
        long limit = (long)(minutes * 60.0 * Stopwatch.Frequency);
        double gameStart = game.Runtime.Time.Time;
        long frames = 0;
        while (Stopwatch.GetTimestamp() - wall < limit)
        {
            game.Frame();
            frames++;
            int scene = game.Runtime.Scenes.ActiveIndex;
            if (scene == lastScene) continue;
            lastScene = scene;
            if (scene < 1) continue;
            if (loop > 0 && scene > loop)
            {
                GameManager.control?.LoadMapNumber(1);
                continue;
            }
            // A map has just opened: memory read after a full collection, outside the measured frames.
            meter.Pause();
            ProcessMemory memory = ProcessMemory.AfterFullCollection();
            (long heap, long resident) = (memory.Heap, memory.Resident);
            meter.Resume();
            DrawerHoldings held = game.Drawer.Holdings;
            if (played == 0) { firstHeap = heap; firstResident = resident; firstHeld = held; }
            lastHeap = heap;
            lastResident = resident;
            lastHeld = held;
            peakHeap = Math.Max(peakHeap, heap);
            peakResident = Math.Max(peakResident, resident);
            opened.Add($"{scene}: {heap / 1e6:0.0}/{resident / 1e6:0}");
            if (scene == 1) map1.Add((heap, resident));
            played++;
        }
        double wallSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        int[] runEnd = SoakScenario.Collections();

        report.Note($"maps opened (map: heap MB/resident MB): {string.Join(", ", opened)}");
        report.Note($"last scene {lastScene}; balls lost {GameManager.ballsOut}; drawer {firstHeld} at the first map, {lastHeld} at the last");
        report.Figure("soak-window-wall-minutes", wallSeconds / 60.0, "0.0");
        report.Figure("soak-window-game-minutes", (game.Runtime.Time.Time - gameStart) / 60.0, "0.0");
        report.Figure("soak-window-frames", frames);
        report.Figure("soak-window-maps-opened", played);
        report.Figure("soak-window-heap-mb-first-map", firstHeap / 1e6, "0.0");
        report.Figure("soak-window-heap-mb-last-map", lastHeap / 1e6, "0.0");
        report.Figure("soak-window-heap-mb-peak", peakHeap / 1e6, "0.0");
        report.Figure("soak-window-resident-mb-first-map", firstResident / 1e6, "0.0");
        report.Figure("soak-window-resident-mb-last-map", lastResident / 1e6, "0.0");
        report.Figure("soak-window-resident-mb-peak", peakResident / 1e6, "0.0");
        report.Figure("soak-window-resident-growth-percent", firstResident > 0 ? 100.0 * (lastResident - firstResident) / firstResident : 0, "0.00");
        report.Figure("soak-window-heap-growth-percent", firstHeap > 0 ? 100.0 * (lastHeap - firstHeap) / firstHeap : 0, "0.00");
        if (map1.Count >= 3)
        {
            // From the second opening of map 1 (every map of the loop seen once) to its last.
            (long heap2, long resident2) = map1[1];
            (long heapN, long residentN) = map1[^1];
            report.Figure("soak-window-map1-openings", map1.Count);
            report.Figure("soak-window-heap-growth-percent-after-first-round", 100.0 * (heapN - heap2) / heap2, "0.00");
            report.Figure("soak-window-resident-growth-percent-after-first-round", 100.0 * (residentN - resident2) / resident2, "0.00");
        }
        for (int g = 0; g < 3; g++)
        {
            report.Figure($"soak-window-steady-collections-gen{g}", meter.SteadyCollections[g]);
            report.Figure($"soak-window-collections-gen{g}", runEnd[g] - runStart[g] - meter.ForcedCollections[g]);
        }
        report.Figure("soak-window-steady-frames", meter.SteadyFrames);
        report.Figure("soak-window-steady-median-frame-ms", meter.MedianMicroseconds() / 1000.0, "0.00");
        report.Figure("soak-window-steady-worst-frame-ms", meter.WorstMicroseconds() / 1000.0, "0.00");
        report.Figure("soak-window-steady-worst-over-median", meter.WorstMicroseconds() / Math.Max(1e-9, meter.MedianMicroseconds()), "0.00");
        report.Figure("soak-window-steady-p99-over-median", meter.PercentileMicroseconds(0.99) / Math.Max(1e-9, meter.MedianMicroseconds()), "0.00");
    }
}
