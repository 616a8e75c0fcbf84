using System.Diagnostics;
using System.Runtime;
using Raylib_cs;
using Rollway.Desktop;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// The game as the program runs it in an open window, for the window scenarios: the game's content on a fresh data
/// folder, the boot scene opening the stored map, the scripted pilot steering (and, when asked, NEXT MAP pressed as
/// <c>--autoplay</c> does), every frame drawn through the program's drawer. <see cref="Frame"/> runs one frame as the
/// program's frame loop does and keeps its wall time and the bytes it allocated.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private static readonly IInputDevices Devices = new WindowDevices();
    private readonly DesktopWindow window;
    private readonly string data;

    private WindowGame(DesktopWindow window, string data, Runtime runtime, FrameDrawer drawer)
    {
        this.window = window;
        this.data = data;
        Runtime = runtime;
        Drawer = drawer;
    }

    public Runtime Runtime { get; }

    /// <summary>The object that carries the pilot, kept across loads.</summary>
    public SceneObject Pilot { get; private set; } = null!;
    private TrackPilot pilotOnMaps = null!;
    public FrameDrawer Drawer { get; }

    /// <summary>Wall time of the last frame, in stopwatch ticks.</summary>
    public long LastTicks { get; private set; }

    /// <summary>Bytes the last frame allocated on this thread.</summary>
    public long LastBytes { get; private set; }

    /// <summary>
    /// Methods the runtime compiled on this thread in the last frame: code run for the first time that had no
    /// ahead-of-time form (mostly generic code over the game's own types), a first-use cost a warm-up can move to a load.
    /// </summary>
    public long LastCompiled { get; private set; }

    /// <summary>Wall time the last frame spent in the program's drawing (world, UI and overlay), in stopwatch ticks.</summary>
    public long LastDrawTicks { get; private set; }

    /// <summary>Bytes the program's drawing allocated in the last frame.</summary>
    public long LastDrawBytes { get; private set; }

    /// <summary>
    /// Wall time of the last frame's end of drawing (the software renderer finishes rasterising the frame there, so
    /// this is mostly pixel work), in stopwatch ticks.
    /// </summary>
    public long LastSwapTicks { get; private set; }

    private TimedDrawer timed = null!;

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Opens a window of <paramref name="width"/>×<paramref name="height"/>, vsync off, or returns null with a note
    /// when there is no display.
    /// </summary>
    public static DesktopWindow? OpenWindow(BenchReport report, string name, int width = 1280, int height = 720)
    {
        if (DesktopWindow.MissingDisplayReason() is string why)
        {
            report.Note($"skipped: {why}; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return null;
        }
        string folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + name);
        Directory.CreateDirectory(Path.Combine(folder, DesktopWindow.ScratchFolderName));
        DesktopWindow window = DesktopWindow.Open(new ProgramOptions { Width = width, Height = height, VSync = false }, folder);
        if (window.Width != width || window.Height != height)
            report.Note($"asked for {width}x{height}, the window is {window.Width}x{window.Height}");
        return window;
    }

    /// <summary>A game in <paramref name="window"/> with <paramref name="lastMap"/> stored as the map played last, booted.</summary>
    public static WindowGame Start(DesktopWindow window, GameContent content, int lastMap, bool pressNext)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var log = new GameLog(data, echoToConsole: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            Settings = SettingsStore.Open(data, log),
            Scenes = content.BuildCatalog(),
            DataFolder = data,
        });
        var drawer = new FrameDrawer(window, new PngWriter(data, log), log);
        var game = new WindowGame(window, data, runtime, drawer);
        runtime.Content = content.Content;
        runtime.Drawer = game.timed = new TimedDrawer(drawer);
        runtime.Input.SetScreenSize(window.Width, window.Height);
        if (lastMap > 0) runtime.Settings.SetInt("LastMap", lastMap);
        SceneObject pilot = runtime.CreateObject("Pilot");
        game.pilotOnMaps = pilot.AddComponent<TrackPilot>();
        if (pressNext) pilot.AddComponent<AutoplayNext>();
        runtime.KeepAcrossLoads(pilot);
        game.Pilot = pilot;
        if (!runtime.Scenes.LoadNow(0)) throw new InvalidOperationException("the boot scene did not load");
        return game;
    }

    /// <summary>One frame as the program's frame loop runs it.</summary>
    public void Frame()
    {
        timed.Ticks = timed.Bytes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        long t0 = Stopwatch.GetTimestamp();
        window.Update(Runtime);
        DesktopInput.Sample(Runtime.Input, Devices, window.Height);
        Raylib.BeginDrawing();
        int loads = Runtime.Scenes.LoadCount;
        Runtime.RunFrame(FrameTime);
        // The pilot measures a new map's track in the frame the map loaded in: a player's game has no pilot.
        if (Runtime.Scenes.LoadCount != loads) pilotOnMaps.FindMap();
        Drawer.PrepareLoadedScene(Runtime);
        long swap = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastSwapTicks = Stopwatch.GetTimestamp() - swap;
        LastTicks = Stopwatch.GetTimestamp() - t0;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        LastCompiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;
        LastDrawTicks = timed.Ticks;
        LastDrawBytes = timed.Bytes;
    }

    /// <summary>Runs frames until the active scene is <paramref name="scene"/>, at most <paramref name="limit"/>.</summary>
    public void RunUntilScene(int scene, int limit = 600)
    {
        for (int i = 0; i < limit && Runtime.Scenes.ActiveIndex != scene; i++) Frame();
        if (Runtime.Scenes.ActiveIndex != scene)
            throw new InvalidOperationException($"scene {scene} did not open (scene {Runtime.Scenes.ActiveIndex} is on)");
    }

    public void Dispose()
    {
        Runtime.Drawer = null;
        Drawer.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Times and counts what the program's drawing costs, apart from the rest of the frame.</summary>
    private sealed class TimedDrawer(FrameDrawer inner) : IFrameDrawer
    {
        public long Ticks, Bytes;

        public void DrawWorldAndUi(Runtime runtime)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            inner.DrawWorldAndUi(runtime);
            Ticks += Stopwatch.GetTimestamp() - t0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void DrawOverlay(Runtime runtime)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            inner.DrawOverlay(runtime);
            Ticks += Stopwatch.GetTimestamp() - t0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
