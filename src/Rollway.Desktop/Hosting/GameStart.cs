using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop;

/// <summary>
/// Runs the game: applies the command line's game-wide switches, reads the game's content beside the program and
/// boots its build list at the boot scene (which opens the map played last).
/// </summary>
public static class GameStart
{
    public static int Run(ProgramOptions options)
    {
        if (options.Demo) return GameHost.Run(options, GameHost.DefaultCatalog(), bootIndex: 0);
        DeveloperMode.Enabled = options.Dev;
        GameContent content = GameContent.Load();
        SceneCatalog catalog = content.BuildCatalog();
        content.CheckScenes();
        return GameHost.Run(options, catalog, bootIndex: 0, (runtime, _) =>
        {
            runtime.Content = content.Content;
            if (options.NoAnalytics) runtime.Services.Analytics.Enabled = false;
            if (options.Autoplay)
            {
                SceneObject pilot = runtime.CreateObject("Pilot");
                pilot.AddComponent<TrackPilot>();
                runtime.KeepAcrossLoads(pilot);
            }
            if (options.BallTrace != null)
            {
                SceneObject tracer = runtime.CreateObject("Ball trace");
                tracer.AddComponent<BallTrace>().path = options.BallTrace;
                runtime.KeepAcrossLoads(tracer);
            }
        });
    }
}
