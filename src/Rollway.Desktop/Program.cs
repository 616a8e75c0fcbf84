namespace Rollway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First: they take longer to load than the command line takes to read.
        WindowLibrariesAhead.Begin(args);
        return ProgramCommandLine.Invoke(args, GameStart.Run);
    }
}
