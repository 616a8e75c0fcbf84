namespace Rollway.Engine;

/// <summary>
/// The engine log: each line exactly as given, to player.log (the previous run's kept as player-prev.log)
/// and to standard output. The last lines stay in memory for tests and tools.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const int KeptLines = 5000;

    private StreamWriter? file;
    private readonly bool echoToConsole;
    private readonly Queue<string> recent = new(KeptLines + 1);
    private readonly object gate = new();

    /// <summary>The log's file name (without ".log") for a game that shares its data folder with another running one.</summary>
    public const string SecondGameName = "player-second";

    /// <param name="folder">The data folder, or null for a log kept in memory only.</param>
    /// <param name="echoToConsole">Whether each line is also written to standard output.</param>
    /// <param name="name">The file name without ".log": "player", or <see cref="SecondGameName"/> for a second game on
    /// the folder, so that it leaves the first game's log alone.</param>
    public GameLog(string? folder, bool echoToConsole = true, string name = "player")
    {
        this.echoToConsole = echoToConsole;
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            string current = System.IO.Path.Combine(folder, name + ".log");
            string previous = System.IO.Path.Combine(folder, name + "-prev.log");
            if (File.Exists(current)) File.Move(current, previous, overwrite: true);
            file = new StreamWriter(new FileStream(current, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file could not be opened in {folder}: {e.Message}; logging to the console only.");
        }
    }

    /// <summary>Every line written, oldest first (at most <see cref="KeptLines"/>).</summary>
    public IReadOnlyCollection<string> Lines
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        lock (gate)
        {
            recent.Enqueue(line);
            if (recent.Count > KeptLines) recent.Dequeue();
            try { file?.WriteLine(line); }
            catch (IOException) { }
        }
        if (echoToConsole) Console.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public bool Contains(string line)
    {
        lock (gate) return recent.Contains(line);
    }

    public void Clear()
    {
        lock (gate) recent.Clear();
    }

    /// <summary>Closes the file; later lines still reach memory and standard output.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
