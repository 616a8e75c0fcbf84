namespace Rollway.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AnalyticsResult { Ok, NotInitialized, InvalidName, Off }

/// <summary>An analytics event as recorded: a custom event with integer parameters, or a progression event.</summary>
public sealed record AnalyticsEvent(string Kind, string Name, IReadOnlyList<KeyValuePair<string, int>> Parameters,
    ProgressionStatus? Status, string? Progression)
{
    public const string CustomKind = "custom";
    public const string ProgressionKind = "progression";
}

/// <summary>The analytics backends as the game sees them: custom events and progression events.</summary>
public interface IAnalyticsService
{
    /// <summary>Whether events are sent at all; switched off (for a run, by the command line) every event is dropped.</summary>
    bool Enabled { get; set; }
    /// <summary>Sends a named event with integer parameters, kept in the given order.</summary>
    AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, int>> parameters);
    /// <summary>Initialises the progression analytics; repeated calls are harmless.</summary>
    void InitializeProgression();
    void ProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>
/// Analytics kept locally: every event, of either kind, is one JSON line appended to analytics.jsonl in the data
/// folder (see <see cref="AnalyticsFile"/>; nothing is written without a data folder) and the recent ones stay in
/// memory. A write that fails is one log line, once; the game goes on and later events are tried again.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private const int KeptEvents = 1000;
    private readonly ServiceHub hub;
    private readonly List<AnalyticsEvent> recent = new();
    private bool writeFailedLogged;

    internal LocalAnalytics(ServiceHub hub) => this.hub = hub;

    public bool Enabled { get; set; } = true;

    /// <summary>The size past which analytics.jsonl moves to analytics-prev.jsonl and starts again.</summary>
    public long RollOverBytes { get; set; } = AnalyticsFile.DefaultRollOverBytes;

    public IReadOnlyList<AnalyticsEvent> Events => recent;
    public int ProgressionInitializations { get; private set; }

    /// <summary>Set when another game holds the data folder: events then go to the second game's own files.</summary>
    public bool SecondGame { get; set; }

    /// <summary>The file events go to, or null when the game runs without a data folder.</summary>
    public string? FilePath => hub.DataFolder == null ? null
        : Path.Combine(hub.DataFolder, SecondGame ? AnalyticsFile.SecondGameFileName : AnalyticsFile.FileName);

    /// <summary>Where the file goes when it rolls over, or null without a data folder.</summary>
    public string? PreviousFilePath => hub.DataFolder == null ? null
        : Path.Combine(hub.DataFolder, SecondGame ? AnalyticsFile.SecondGamePreviousFileName : AnalyticsFile.PreviousFileName);

    public AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, int>> parameters)
    {
        if (!Enabled) return AnalyticsResult.Off;
        if (string.IsNullOrEmpty(name)) return AnalyticsResult.InvalidName;
        var list = new List<KeyValuePair<string, int>>();
        if (parameters != null) foreach (var p in parameters) list.Add(p);
        Record(new AnalyticsEvent(AnalyticsEvent.CustomKind, name, list, null, null));
        return AnalyticsResult.Ok;
    }

    public void InitializeProgression()
    {
        if (Enabled) ProgressionInitializations = Saturating.Increment(ProgressionInitializations);
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        if (!Enabled) return;
        Record(new AnalyticsEvent(AnalyticsEvent.ProgressionKind, "", Array.Empty<KeyValuePair<string, int>>(), status, progression ?? ""));
    }

    private void Record(AnalyticsEvent e)
    {
        recent.Add(e);
        if (recent.Count > KeptEvents) recent.RemoveAt(0);
        string? path = FilePath;
        if (path == null) return;
        try
        {
            AnalyticsFile.Append(path, PreviousFilePath!, AnalyticsFile.ToJsonLine(e, hub.Clock), RollOverBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (writeFailedLogged) return;
            writeFailedLogged = true;
            hub.Log?.Write($"Analytics events could not be written to {path}: {ex.Message}; they are kept in memory only.");
        }
    }
}
