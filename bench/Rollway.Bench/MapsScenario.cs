using System.Diagnostics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// Every map of the build list played by the pilot to its finish (or twice its expected time), headless: per map its
/// load time, the pilot's result, the real-time factor and the bytes a steady frame allocates. A designer can point
/// it at a content folder being worked on with ROLLWAY_CONTENT, pick maps with ROLLWAY_MAPS ("3,4"), and follow the
/// ball over a stretch of track with ROLLWAY_TRACE ("180-200", metres).
/// </summary>
public sealed class MapsScenario : IBenchScenario
{
    private const float FrameTime = 1f / 60f;

    public string Name => "maps";
    public string Description => "every map played by the pilot to its finish: load time, result, real-time factor, bytes per frame";

    public void Run(BenchReport report)
    {
        GameContent content = GameContent.Load(Environment.GetEnvironmentVariable("ROLLWAY_CONTENT") is { Length: > 0 } folder ? folder : null);
        SceneCatalog catalog = content.BuildCatalog();
        long start = Stopwatch.GetTimestamp();
        content.CheckScenes();
        report.Figure("scene-check-ms", Stopwatch.GetElapsedTime(start).TotalMilliseconds, "0.0");
        int[] list = BenchGame.PickedMaps(Enumerable.Range(1, catalog.Count - 1));
        // The map language's own share of the check: the text of each map turned into its scene's JSON.
        foreach (int map in list)
        {
            string file = Path.Combine(content.Content.Folder, SceneContent.ScenesFolderName, catalog[map].Name + MapCompiler.Extension);
            if (!File.Exists(file)) continue;
            string text = File.ReadAllText(file);
            MapCompiler.Compile(file, text);
            long c0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 5; i++) MapCompiler.Compile(file, text);
            report.Figure($"map{map}.compile-ms", Stopwatch.GetElapsedTime(c0).TotalMilliseconds / 5, "0.00");
        }
        // First as a player's run meets them (the runtime compiling the game's code as it goes), then again once it
        // has: the second figures are the simulation's own speed.
        foreach (int map in list) RunMap(report, content, catalog, map, "-cold");
        // The warm figures are the best of a few plays: other work on a shared machine only ever slows a play down.
        int plays = Environment.GetEnvironmentVariable("ROLLWAY_WARM_PLAYS") is { Length: > 0 } n
            ? Math.Max(1, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)) : WarmPlays;
        foreach (int map in list) RunMap(report, content, catalog, map, "", plays);
    }

    private const int WarmPlays = 3;

    private static void RunMap(BenchReport report, GameContent content, SceneCatalog catalog, int map, string pass, int plays = 1)
    {
        double best = 0;
        for (int play = 0; play < plays; play++)
        {
            double factor = PlayMap(report, content, catalog, map, pass, last: play == plays - 1, best);
            best = Math.Max(best, factor);
        }
    }

    /// <returns>The play's real-time factor (0 when the map did not open).</returns>
    private static double PlayMap(BenchReport report, GameContent content, SceneCatalog catalog, int map, string pass, bool last, double bestSoFar)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using HeadlessHost host = BenchGame.Host(content, catalog, data, map, FrameTime);
            host.Boot(0);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (host.Runtime.Scenes.ActiveIndex != map || host.Runtime.FindFirst<Sphere>() == null)
            {
                report.Note($"map {map}: did not open: " + string.Join(" / ", host.Log.Lines.Where(l => l.StartsWith("<START>", StringComparison.Ordinal))));
                return 0;
            }
            var meter = host.Runtime.CreateObject("Meter").AddComponent<FrameMeter>();
            if (pass.Length > 0) BallTracer.AddIfAsked(host.Runtime);
            long wall = Stopwatch.GetTimestamp();
            PilotTrial trial = PilotTrial.Run(host, map);
            double wallSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
            double factor = trial.Seconds / wallSeconds;
            if (!last) return factor;
            if (pass.Length > 0) report.Note(trial.Summary);
            report.Figure($"map{map}.load-ms{pass}", loadMs, "0.0");
            if (pass.Length > 0) report.Figure($"map{map}.pilot-seconds", trial.Seconds, "0.0");
            report.Figure($"map{map}.realtime-factor{pass}", Math.Max(factor, bestSoFar), "0");
            report.Figure($"map{map}.allocated-bytes-per-frame{pass}", meter.SteadyFrames > 0 ? meter.SteadyBytes / meter.SteadyFrames : -1);
            report.Figure($"map{map}.worst-frame-bytes{pass}", meter.WorstSteadyBytes);
            // Where to look: the first frame with that count, and the game time of the play then.
            if (meter.WorstSteadyBytes > 0)
                report.Note($"map {map}{pass}: {meter.WorstSteadyBytes} B allocated in frame {meter.WorstSteadyFrame}, at {meter.WorstSteadySeconds:0.00} s of game time");
            return factor;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
