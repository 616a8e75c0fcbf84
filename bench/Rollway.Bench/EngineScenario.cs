/*
 * Measures scene loading and frame stepping on a synthetic scene that it writes to a temporary
 * folder as JSON and loads into a headless host. The order matters: a first cold load, a round of
 * repeated loads, a warm-up, the measured frames, then a second round of loads. No load happens
 * between the two counter readings around the measured frames, so their differences belong to the
 * same live components. The components named in the JSON are the Bench ones of this assembly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// The engine alone: a scene file of 2,000 objects (100 copies of a 20-object template) with 500 components
/// using frame hooks, physics-step hooks, timed routines and scheduled calls; no physics bodies, no drawing.
/// </summary>
public sealed class EngineScenario : IBenchScenario
{
    /// <summary>
    /// Each group is one root plus 19 children, so 100 groups give 100 * 20 = 2,000 objects.
    /// </summary>
    private const int Groups = 100;
    private const int ChildrenPerGroup = 19;
    /// <summary>
    /// Both warm-up limits must be met: a fast machine finishes 600 frames early and keeps stepping
    /// until two seconds have passed.
    /// </summary>
    private const int WarmupFrames = 600;
    private const double WarmupSeconds = 2.0;
    private const int MeasuredFrames = 3000;
    private const int Loads = 20;

    public string Name => "engine";

    public string Description => "frame loop over 2,000 objects with hooks, routines and scheduled calls (headless)";

    public void Run(BenchReport report)
    {
        // The process id keeps benches running at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "rollway-bench-engine-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            WriteContent(folder);
            var content = new SceneContent(folder, new ComponentTypes(typeof(EngineScenario).Assembly), new AssetLibrary());
            using var host = new HeadlessHost(content) { FrameTime = 1f / 60f };

            long start = Stopwatch.GetTimestamp();
            // Stops here with the host's log, since every later figure would otherwise describe a
            // scene that isn't there.
            if (!host.Runtime.Scenes.LoadNow(0)) throw new InvalidOperationException("the bench scene did not load: " + string.Join(" | ", host.Log.Lines));
            double firstLoadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            // Then reading and checking the files again once the code is warm (a map's first load in a running game).
            (double loadMedianMs, double rereadMs) = MeasureLoads(host, content);

            int objects = host.Runtime.Objects.Count;
            report.Figure("objects", objects);
            report.Figure("frame-hooks", host.Runtime.FrameHookCount);
            report.Figure("physics-hooks", host.Runtime.PhysicsHookCount);
            report.Figure("scene-first-load-ms", firstLoadMs, "0.00");
            report.Figure("scene-reread-load-ms", rereadMs, "0.00");
            report.Figure("scene-load-ms", loadMedianMs, "0.00");

            // Long enough for the runtime to finish compiling the hot code with full optimisation (it waits for a
            // quiet spell of about 100 ms before it does), so the measured frames run the code the game will run.
            long warmupStart = Stopwatch.GetTimestamp();
            int warmed = 0;
            while (warmed < WarmupFrames || Stopwatch.GetElapsedTime(warmupStart).TotalSeconds < WarmupSeconds)
            {
                host.Step();
                warmed++;
            }
            // Read after the warm-up, so that subtracting these leaves only what the measured
            // frames did.
            long routinesBefore = CountPulses(host.Runtime), callsBefore = CountTicks(host.Runtime);

            // Allocated before the byte counter is read, so the array's own 24,000 bytes of longs
            // are not charged to the frames.
            var frameTicks = new long[MeasuredFrames];
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                // Only raw ticks are stored inside the loop; conversion and sorting wait until the
                // allocation count is taken.
                frameTicks[i] = Stopwatch.GetTimestamp() - t0;
            }
            // Counts this thread's allocations only; work done on another thread would not show.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            var frameUs = new double[MeasuredFrames];
            for (int i = 0; i < MeasuredFrames; i++) frameUs[i] = frameTicks[i] * 1_000_000.0 / Stopwatch.Frequency;
            report.Figure("frame-us", Median(frameUs), "0.0");
            report.Figure("frame-us-p99", Percentile(frameUs, 0.99), "0.0");
            report.Figure("allocated-bytes-per-frame", (double)allocated / MeasuredFrames, "0.##");
            report.Figure("routine-resumes", CountPulses(host.Runtime) - routinesBefore);
            report.Figure("scheduled-calls", CountTicks(host.Runtime) - callsBefore);

            // Loads again now that the loading code is fully compiled too.
            (double warmLoadMedianMs, double warmRereadMs) = MeasureLoads(host, content);
            report.Figure("scene-load-warm-ms", warmLoadMedianMs, "0.00");
            report.Figure("scene-reread-load-warm-ms", warmRereadMs, "0.00");
            report.Figure("log-lines", host.Log.Lines.Count);
        }
        finally
        {
            // Runs after a failure too. An IOException here, including a folder that was never
            // created, is dropped so it does not replace the scenario's own outcome.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// A pulser adds one per turn of its loop, which yields three times, so this sum counts turns
    /// and not single yields.
    /// </summary>
    private static long CountPulses(Runtime runtime)
    {
        long n = 0;
        foreach (BenchPulser p in runtime.FindAll<BenchPulser>()) n += p.pulses;
        return n;
    }

    private static long CountTicks(Runtime runtime)
    {
        long n = 0;
        foreach (BenchTicker t in runtime.FindAll<BenchTicker>()) n += t.ticks;
        return n;
    }

    /// <summary>A group template (a spinning root with 19 children, four of them busy) and a scene of 100 copies.</summary>
    private static void WriteContent(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        var t = new StringBuilder();
        t.Append("{ \"name\": \"Group\", \"components\": [{ \"type\": \"BenchSpinner\", \"fields\": { \"degreesPerSecond\": 45 } }], \"children\": [\n");
        for (int c = 0; c < ChildrenPerGroup; c++)
        {
            // Children 0 to 3 get one busy component each, which with the root's spinner makes 5
            // per group and 500 in all. The text ends in a comma because a marker always follows
            // it.
            string busy = c switch
            {
                0 => "{ \"type\": \"BenchSpinner\" }, ",
                1 => "{ \"type\": \"BenchStepper\", \"fields\": { \"velocity\": [0, 0, 2] } }, ",
                2 => "{ \"type\": \"BenchPulser\", \"fields\": { \"period\": 0.1 } }, ",
                3 => "{ \"type\": \"BenchTicker\", \"fields\": { \"delay\": 0.05 } }, ",
                _ => "",
            };
            // Doubled braces come out as literal JSON braces. The separator is left out after the
            // last child (c = 18), as a trailing comma is not valid JSON.
            t.Append(CultureInfo.InvariantCulture,
                $"  {{ \"name\": \"Part{c}\", \"position\": [{c}, 0, 0], \"components\": [{busy}{{ \"type\": \"BenchMarker\", \"fields\": {{ \"id\": {c}, \"tint\": \"#80C0FF\" }} }}] }}{(c + 1 < ChildrenPerGroup ? "," : "")}\n");
        }
        t.Append("] }\n");
        File.WriteAllText(Path.Combine(folder, "templates", "Group.json"), t.ToString());

        var s = new StringBuilder("{ \"objects\": [\n");
        // Groups stand 3 apart along z and turn 7 degrees more each, wrapped at 360: group 52 gets
        // 364 % 360 = 4.
        for (int g = 0; g < Groups; g++)
            s.Append(CultureInfo.InvariantCulture,
                $"  {{ \"template\": \"Group\", \"name\": \"Group{g}\", \"position\": [0, 0, {g * 3}], \"rotation\": [0, {g * 7 % 360}, 0] }}{(g + 1 < Groups ? "," : "")}\n");
        s.Append("] }\n");
        File.WriteAllText(Path.Combine(folder, "scenes", "bench.json"), s.ToString());
        // The only scene in the list, hence index 0 in the LoadNow calls.
        File.WriteAllText(Path.Combine(folder, "build.json"), "{ \"scenes\": [\"bench.json\"] }");
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>The median of <see cref="Loads"/> loads from the checked plans, then one load that reads the files again.</summary>
    private static (double MedianMs, double RereadMs) MeasureLoads(HeadlessHost host, SceneContent content)
    {
        var loadMs = new double[Loads];
        for (int i = 0; i < Loads; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Runtime.Scenes.LoadNow(0);
            loadMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Cleared only after the timed loop, so the median covers loads from the cache and the
        // single load below pays for reading and checking the files.
        content.ClearCache();
        long reread = Stopwatch.GetTimestamp();
        host.Runtime.Scenes.LoadNow(0);
        return (Median(loadMs), Stopwatch.GetElapsedTime(reread).TotalMilliseconds);
    }

    /// <summary>
    /// Takes the sorted value at index p * length, cut to a whole number, without interpolating:
    /// 0.99 of 3,000 frames is index 2970, and the median of 20 loads is index 10, the upper of the
    /// middle two. The Min keeps p = 1 on the last element; an empty array throws.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        // Sorts a copy, so the caller's array keeps its order.
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
