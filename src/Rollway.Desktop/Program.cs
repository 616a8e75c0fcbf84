namespace Rollway.Desktop;

public static class Program
{
    public static int Main(string[] args) => ProgramCommandLine.Invoke(args, GameStart.Run);
}
