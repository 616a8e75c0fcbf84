using System.Diagnostics;
using System.Globalization;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// The pilot plays every map of the build list in turn, headless, for 30 minutes of frames at 60 a second
/// (ROLLWAY_SOAK_MINUTES changes it), on one runtime, pressing NEXT MAP as the program's autoplay does. Prints the managed heap and the
/// process's memory after each map's load (after a full collection, outside the measured frames) and their growth
/// over the run, the collections of each generation during steady frames (ball in play, two seconds past a load,
/// loss or respawn: 0 expected) and over the whole run, and the worst steady frame over the median steady frame.
/// </summary>
public sealed class SoakScenario : IBenchScenario
{
    private const float FrameTime = 1f / 60f;
    private const float DefaultMinutes = 30f;

    public string Name => "soak";
    public string Description => "every map in turn for 30 minutes of play, headless: memory growth, collections, worst frame over median";

    public void Run(BenchReport report)
    {
        float minutes = Minutes(DefaultMinutes);
        GameContent content = GameContent.Load();
        SceneCatalog catalog = content.BuildCatalog();
        content.CheckScenes();
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using HeadlessHost host = BenchGame.Host(content, catalog, data, lastMap: 1, FrameTime);
            // As the program's --autoplay: the pilot steers, and NEXT MAP (or the end card's way back to map 1) is
            // pressed once it shows.
            SceneObject pilot = host.Runtime.CreateObject("Pilot");
            pilot.AddComponent<TrackPilot>();
            pilot.AddComponent<AutoplayNext>();
            host.Runtime.KeepAcrossLoads(pilot);
            var meter = pilot.AddComponent<SoakMeter>();
            int frames = (int)(minutes * 60f / FrameTime);
            meter.Prepare(frames);
            host.Boot(0);

            int played = 0, lastScene = -1;
            long firstHeap = 0, firstProcess = 0, lastHeap = 0, lastProcess = 0, peakHeap = 0;
            long firstMap1Heap = -1, againMap1Heap = -1;
            var map1Heaps = new List<long>();
            int[] runStart = Collections();
            long wall = Stopwatch.GetTimestamp();
            double gameStart = host.Runtime.Time.Time;
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                int scene = host.Runtime.Scenes.ActiveIndex;
                if (scene == lastScene) continue;
                lastScene = scene;
                if (scene < 1) continue;
                // A map has just opened: memory read after a full collection, outside the measured frames.
                meter.Pause();
                ProcessMemory memory = ProcessMemory.AfterFullCollection();
                (long heap, long process) = (memory.Heap, memory.Private);
                meter.Resume();
                if (played == 0) { firstHeap = heap; firstProcess = process; }
                if (scene == 1) map1Heaps.Add(heap);
                if (scene == 1 && firstMap1Heap < 0) firstMap1Heap = heap;
                else if (scene == 1 && againMap1Heap < 0) againMap1Heap = heap;
                lastHeap = heap;
                lastProcess = process;
                peakHeap = Math.Max(peakHeap, heap);
                played++;
            }
            double wallSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
            int[] runEnd = Collections();

            report.Figure("soak-game-minutes", (host.Runtime.Time.Time - gameStart) / 60.0, "0.0");
            report.Figure("soak-maps-opened", played);
            report.Note($"last scene {lastScene}; balls lost {GameManager.ballsOut}");
            report.Figure("soak-realtime-factor", (host.Runtime.Time.Time - gameStart) / wallSeconds, "0");
            report.Figure("soak-heap-mb-first-map", firstHeap / 1e6, "0.0");
            report.Figure("soak-heap-mb-last-map", lastHeap / 1e6, "0.0");
            report.Figure("soak-heap-mb-peak", peakHeap / 1e6, "0.0");
            report.Figure("soak-process-mb-first-map", firstProcess / 1e6, "0.0");
            report.Figure("soak-process-mb-last-map", lastProcess / 1e6, "0.0");
            report.Figure("soak-process-growth-percent", firstProcess > 0 ? 100.0 * (lastProcess - firstProcess) / firstProcess : 0, "0.00");
            report.Figure("soak-heap-growth-percent", firstHeap > 0 ? 100.0 * (lastHeap - firstHeap) / firstHeap : 0, "0.00");
            if (againMap1Heap >= 0)
                report.Figure("soak-heap-growth-percent-map1-again", 100.0 * (againMap1Heap - firstMap1Heap) / firstMap1Heap, "0.00");
            // The first round keeps each map's made meshes and compiled scene for its next opening; what grows after
            // it (from map 1's second opening to its last: ROLLWAY_SOAK_MINUTES=75 gives three) would pile up.
            report.Note($"heap at each opening of map 1 (MB): {string.Join(", ", map1Heaps.Select(h => (h / 1e6).ToString("0.0", CultureInfo.InvariantCulture)))}");
            if (map1Heaps.Count >= 3)
                report.Figure("soak-heap-growth-percent-after-first-round", 100.0 * (map1Heaps[^1] - map1Heaps[1]) / map1Heaps[1], "0.00");
            for (int g = 0; g < 3; g++)
            {
                report.Figure($"soak-steady-collections-gen{g}", meter.SteadyCollections[g]);
                report.Figure($"soak-collections-gen{g}", runEnd[g] - runStart[g] - meter.ForcedCollections[g]);
            }
            report.Figure("soak-steady-frames", meter.SteadyFrames);
            report.Figure("soak-steady-median-frame-us", meter.MedianMicroseconds(), "0.0");
            report.Figure("soak-steady-worst-frame-us", meter.WorstMicroseconds(), "0.0");
            report.Figure("soak-steady-worst-over-median", meter.WorstMicroseconds() / Math.Max(1e-9, meter.MedianMicroseconds()), "0.00");
            report.Figure("soak-steady-p99-over-median", meter.PercentileMicroseconds(0.99) / Math.Max(1e-9, meter.MedianMicroseconds()), "0.00");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }

    }

    /// <summary>ROLLWAY_SOAK_MINUTES, else the scenario's own length.</summary>
    internal static float Minutes(float defaultMinutes) =>
        Environment.GetEnvironmentVariable("ROLLWAY_SOAK_MINUTES") is { Length: > 0 } m ? float.Parse(m, CultureInfo.InvariantCulture) : defaultMinutes;

    internal static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    /// <summary>
    /// Times each frame from one frame hook to the next and counts the collections that fall in steady frames; frames
    /// are stored in a buffer made up front, so the meter itself allocates nothing while it runs.
    /// </summary>
    internal sealed class SoakMeter : Component
    {
        private const float SettleSeconds = 2f;

        private long[] ticks = [];
        private long last = -1;
        private float settled;
        private readonly int[] seen = new int[3];
        private bool paused;
        private Sphere? ball;
        private ControlBalls? control;

        public long SteadyFrames { get; private set; }
        public long[] SteadyCollections { get; } = new long[3];

        /// <summary>Collections the soak forced itself (memory readings between maps).</summary>
        public long[] ForcedCollections { get; } = new long[3];

        public void Prepare(int frames) => ticks = new long[frames];

        public void Pause()
        {
            paused = true;
            for (int g = 0; g < 3; g++) seen[g] = GC.CollectionCount(g);
        }

        public void Resume()
        {
            for (int g = 0; g < 3; g++)
            {
                ForcedCollections[g] += GC.CollectionCount(g) - seen[g];
                seen[g] = GC.CollectionCount(g);
            }
            paused = false;
            last = -1;
            settled = 0f;
        }

        protected internal override void OnFrame()
        {
            long now = Stopwatch.GetTimestamp();
            if (paused) return;
            if (ball == null || ball.SceneObject.IsDestroyed) ball = FindFirst<Sphere>();
            if (control == null || control.SceneObject.IsDestroyed) control = FindFirst<ControlBalls>();
            bool steady = ball is { dead: false, finished: false } && control is { mode: ControlBalls.Mode.playing };
            if (steady && settled > SettleSeconds && last >= 0)
            {
                if (SteadyFrames < ticks.Length) ticks[SteadyFrames] = now - last;
                SteadyFrames++;
                for (int g = 0; g < 3; g++) SteadyCollections[g] += GC.CollectionCount(g) - seen[g];
            }
            for (int g = 0; g < 3; g++) seen[g] = GC.CollectionCount(g);
            settled = steady ? settled + Time.DeltaTime : 0f;
            last = Stopwatch.GetTimestamp();
        }

        private long[] Sorted()
        {
            long[] sorted = ticks.AsSpan(0, (int)Math.Min(SteadyFrames, ticks.Length)).ToArray();
            Array.Sort(sorted);
            return sorted;
        }

        public double PercentileMicroseconds(double fraction)
        {
            long[] s = Sorted();
            if (s.Length == 0) return 0;
            return s[Math.Min(s.Length - 1, (int)(fraction * s.Length))] * 1e6 / Stopwatch.Frequency;
        }

        public double MedianMicroseconds() => PercentileMicroseconds(0.5);

        public double WorstMicroseconds()
        {
            long[] s = Sorted();
            return s.Length == 0 ? 0 : s[^1] * 1e6 / Stopwatch.Frequency;
        }
    }
}
