using System.Text;
using System.Text.Json;

namespace Rollway.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AnalyticsResult { Ok, NotInitialized, InvalidName }

/// <summary>An analytics event as recorded: a custom event with integer parameters, or a progression event.</summary>
public sealed record AnalyticsEvent(string Kind, string Name, IReadOnlyList<KeyValuePair<string, int>> Parameters,
    ProgressionStatus? Status, string? Progression);

/// <summary>The analytics backends as the game sees them: custom events and progression events.</summary>
public interface IAnalyticsService
{
    /// <summary>Sends a named event with integer parameters, kept in the given order.</summary>
    AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, int>> parameters);
    /// <summary>Initialises the progression analytics; repeated calls are harmless.</summary>
    void InitializeProgression();
    void ProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>
/// Analytics kept locally: every event is one JSON line appended to analytics.jsonl in the data folder (nothing is
/// written without a data folder) and the recent ones stay in memory.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private const int KeptEvents = 1000;
    private readonly ServiceHub hub;
    private readonly List<AnalyticsEvent> recent = new();
    private bool writeFailedLogged;

    internal LocalAnalytics(ServiceHub hub) => this.hub = hub;

    public IReadOnlyList<AnalyticsEvent> Events => recent;
    public int ProgressionInitializations { get; private set; }

    /// <summary>The file events go to, or null when the game runs without a data folder.</summary>
    public string? FilePath => hub.DataFolder == null ? null : Path.Combine(hub.DataFolder, "analytics.jsonl");

    public AnalyticsResult CustomEvent(string name, IEnumerable<KeyValuePair<string, int>> parameters)
    {
        if (string.IsNullOrEmpty(name)) return AnalyticsResult.InvalidName;
        var list = new List<KeyValuePair<string, int>>();
        if (parameters != null) foreach (var p in parameters) list.Add(p);
        Record(new AnalyticsEvent("custom", name, list, null, null));
        return AnalyticsResult.Ok;
    }

    public void InitializeProgression() => ProgressionInitializations++;

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Record(new AnalyticsEvent("progression", "", Array.Empty<KeyValuePair<string, int>>(), status, progression ?? ""));

    private void Record(AnalyticsEvent e)
    {
        recent.Add(e);
        if (recent.Count > KeptEvents) recent.RemoveAt(0);
        string? path = FilePath;
        if (path == null) return;
        try
        {
            File.AppendAllText(path, ToJsonLine(e, hub.Clock) + "\n", Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (writeFailedLogged) return;
            writeFailedLogged = true;
            hub.Log?.Write($"Analytics events could not be written to {path}: {ex.Message}; they are kept in memory only.");
        }
    }

    internal static string ToJsonLine(AnalyticsEvent e, double time)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(time, 3));
            w.WriteString("kind", e.Kind);
            if (e.Kind == "custom")
            {
                w.WriteString("name", e.Name);
                w.WriteStartObject("parameters");
                foreach (var p in e.Parameters) w.WriteNumber(p.Key, p.Value);
                w.WriteEndObject();
            }
            else
            {
                w.WriteString("status", e.Status?.ToString().ToLowerInvariant());
                w.WriteString("progression", e.Progression);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
