namespace Rollway.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        ProgramCommandLine.Invoke(args, options =>
        {
            Rollway.Game.ControlsOverride.ForceSwipe = options.Controls == ControlsChoice.Swipe;
            return GameHost.Run(options, GameHost.DefaultCatalog(), bootIndex: 0);
        });
}
