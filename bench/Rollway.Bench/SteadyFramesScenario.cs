using System.Diagnostics;
using System.Runtime;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// Maps 1, 4 and 8 (4 has glass) played headless by the pilot from the moment the map opens, in a fresh process's
/// first run of each: the worst frame of the first 10 s over the median frame of the whole run, and every frame in
/// which a pane broke, over the same median, with the bytes that frame allocated, and the worst of the frames that
/// follow a break while its pieces are out, and the break frame over the median of the ten after it. A frame is the
/// wall time of one host step. ROLLWAY_MAPS picks other maps.
/// </summary>
public sealed class SteadyFramesScenario : IBenchScenario
{
    private const float FrameTime = 1f / 60f;
    private const float FirstSeconds = 10f;
    private const float PlaySeconds = 60f;
    /// <summary>How long after a break its frames count as following it (the shipped panes' pieces go after 2 s).</summary>
    private const float AfterBreakSeconds = 2f;
    /// <summary>ROLLWAY_COMPILED_MARKS=1: a line at once after each frame that compiled methods (see steady-window).</summary>
    private static readonly bool MarkCompiled = Environment.GetEnvironmentVariable("ROLLWAY_COMPILED_MARKS") == "1";

    public string Name => "steady";
    public string Description => "maps 1, 4 and 8: worst frame of the first 10 s and of each glass break over the median frame";

    public void Run(BenchReport report)
    {
        // As the program does: the first-use code is run on a worker while the content is read, done before any map.
        Task warmUp = Task.Run(Runtime.WarmUpPlayCode);
        GameContent content = GameContent.Load();
        SceneCatalog catalog = content.BuildCatalog();
        content.CheckScenes();
        warmUp.GetAwaiter().GetResult();
        int[] maps = BenchGame.PickedMaps([1, 4, 8]);
        foreach (int map in maps) RunMap(report, content, catalog, map);
    }

    private static void RunMap(BenchReport report, GameContent content, SceneCatalog catalog, int map)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using HeadlessHost host = BenchGame.Host(content, catalog, data, map, FrameTime);
            host.Boot(0);
            host.Step(); // the map load
            if (host.Runtime.Scenes.ActiveIndex != map) { report.Note($"map {map}: did not open"); return; }
            // The pilot measures the track now, in the load's frame: a player's game has no pilot.
            host.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>().FindMap();
            Sphere ball = host.Runtime.FindFirst<Sphere>()!;
            List<SceneObject> panes = host.Runtime.FindAllWithTag("Glass");
            var paneWasActive = new bool[panes.Count];
            for (int i = 0; i < panes.Count; i++) paneWasActive[i] = panes[i].ActiveSelf;

            int frames = (int)MathF.Round(PlaySeconds / FrameTime);
            int firstFrames = (int)MathF.Round(FirstSeconds / FrameTime);
            var ms = new double[frames];
            var compiled = new long[frames];
            var breaks = new List<(int Frame, double Ms, long Bytes)>();
            int played = 0;
            for (int f = 0; f < frames && !ball.finished; f++, played++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                ms[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                compiled[f] = JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;
                if (MarkCompiled && compiled[f] > 0) Console.WriteLine($"-- map {map} frame {f}: {compiled[f]} methods compiled above");
                bool broke = false;
                for (int i = 0; i < panes.Count; i++)
                {
                    bool active = panes[i].ActiveSelf;
                    if (paneWasActive[i] && !active) broke = true;
                    paneWasActive[i] = active;
                }
                if (broke) breaks.Add((f, ms[f], bytes));
            }
            double[] sorted = ms[..played].Order().ToArray();
            int afterFrames = (int)MathF.Round(AfterBreakSeconds / FrameTime);
            double median = sorted[played / 2];
            int first = Math.Min(firstFrames, played);
            int worstAt = 0;
            for (int f = 1; f < first; f++) if (ms[f] > ms[worstAt]) worstAt = f;
            string worstFirst = string.Join(", ", Enumerable.Range(0, first).OrderByDescending(f => ms[f]).Take(6).Select(f => $"{f}: {ms[f]:0.00}"));
            report.Note($"map {map}: worst frames of the first {FirstSeconds:0} s (frame: ms): {worstFirst}");
            // Methods compiled at first use in a frame: code a warm-up at start-up or at the load could have run.
            string compiling = string.Join(", ", Enumerable.Range(0, first).Where(f => compiled[f] > 0).Select(f => $"{f}: {compiled[f]}"));
            report.Note($"map {map}: frames of the first {FirstSeconds:0} s that compiled methods (frame: methods): {(compiling.Length == 0 ? "none" : compiling)}");
            if (breaks.Count > 0) report.Note($"map {map}: break frames (frame: ms, bytes): " + string.Join(", ", breaks.Select(b => $"{b.Frame}: {b.Ms:0.00}, {b.Bytes}")));
            // The worst and the median of the frames in the two seconds after each break (the break frame left out).
            var after = new List<double>();
            var afterWorst = new List<double>();
            // The break frame over the median of the ten frames after it, the pieces out in all of them: whether the
            // break is a spike of its own, beside what its pieces cost every frame they are out.
            double overNext = 0;
            foreach (var b in breaks)
            {
                double[] next = ms[Math.Min(played, b.Frame + 1)..Math.Min(played, b.Frame + 11)];
                if (next.Length > 0) overNext = Math.Max(overNext, b.Ms / next.Order().ElementAt(next.Length / 2));
            }
            foreach (var b in breaks)
            {
                double worst = 0;
                for (int f = b.Frame + 1; f <= Math.Min(played - 1, b.Frame + afterFrames); f++)
                {
                    after.Add(ms[f]);
                    worst = Math.Max(worst, ms[f]);
                }
                afterWorst.Add(worst);
            }
            if (breaks.Count > 0)
                report.Note($"map {map}: worst frame of the {AfterBreakSeconds:0} s after each break (ms): " + string.Join(", ", afterWorst.Select(w => $"{w:0.00}")));
            report.Note($"map {map}: {played} frames, median {median:0.000} ms, worst of the first {FirstSeconds:0} s at frame {worstAt}, {breaks.Count} break frames");
            report.Figure($"map{map}.median-frame-ms", median, "0.000");
            report.Figure($"map{map}.first-10s-worst-over-median", ms[worstAt] / median, "0.00");
            report.Figure($"map{map}.p99-over-median", sorted[(int)(played * 0.99)] / median, "0.00");
            if (breaks.Count > 0)
            {
                report.Figure($"map{map}.glass-break-worst-over-median", breaks.Max(b => b.Ms) / median, "0.00");
                report.Figure($"map{map}.glass-break-first-over-median", breaks[0].Ms / median, "0.00");
                report.Figure($"map{map}.glass-break-over-next-frames", overNext, "0.00");
                report.Figure($"map{map}.glass-break-worst-bytes", breaks.Max(b => b.Bytes));
                report.Figure($"map{map}.glass-break-first-bytes", breaks[0].Bytes);
                if (after.Count > 0)
                {
                    double[] afterSorted = after.Order().ToArray();
                    report.Figure($"map{map}.after-break-median-over-median", afterSorted[afterSorted.Length / 2] / median, "0.00");
                    report.Figure($"map{map}.after-break-worst-over-median", afterSorted[^1] / median, "0.00");
                }
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
