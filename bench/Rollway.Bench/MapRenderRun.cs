/*
 * Times the real game loop against MapBareLoop in one window and reports speed, frame times and
 * allocations. Run makes a scratch data folder and hands over to Measure, which builds the
 * runtime, warms it up and then alternates blocks of Frame with blocks of the bare loop. Frame
 * also does the allocation bookkeeping, in fields that Measure reads at the end; it counts nothing
 * until Measure has set the ball and the controller. Our side of each comparison includes input
 * and simulation, while the bare side only draws.
 */
using System.Diagnostics;
using Raylib_cs;
using Rollway.Desktop;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// Shipped map 1 as the player sees it, in an open window: the game's content on a fresh data folder, the boot
/// scene opening map 1, the scripted pilot steering, drawn through the program's drawer; then the same merged
/// meshes, the other meshes and the HUD in a bare native loop (<see cref="MapBareLoop"/>), in alternating blocks.
/// The allocation figures count the steady frames only (ball in play, away from the start, respawns and the finish):
/// the whole frame, and the program's drawing alone.
/// </summary>
internal sealed class MapRenderRun
{
    private static readonly IInputDevices Devices = new WindowDevices();
    /// <summary>
    /// Game time per frame is fixed, so the play advances by the same step however fast the machine
    /// draws.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private const float SettleSeconds = 2f;
    private const int Warmup = 120;
    /// <summary>
    /// Must be a multiple of Blocks: 600 over 20 gives 30 frames a block, and a remainder would
    /// leave unfilled tick entries while still counting in the frame rates.
    /// </summary>
    private const int Frames = 600;
    private const int Blocks = 20;

    /// <summary>Prefix of the figures' names.</summary>
    public string Label { get; init; } = "map1";

    /// <summary>Whether to print p50, p99 and worst frame times of both loops beside the usual figures.</summary>
    public bool FrameTimes { get; init; }

    private long[] ourTicks = [];
    private long[] bareTicks = [];

    private Sphere? ball;
    private ControlBalls? control;
    /// <summary>
    /// Game seconds of unbroken steady play, back to 0 on any unsteady frame.
    /// </summary>
    private float sinceUnsteady;
    private long steadyBytes, steadyFrames, worstSteady, steadyDrawBytes, worstSteadyDraw;

    public void Run(BenchReport report, DesktopWindow window)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-map1-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Runtime and drawer are disposed when Measure returns, before the folder they were
            // given is deleted.
            Measure(report, window, data);
        }
        finally
        {
            // A folder that cannot be deleted for an IOException is left behind rather than
            // failing a finished measurement.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private void Measure(BenchReport report, DesktopWindow window, string data)
    {
        GameContent content = GameContent.Load();
        var log = new GameLog(data, echoToConsole: false);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            Settings = SettingsStore.Open(data, log),
            Scenes = content.BuildCatalog(),
            DataFolder = data,
        });
        using var drawer = new FrameDrawer(window, new PngWriter(data, log), log);
        runtime.Content = content.Content;
        // Wrapped so that drawing's allocations can be told apart from the rest of the frame.
        var counted = new CountingDrawer(drawer);
        runtime.Drawer = counted;
        runtime.Input.SetScreenSize(window.Width, window.Height);
        SceneObject pilot = runtime.CreateObject("Pilot");
        pilot.AddComponent<TrackPilot>();
        // The pilot is made before the boot scene loads and has to survive the change to map 1.
        runtime.KeepAcrossLoads(pilot);
        if (!runtime.Scenes.LoadNow(0)) throw new InvalidOperationException("the boot scene did not load");

        // The boot scene opens the stored map (map 1 on a fresh folder) at the end of its first frame.
        for (int i = 0; i < Warmup; i++) Frame(runtime, window, counted);
        if (runtime.Scenes.ActiveIndex != 1) throw new InvalidOperationException($"map 1 did not open (scene {runtime.Scenes.ActiveIndex} is on)");
        ball = runtime.FindFirst<Sphere>() ?? throw new InvalidOperationException("map 1 has no ball");
        control = runtime.FindFirst<ControlBalls>() ?? throw new InvalidOperationException("map 1 has no play controller");
        steadyBytes = steadyFrames = worstSteady = steadyDrawBytes = worstSteadyDraw = 0;

        using var bare = new MapBareLoop(runtime, drawer);
        // Untimed frames, so that first-call costs of the bare loop stay out of its figures.
        for (int i = 0; i < Warmup / 2; i++) bare.Frame();

        double ours = 0, bareSeconds = 0;
        var ratios = new double[Blocks];
        var clock = new Stopwatch();
        ourTicks = new long[Frames];
        bareTicks = new long[Frames];
        int n = 0;
        // Short alternating blocks let a slow spell of the machine fall on both loops alike.
        for (int block = 0; block < Blocks; block++)
        {
            clock.Restart();
            for (int i = 0; i < Frames / Blocks; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(runtime, window, counted);
                // Blocks fill the array end to end: the third block starts at n = 60 and writes
                // entries 60 to 89.
                ourTicks[n + i] = Stopwatch.GetTimestamp() - t0;
            }
            double o = clock.Elapsed.TotalSeconds;

            // The bare loop looks from where the camera is now, at the meshes where they are now.
            bare.Follow(runtime);
            // Restarted after Follow, so refreshing the lists is charged to neither loop.
            clock.Restart();
            for (int i = 0; i < Frames / Blocks; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame();
                bareTicks[n + i] = Stopwatch.GetTimestamp() - t0;
            }
            n += Frames / Blocks;
            double b = clock.Elapsed.TotalSeconds;
            ours += o;
            bareSeconds += b;
            // Bare time over ours: 0.08 s against 0.10 s gives 0.8, and below 1 means our loop
            // took longer.
            ratios[block] = b / o;
        }
        // Sorted for the median below, entry 10 of 20, which one disturbed block can hardly move.
        Array.Sort(ratios);

        string l = Label;
        report.Figure($"{l}-fps", Frames / ours, "0.0");
        report.Figure($"{l}-bare-fps", Frames / bareSeconds, "0.0");
        report.Figure($"{l}-draw-ratio", ratios[Blocks / 2], "0.00");
        report.Figure($"{l}-meshes-out-of-view", drawer.World.LastSkipped);
        if (FrameTimes) ReportFrameTimes(report, l);
        // A frame-time run stops before the allocation figures, whose names start with a fixed
        // map1 instead of Label.
        if (FrameTimes) return;
        // Whole-number division drops the fraction; -1 says that no frame was steady.
        report.Figure("map1-allocated-bytes-per-frame", steadyFrames > 0 ? steadyBytes / steadyFrames : -1);
        report.Figure("map1-worst-steady-frame-bytes", worstSteady);
        report.Figure("map1-drawing-allocated-bytes-per-frame", steadyFrames > 0 ? steadyDrawBytes / steadyFrames : -1);
        report.Figure("map1-drawing-worst-steady-frame-bytes", worstSteadyDraw);
        report.Figure("map1-draw-calls", drawer.World.LastDrawCalls);
        report.Note($"map 1: {Frames} frames each in {Blocks} alternating blocks after {Warmup} warm-up frames of {FrameTime * 1000:0.##} ms game time; "
                    + $"{steadyFrames} steady; merged static draws {drawer.World.Statics.DrawCallCount} in {drawer.World.Statics.Batches.Count} batches; "
                    + $"bare loop draws {bare.MeshDraws} meshes and {bare.UiDraws} HUD pieces; track position {control.trackT:0.00}; "
                    + $"balls lost {GameManager.ballsOut}; finished {ball.finished}");
    }

    private void ReportFrameTimes(BenchReport report, string l)
    {
        // Sorts in place, so frame order is lost from here on. With 600 entries p50 is entry 300,
        // p99 is entry 594 with five slower frames after it, and the worst is the last.
        Array.Sort(ourTicks);
        Array.Sort(bareTicks);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        foreach ((string name, long[] t) in new[] { ("", ourTicks), ("-bare", bareTicks) })
        {
            report.Figure($"{l}{name}-p50-ms", Ms(t[t.Length / 2]), "0.00");
            report.Figure($"{l}{name}-p99-ms", Ms(t[(int)(t.Length * 0.99)]), "0.00");
            report.Figure($"{l}{name}-worst-ms", Ms(t[^1]), "0.00");
        }
        // The cast keeps the division from truncating. Here ours is on top, so above 1 means our
        // loop is slower, the reverse of draw-ratio.
        report.Figure($"{l}-p99-over-bare-p99", (double)ourTicks[(int)(ourTicks.Length * 0.99)] / bareTicks[(int)(bareTicks.Length * 0.99)], "0.00");
        report.Figure($"{l}-p50-over-bare-p50", (double)ourTicks[ourTicks.Length / 2] / bareTicks[bareTicks.Length / 2], "0.00");
    }

    /// <summary>
    /// Plays and draws one frame, then adds its allocations to the totals if play is steady. The
    /// drawer runs inside RunFrame, so the native frame must be open around that call.
    /// </summary>
    private void Frame(Runtime runtime, DesktopWindow window, CountingDrawer counted)
    {
        counted.Bytes = 0;
        // The counter covers this thread only; allocations made on other threads do not show in
        // the figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        window.Update(runtime);
        DesktopInput.Sample(runtime.Input, Devices, window.Height);
        Raylib.BeginDrawing();
        runtime.RunFrame(FrameTime);
        Raylib.EndDrawing();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Both are null during warm-up, which keeps those frames out of the totals.
        if (ball == null || control == null) return;
        bool steady = !ball.dead && !ball.finished && control.mode == ControlBalls.Mode.playing;
        sinceUnsteady = steady ? sinceUnsteady + FrameTime : 0f;
        // Two seconds are about 120 frames, so even an undisturbed run counts only about 480 of
        // its 600.
        if (sinceUnsteady <= SettleSeconds) return;
        steadyBytes += bytes;
        steadyDrawBytes += counted.Bytes;
        worstSteadyDraw = Math.Max(worstSteadyDraw, counted.Bytes);
        steadyFrames++;
        worstSteady = Math.Max(worstSteady, bytes);
    }

    /// <summary>Counts what the program's drawing allocates, apart from the rest of the frame.</summary>
    private sealed class CountingDrawer(FrameDrawer inner) : IFrameDrawer
    {
        /// <summary>
        /// Sum over both drawing calls of a frame; Frame sets it to 0 before each one.
        /// </summary>
        public long Bytes;

        public void DrawWorldAndUi(Runtime runtime)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.DrawWorldAndUi(runtime);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void DrawOverlay(Runtime runtime)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.DrawOverlay(runtime);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
