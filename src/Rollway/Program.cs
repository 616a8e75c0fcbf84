/*
 * Hands the parsed options to the game host and returns the exit code.
 */
namespace Rollway.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        ProgramCommandLine.Invoke(args, options => GameHost.Run(options, GameHost.DefaultCatalog(), bootIndex: 0));
}
