using System.Diagnostics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// A shipped map played headless on a fresh data folder: the boot scene opens map 1, a scripted pilot steers the
/// ball down the track with the joystick for 60 s of game time; then the same on map 2 (glass, coins, checkpoints,
/// effects in play). Prints per map how long the map load took, how many game seconds run per wall second, and
/// what a frame allocates over the steady part (ball in play, away from loads, respawns and the finish sequence).
/// Then both maps again, played a few times over unmeasured first, for the speed once the runtime has compiled the
/// game's code for good ("-warm" figures).
/// </summary>
public sealed class MapScenario : IBenchScenario
{
    private const float FrameTime = 1f / 60f;
    private const float PlaySeconds = 60f;
    private const float SettleSeconds = 2f;

    public string Name => "map";
    public string Description => "maps 1 and 2 played by a scripted pilot for 60 s each (headless, one core)";

    public void Run(BenchReport report)
    {
        long start = Stopwatch.GetTimestamp();
        GameContent content = GameContent.Load();
        SceneCatalog catalog = content.BuildCatalog();
        report.Figure("content-start-ms", Stopwatch.GetElapsedTime(start).TotalMilliseconds, "0.0");
        // As the program does at start-up: every scene file read and checked once, before the first map opens.
        start = Stopwatch.GetTimestamp();
        content.CheckScenes();
        report.Figure("scene-check-ms", Stopwatch.GetElapsedTime(start).TotalMilliseconds, "0.0");
        for (int map = 1; map <= 2; map++) RunMap(report, content, catalog, map, Pass.Cold);

        // The figures above include the runtime compiling and recompiling the game's code as it first runs (a minute
        // of play takes well under a second here, so that is much of it). The same play again, once the code has
        // settled, gives the simulation's own speed.
        for (int round = 0; round < WarmUpRounds; round++)
            for (int map = 1; map <= 2; map++) RunMap(report, content, catalog, map, Pass.WarmUp);
        for (int map = 1; map <= 2; map++) RunMap(report, content, catalog, map, Pass.Warm);
    }

    private const int WarmUpRounds = 3;

    private enum Pass { Cold, WarmUp, Warm }

    private static void RunMap(BenchReport report, GameContent content, SceneCatalog catalog, int map, Pass pass)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using HeadlessHost host = BenchGame.Host(content, catalog, data, map == 1 ? 0 : map, FrameTime);

            // The boot scene opens the stored map at the end of its first frame: that frame is the map load.
            host.Boot(0);
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double firstLoadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (host.Runtime.Scenes.ActiveIndex != map) throw new InvalidOperationException($"map {map} did not open");

            // A second load of the same map: files read and checked, code compiled, as every later load in a run.
            start = Stopwatch.GetTimestamp();
            host.Runtime.Scenes.LoadNow(map);
            double loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            host.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>();
            Sphere ball = host.Runtime.FindFirst<Sphere>()!;
            ControlBalls control = host.Runtime.FindFirst<ControlBalls>()!;
            List<SceneObject> panes = host.Runtime.FindAllWithTag("Glass");
            var paneWasActive = new bool[panes.Count];
            for (int i = 0; i < panes.Count; i++) paneWasActive[i] = panes[i].ActiveSelf;

            int frames = (int)MathF.Round(PlaySeconds / FrameTime);
            long steadyBytes = 0, steadyFrames = 0, worstSteady = 0, steadyTicks = 0;
            double shatterMs = 0;
            long shatterBytes = 0;
            int shattered = 0;
            float sinceUnsteady = 0f;
            GC.Collect();
            long wallStart = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long ticks = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                bool steady = !ball.dead && !ball.finished && control.mode == ControlBalls.Mode.playing;
                sinceUnsteady = steady ? sinceUnsteady + FrameTime : 0f;
                int broke = 0;
                for (int i = 0; i < panes.Count; i++)
                {
                    bool active = panes[i].ActiveSelf;
                    if (paneWasActive[i] && !active) broke++;
                    paneWasActive[i] = active;
                }
                if (broke > 0)
                {
                    shattered += broke;
                    shatterMs += ticks * 1000.0 / Stopwatch.Frequency;
                    shatterBytes += bytes;
                }
                else if (sinceUnsteady > SettleSeconds && host.Runtime.Time.Time > SettleSeconds)
                {
                    steadyBytes += bytes;
                    steadyFrames++;
                    steadyTicks += ticks;
                    worstSteady = Math.Max(worstSteady, bytes);
                }
            }
            double wallSeconds = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;

            double steadySeconds = (double)steadyTicks / Stopwatch.Frequency;
            if (pass == Pass.WarmUp) return;
            if (pass == Pass.Warm)
            {
                report.Figure($"map{map}.realtime-factor-warm", PlaySeconds / wallSeconds, "0");
                report.Figure($"map{map}.steady-realtime-factor-warm", steadySeconds > 0 ? steadyFrames * FrameTime / steadySeconds : -1, "0");
                report.Figure($"map{map}.allocated-bytes-per-frame-warm", steadyFrames > 0 ? steadyBytes / steadyFrames : -1);
                return;
            }
            report.Note($"map {map}: {frames} frames of {FrameTime * 1000:0.##} ms; {steadyFrames} steady; balls lost {GameManager.ballsOut}; "
                        + $"finished {ball.finished}; coins {GameManager.coins}; track position {control.trackT:0.00}; panes broken {shattered}");
            report.Figure($"map{map}.load-ms-first", firstLoadMs, "0.0");
            report.Figure($"map{map}.load-ms", loadMs, "0.0");
            report.Figure($"map{map}.realtime-factor", PlaySeconds / wallSeconds, "0");
            report.Figure($"map{map}.steady-realtime-factor", steadySeconds > 0 ? steadyFrames * FrameTime / steadySeconds : -1, "0");
            report.Figure($"map{map}.allocated-bytes-per-frame", steadyFrames > 0 ? steadyBytes / steadyFrames : -1);
            report.Figure($"map{map}.worst-steady-frame-bytes", worstSteady);
            if (shattered > 0)
            {
                report.Figure($"map{map}.shatter-frame-ms", shatterMs / shattered, "0.00");
                report.Figure($"map{map}.shatter-frame-bytes", shatterBytes / shattered);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
