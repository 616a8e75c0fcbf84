namespace Rollway.Desktop;

/// <summary>
/// What happens when the window library cannot start: a display that refused the connection is tried again a few
/// times over about a second (a virtual display can be busy resetting between two clients), by starting the program
/// afresh in the same process; then, or for any other failure, one line and <see cref="GameHost.ExitNoDisplay"/>.
/// </summary>
internal static class WindowStartFailure
{
    public const string AttemptVariable = "ROLLWAY_WINDOW_ATTEMPT";

    /// <summary>Waits before each new attempt; one attempt more than there are waits.</summary>
    private static readonly int[] WaitsMs = [100, 250, 500];

    /// <summary>Never returns: the native start cannot be carried on from here.</summary>
    /// <param name="userDirectory">The working directory the program was started in (relative arguments need it).</param>
    public static void Handle(string? libraryError, string userDirectory)
    {
        int attempt = CurrentAttempt();
        bool refused = libraryError != null && libraryError.Contains("Failed to open display", StringComparison.Ordinal);
        if (refused && attempt <= WaitsMs.Length)
        {
            Thread.Sleep(WaitsMs[attempt - 1]);
            Environment.CurrentDirectory = userDirectory;
            ProcessRestart.Restart(AttemptVariable, attempt + 1);
            // Only back here when the program could not be started again.
        }
        Console.Error.WriteLine(new DisplayMissingException(Reason(libraryError, refused)).Message);
        Environment.Exit(GameHost.ExitNoDisplay);
    }

    private static int CurrentAttempt() =>
        int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), out int n) && n >= 1 ? n : 1;

    private static string Reason(string? libraryError, bool refused)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (refused) return $"the display '{display}' could not be opened";
        if (libraryError == null) return $"the display '{display}' could not open a window with OpenGL 3.3";
        if (libraryError.Contains("Xlib", StringComparison.Ordinal)) return "the X11 library (libX11.so.6) is not installed";
        return $"the window library could not start ({libraryError})";
    }
}
