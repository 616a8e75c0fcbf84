using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Start-up and the frame loop of the program, in one place: resolves the data folder, opens the log, the settings,
/// the window and the sound device, boots a build list at an index, and runs frames until the window closes (or
/// <c>--frames</c> are done), drawing through the engine's frame hook.
/// </summary>
public static class GameHost
{
    public const int ExitNoDisplay = 3;
    public const int ExitDataFolderUnusable = 4;

    /// <summary>The build list shown when no game is wired in.</summary>
    public static SceneCatalog DefaultCatalog() => DemoScene.Catalog();

    /// <param name="configure">Called once the runtime exists and before the boot scene loads (game services, options).</param>
    public static int Run(ProgramOptions options, SceneCatalog catalog, int bootIndex, Action<Runtime, ProgramOptions>? configure = null) =>
        Run(options, () => catalog, bootIndex, configure);

    /// <param name="catalog">Asked for once the window is open, so that content can be read while it opens.</param>
    /// <param name="configure">Called once the runtime exists and before the boot scene loads (game services, options).</param>
    /// <param name="closing">Called after the last frame, before the settings are flushed and the log is closed.</param>
    public static int Run(ProgramOptions options, Func<SceneCatalog> catalog, int bootIndex, Action<Runtime, ProgramOptions>? configure = null,
        Action<Runtime>? closing = null)
    {
        // --controls swipe runs every map with swipes and the keyboard axes instead of the shipped joystick.
        Rollway.Game.ControlsOverride.ForceSwipe = options.Controls == ControlsChoice.Swipe;
        // A scheme given there wins over the options panel's stored one for this run.
        Rollway.Game.ControlsOverride.ChosenForThisRun = options.Controls != ControlsChoice.Default;
        string workingDirectory = Environment.CurrentDirectory;
        // From the start: a stop asked for before the window opens still ends the run through the flush below.
        using var signals = new ExitSignals();
        string dataFolder;
        try
        {
            dataFolder = DataFolder.PathOf(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"The data folder '{options.DataDir}' cannot be used ({e.Message.TrimEnd('.')}): choose another one with --data-dir DIR.");
            return ExitDataFolderUnusable;
        }
        // Before the window: the window's scratch folder, the log and the settings all live here.
        if (DataFolder.Prepare(dataFolder, DesktopWindow.ScratchFolderName) is DataFolderProblem problem)
        {
            Console.Error.WriteLine($"{problem.What}: {problem.Fix}, or choose another folder with --data-dir DIR.");
            return ExitDataFolderUnusable;
        }

        // The window opens before the log: a start that fails or is tried again leaves the last run's log alone.
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options, dataFolder);
            StartupClock.Mark("window open");
        }
        catch (DisplayMissingException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoDisplay;
        }

        // A second game on the same folder keeps a log of its own rather than rolling the first game's over.
        bool secondGame = DataFolder.InUseByAnotherGame(dataFolder);
        var log = new GameLog(dataFolder, echoToConsole: true, secondGame ? GameLog.SecondGameName : "player");
        NativeLog.WriteTo(log);
        // The settings, the scene list (once the content is read) and the runtime are made on a worker while this
        // thread, which holds the graphics context, opens the sound device and makes the drawer (its font).
        Task<Runtime> making = Task.Run(() => new Runtime(new RuntimeOptions
        {
            Log = log,
            Settings = SettingsStore.Open(dataFolder, log),
            Scenes = catalog(),
            DataFolder = dataFolder,
        }));
        SoundPlayer sound = SoundPlayer.Open(options.Mute, log, keepDeviceMessages: options.Dev);
        var drawer = new FrameDrawer(window, new PngWriter(workingDirectory, log), log);
        using Runtime runtime = making.GetAwaiter().GetResult();

        using (window)
        using (sound)
        using (drawer)
        {
            runtime.Drawer = drawer;
            runtime.Services.LocalAnalytics.SecondGame = secondGame;
            window.Restore(runtime.Settings, log, options);
            runtime.Input.SetScreenSize(window.Width, window.Height);
            // The display settings start as the window is; --no-vsync holds for this run over the stored option.
            runtime.Display.VSync = options.VSync;
            runtime.Display.VSyncFixedForRun = !options.VSync;
            window.Follow(runtime.Display);
            configure?.Invoke(runtime, options);
            if (!runtime.Scenes.LoadNow(bootIndex))
            {
                log.Write($"The boot scene {bootIndex} could not be loaded; the window stays empty.");
            }
            StartupClock.Mark("boot scene loaded");
            int expected = RunFrames(runtime, window, sound, drawer, options, signals, bootIndex);
            if (signals.Signal is string signal) log.Write($"Stopping on {signal}: the settings are saved and the program closes.");
            closing?.Invoke(runtime);
            runtime.Drawer = null;
            window.StorePlacement();
            runtime.Settings.Flush();
            // Checked by path: a player's F12 picture in the same run must not stand in for one that failed.
            bool missing = expected > 0
                && ((options.Screenshot != null && !drawer.WasWritten(options.Screenshot))
                    || (options.CameraShot != null && !drawer.WasWritten(options.CameraShot)));
            if (missing)
            {
                Console.Error.WriteLine("A picture asked for on the command line was not written; see the log.");
                return 1;
            }
        }
        return 0;
    }

    /// <returns>How many pictures the command line asked for.</returns>
    private static int RunFrames(Runtime runtime, DesktopWindow window, SoundPlayer sound, FrameDrawer drawer, ProgramOptions options,
        ExitSignals signals, int bootIndex)
    {
        int asked = 0;
        IInputDevices devices = options.InputScript != null ? new ScriptedDevices(new WindowDevices(), options.InputScript) : new WindowDevices();
        for (int frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            if (window.CloseRequested || signals.StopRequested) break;
            window.Update(runtime);
            window.Follow(runtime.Display);
            devices.BeginFrame(frame);
            DesktopInput.Sample(runtime.Input, devices, window.Height);
            if (frame == options.Frames - 1) asked = AskForPictures(runtime, options);

            float delta = options.FrameTime ?? Raylib.GetFrameTime();
            // A scene asked for during the frame loads at its end: the frame drew the scene active as it began.
            int drawnScene = runtime.Scenes.ActiveIndex;
            Raylib.BeginDrawing();
            if (frame == 0)
            {
                // The first frame opens the map: its game code runs beside the drawing warm-up (see FirstFrameAside).
                FirstFrameAside.Run(runtime, delta, drawer, () =>
                {
                    drawer.WarmUpPrograms();
                    StartupClock.Mark("drawing warmed");
                });
            }
            else runtime.RunFrame(delta);
            drawer.PrepareLoadedScene(runtime);
            Raylib.EndDrawing();
            StartupClock.FrameDrawn(runtime, drawnScene, bootIndex, options.Dev);
            window.RemoveNativeCapture(runtime.Log);
            sound.Update(runtime);

            // Nothing to show while minimised: give the processor back instead of spinning.
            if (window.IsMinimized) Raylib.WaitTime(0.05);
        }
        return asked;
    }

    private static int AskForPictures(Runtime runtime, ProgramOptions options)
    {
        int asked = 0;
        if (options.Screenshot != null)
        {
            runtime.ScreenCapture.Request(options.Screenshot);
            asked++;
        }
        if (options.CameraShot != null)
        {
            Engine.Camera? main = Engine.Camera.MainOf(runtime);
            if (main == null)
            {
                runtime.Log.Write("There is no camera to render off screen.");
            }
            else
            {
                main.Target = new RenderTarget(options.CameraShotWidth, options.CameraShotHeight) { SavePath = options.CameraShot };
            }
            asked++;
        }
        return asked;
    }
}
