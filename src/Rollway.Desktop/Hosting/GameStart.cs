using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop;

/// <summary>
/// Runs the game: applies the command line's game-wide switches, reads the game's content beside the program and
/// boots its build list at the boot scene (which opens the map played last).
/// </summary>
public static class GameStart
{
    /// <summary>
    /// The content is broken: <c>--check-content</c> found problems, or a <c>--frames</c> run could not open a scene it
    /// was asked for (it played map 1, or showed the notice that no map could be read, in its place).
    /// </summary>
    public const int ExitContentBroken = 5;

    public static int Run(ProgramOptions options)
    {
        if (options.CheckContent) return CheckContent(Console.Out);
        if (options.Demo) return GameHost.Run(options, GameHost.DefaultCatalog(), bootIndex: 0);
        DeveloperMode.Enabled = options.Dev;
        StartupClock.Mark("game code running");
        // The physics library's code and the engine's first-use code are made ready on another thread while the window
        // opens; done before the boot scene loads, so no real shape is made meanwhile (see Runtime.WarmUpPlayCode).
        Task physicsCode = Task.Run(Runtime.WarmUpPlayCode);
        GameContent? content = null;
        SceneCatalog? catalog = null;
        int fileMap = 0;
        Func<SceneCatalog> ready;
        if (options.Map == null)
        {
            // The content is read on another thread while this one opens the window: nothing else touches the content
            // until the runtime is made, which waits for it. The maps are checked once the first one is on screen.
            Task<(GameContent, SceneCatalog)> reading = Task.Run(ReadContent);
            ready = () =>
            {
                (content, catalog) = reading.GetAwaiter().GetResult();
                return catalog;
            };
        }
        else
        {
            // A --map choice is checked against the content before any window opens.
            (content, catalog) = ReadContent();
            if (options.Map is { Number: > 0 } asked && asked.Number >= catalog.Count)
            {
                Console.Error.WriteLine($"--map {asked.Number}: there is no such map; the build list has maps 1 to {catalog.Count - 1}.");
                return ExitCommandLineError;
            }
            if (options.Map is { File: string path })
            {
                if (!File.Exists(path))
                {
                    Console.Error.WriteLine($"--map {path}: there is no such file.");
                    return ExitCommandLineError;
                }
                fileMap = content.AddMapFile(catalog, path);
            }
            SceneCatalog chosen = catalog;
            ready = () => chosen;
        }
        SceneCheckAfterStart? sceneCheck = null;
        int code = GameHost.Run(options, ready, bootIndex: 0, (runtime, _) =>
        {
            WaitFor(physicsCode, runtime.Log);
            runtime.Content = content!.Content;
            SceneObject checker = runtime.CreateObject("Map check");
            sceneCheck = checker.AddComponent<SceneCheckAfterStart>();
            sceneCheck.content = content;
            runtime.KeepAcrossLoads(checker);
            runtime.PictureFiles.Reader = new PngFileReader();
            SceneObject pictures = runtime.CreateObject("Map pictures");
            pictures.AddComponent<MapPictures>();
            runtime.KeepAcrossLoads(pictures);
            if (options.Map is { } map) StartMap.requested = map.File != null ? fileMap : map.Number;
            if (options.NoAnalytics) runtime.Services.Analytics.Enabled = false;
            if (options.Autoplay)
            {
                SceneObject pilot = runtime.CreateObject("Pilot");
                pilot.AddComponent<TrackPilot>();
                pilot.AddComponent<AutoplayNext>();
                runtime.KeepAcrossLoads(pilot);
            }
            if (options.BallTrace != null)
            {
                SceneObject tracer = runtime.CreateObject("Ball trace");
                tracer.AddComponent<BallTrace>().path = options.BallTrace;
                runtime.KeepAcrossLoads(tracer);
            }
        }, closing: _ => sceneCheck?.Finish());
        if (code == 0 && options.Frames > 0 && content is { SceneLoadFellBack: true })
        {
            Console.Error.WriteLine("A scene could not be loaded in this run and another was shown in its place; see the log.");
            return ExitContentBroken;
        }
        return code;
    }

    /// <summary>The warm-up only saves time: a failed one is logged and the game plays on.</summary>
    private static void WaitFor(Task physicsCode, GameLog log)
    {
        try
        {
            physicsCode.GetAwaiter().GetResult();
            StartupClock.Mark("physics code ready");
        }
        catch (Exception e)
        {
            log.Write("The physics warm-up before the first map failed (" + e.Message + "); the first map takes a little longer to open.");
        }
    }

    /// <summary>Prints every problem of the shipped content, one a line, or that it is sound.</summary>
    private static int CheckContent(TextWriter output)
    {
        List<string> problems = ContentCheck.Run();
        foreach (string problem in problems) output.WriteLine(problem);
        if (problems.Count == 0)
        {
            output.WriteLine("content ok");
            return 0;
        }
        output.WriteLine(problems.Count == 1 ? "1 content problem" : problems.Count + " content problems");
        return ExitContentBroken;
    }

    private static (GameContent, SceneCatalog) ReadContent()
    {
        GameContent content = GameContent.Load();
        SceneCatalog catalog = content.BuildCatalog();
        StartupClock.Mark("content read");
        content.PrepareFirstScenes(GameContent.FirstScenes);
        StartupClock.Mark("first scenes read");
        return (content, catalog);
    }

    /// <summary>The exit code of a command-line error, as the parser gives it.</summary>
    public const int ExitCommandLineError = 2;
}
