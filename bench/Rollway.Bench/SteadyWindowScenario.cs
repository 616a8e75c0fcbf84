using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// The window side of <c>steady</c>: maps 4, 5, 10 and 13 (4, 10 and 13 have glass) played by the pilot in one
/// 1280×720 window, one after another on one runtime, drawn by the program's drawer: map 4 is the first map the
/// process opens, map 5 is opened by NEXT MAP on map 4's finish panel, and the others are opened from the map
/// before them as the map list does. Per map: the worst frame of the first 10 s over the median frame of the map's
/// play (the frame at whose end the map loaded is not counted; its first drawn frame is), and for every frame in
/// which a pane broke, the worst of it and the next 5 frames over the same median and the bytes the break frame
/// allocated. A frame is the wall time of one frame of the program's loop. ROLLWAY_MAPS picks other maps.
/// Like the program, the process runs the start-up warm-up (Runtime.WarmUpPlayCode) on a worker while the window
/// opens. ROLLWAY_COMPILED_MARKS=1 prints a line at once after every frame in which methods were first compiled, so
/// the runtime's own list of compiled methods (DOTNET_JitDisasmSummary=1 on the same output, the whole run under
/// stdbuf -oL so the two keep their order) can be read frame by frame.
/// </summary>
public sealed class SteadyWindowScenario : IBenchScenario
{
    private const float FirstSeconds = 10f;
    private const float PlaySeconds = 80f;
    private const int AfterBreak = 5;
    private static readonly bool MarkCompiled = Environment.GetEnvironmentVariable("ROLLWAY_COMPILED_MARKS") == "1";
    /// <summary>Set to 1 (by <c>first-window</c>): each map's median frame, every frame's milliseconds and the break frames, on one line.</summary>
    public const string FrameTimesOut = "ROLLWAY_FRAME_TIMES_OUT";
    public const string FrameTimesLine = "frame times of map ";

    public string Name => "steady-window";
    public string Description => "maps 4, 5, 10, 13 in a 1280x720 window: worst frame of the first 10 s and of each glass break over the median (needs a display)";

    public void Run(BenchReport report)
    {
        // As the program does: the first-use code is run on a worker while the window opens, done before the boot scene.
        Task warmUp = Task.Run(Runtime.WarmUpPlayCode);
        using Desktop.DesktopWindow? window = WindowGame.OpenWindow(report, "steady-window");
        if (window == null) return;
        int[] maps = BenchGame.PickedMaps([4, 5, 10, 13]);
        GameContent content = GameContent.Load();
        warmUp.GetAwaiter().GetResult();
        using WindowGame game = WindowGame.Start(window, content, maps[0], pressNext: true);
        game.RunUntilScene(maps[0]);
        PlayMap(report, game, maps[0], "opened first");
        for (int i = 1; i < maps.Length; i++)
        {
            int map = maps[i];
            string how = Open(game, map);
            PlayMap(report, game, map, how);
        }
    }

    /// <summary>Opens <paramref name="map"/> after the one just played: by NEXT MAP when it is the next one and the finish panel shows it.</summary>
    private static string Open(WindowGame game, int map)
    {
        Sphere? ball = game.Runtime.FindFirst<Sphere>();
        if (map == game.Runtime.Scenes.ActiveIndex + 1 && ball is { finished: true })
        {
            // The pilot's NEXT MAP press comes 1.5 s after the panel shows.
            game.RunUntilScene(map, limit: 600);
            return "opened by NEXT MAP";
        }
        game.Runtime.Scenes.Load(map);
        game.Frame();
        game.RunUntilScene(map, limit: 1);
        return "opened after another map";
    }

    private static void PlayMap(BenchReport report, WindowGame game, int map, string how)
    {
        Runtime runtime = game.Runtime;
        Sphere ball = runtime.FindFirst<Sphere>() ?? throw new InvalidOperationException($"map {map} has no ball");
        List<SceneObject> panes = runtime.FindAllWithTag("Glass");
        var paneWasActive = new bool[panes.Count];
        for (int i = 0; i < panes.Count; i++) paneWasActive[i] = panes[i].ActiveSelf;

        int frames = (int)MathF.Round(PlaySeconds / WindowGame.FrameTime);
        var ticks = new long[frames];
        var drawTicks = new long[frames];
        var swapTicks = new long[frames];
        var bytes = new long[frames];
        var drawBytes = new long[frames];
        var compiled = new long[frames];
        var breaks = new List<int>();
        int played = 0;
        int rebuildsAtLoad = game.Drawer.World.Statics.RebuildCount, meshesAtLoad = game.Drawer.World.Meshes.Count, rebuildsAfterFirst = -1, meshesAfterFirst = -1;
        for (int f = 0; f < frames && !ball.finished && runtime.Scenes.ActiveIndex == map; f++, played++)
        {
            game.Frame();
            ticks[f] = game.LastTicks;
            drawTicks[f] = game.LastDrawTicks;
            swapTicks[f] = game.LastSwapTicks;
            bytes[f] = game.LastBytes;
            drawBytes[f] = game.LastDrawBytes;
            compiled[f] = game.LastCompiled;
            if (MarkCompiled && compiled[f] > 0) Console.WriteLine($"-- map {map} frame {f}: {compiled[f]} methods compiled above");
            if (f == 0) { rebuildsAfterFirst = game.Drawer.World.Statics.RebuildCount; meshesAfterFirst = game.Drawer.World.Meshes.Count; }
            bool broke = false;
            for (int i = 0; i < panes.Count; i++)
            {
                bool active = !panes[i].IsDestroyed && panes[i].ActiveSelf;
                if (paneWasActive[i] && !active) broke = true;
                paneWasActive[i] = active;
            }
            if (broke) breaks.Add(f);
        }
        if (played == 0) { report.Note($"map {map}: no frame played"); return; }
        // A frame's milliseconds: all, then game (everything before the drawing), drawing calls, and the end of
        // drawing where the software renderer rasterises; and the methods first compiled in it.
        string Split(int f) =>
            $"{WindowGame.Ms(ticks[f]):0.0} ms (game {WindowGame.Ms(ticks[f] - drawTicks[f] - swapTicks[f]):0.0}, draw {WindowGame.Ms(drawTicks[f]):0.0}, raster {WindowGame.Ms(swapTicks[f]):0.0}, {compiled[f]} methods compiled)";

        long[] sorted = ticks[..played].Order().ToArray();
        double median = sorted[played / 2];
        int first = Math.Min((int)MathF.Round(FirstSeconds / WindowGame.FrameTime), played);
        int worstAt = 0;
        for (int f = 1; f < first; f++) if (ticks[f] > ticks[worstAt]) worstAt = f;
        string worstFirst = string.Join(", ", Enumerable.Range(0, first).OrderByDescending(f => ticks[f]).Take(6)
            .Select(f => $"{f}: {Split(f)}, {bytes[f]} B (drawing {drawBytes[f]} B)"));
        report.Note($"map {map} ({how}): {played} frames, median {WindowGame.Ms((long)median):0.00} ms, p99 {WindowGame.Ms(sorted[(int)(played * 0.99)]):0.00} ms, "
                    + $"finished {ball.finished}, {breaks.Count} break frames; frame parts in ms: game, draw, raster");
        report.Note($"map {map}: merged static geometry rebuilt {rebuildsAfterFirst - rebuildsAtLoad} times in the first drawn frame, "
                    + $"{meshesAfterFirst - meshesAtLoad} meshes uploaded in it");
        report.Note($"map {map}: worst frames of the first {FirstSeconds:0} s (frame: ms): {worstFirst}");
        report.Note($"map {map}: its first frames: " + string.Join(", ", Enumerable.Range(0, Math.Min(4, played)).Select(f => $"{f}: {Split(f)}, {bytes[f]} B")));
        if (Environment.GetEnvironmentVariable(FrameTimesOut) == "1")
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{FrameTimesLine}{map}: {WindowGame.Ms((long)median):0.000}|{string.Join(',', Enumerable.Range(0, played).Select(f => WindowGame.Ms(ticks[f]).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}|{string.Join(',', breaks)}"));
        report.Figure($"map{map}.window-median-frame-ms", WindowGame.Ms((long)median), "0.00");
        report.Figure($"map{map}.window-first-10s-worst-over-median", ticks[worstAt] / median, "0.00");
        report.Figure($"map{map}.window-p99-over-median", sorted[(int)(played * 0.99)] / median, "0.00");
        if (breaks.Count == 0) return;

        double worstBreak = 0;
        long worstBytes = 0;
        var lines = new List<string>();
        foreach (int f in breaks)
        {
            int worst = f;
            for (int g = f; g <= Math.Min(played - 1, f + AfterBreak); g++) if (ticks[g] > ticks[worst]) worst = g;
            worstBreak = Math.Max(worstBreak, ticks[worst] / median);
            worstBytes = Math.Max(worstBytes, bytes[f]);
            lines.Add($"{f}: {Split(f)}, {bytes[f]} B (drawing {drawBytes[f]} B), worst of next {AfterBreak} at +{worst - f}: {Split(worst)}");
        }
        report.Note($"map {map}: break frames: " + string.Join("; ", lines));
        report.Figure($"map{map}.window-glass-break-worst-over-median", worstBreak, "0.00");
        report.Figure($"map{map}.window-glass-break-first-bytes", bytes[breaks[0]]);
        report.Figure($"map{map}.window-glass-break-worst-bytes", worstBytes);
    }
}
