using System.Text;
using System.Text.Json;

namespace Rollway.Engine;

/// <summary>What <see cref="AnalyticsFile.Read"/> found: the whole events in file order, and the lines it skipped.</summary>
public sealed record AnalyticsReadBack(IReadOnlyList<AnalyticsEvent> Events, int SkippedLines);

/// <summary>
/// The local analytics file: one JSON line per event, each appended in a single write and flushed at once, so a crash
/// leaves at most a torn last line; past a size cap the file moves to a previous one and starts again, so the two
/// together never grow beyond about twice the cap. Reading back skips any line that is not a whole event.
/// </summary>
public static class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics-prev.jsonl";

    /// <summary>
    /// The files of a second game on a data folder another game holds: two games appending to one file could write
    /// over each other's lines, so the second keeps its own, as it keeps its own log.
    /// </summary>
    public const string SecondGameFileName = "analytics-second.jsonl";
    public const string SecondGamePreviousFileName = "analytics-second-prev.jsonl";

    /// <summary>The size past which the file rolls over: thousands of maps' events, and nothing a disk notices.</summary>
    public const long DefaultRollOverBytes = 256 * 1024;

    /// <summary>
    /// Appends <paramref name="line"/> (one JSON object, no newline) to <paramref name="path"/>, first moving the file
    /// to <paramref name="previousPath"/> when the line would take it past <paramref name="rollOverBytes"/>. A file
    /// whose last line was torn (a crash in the middle of a write) gets that line ended first, so the new one stays whole.
    /// </summary>
    /// <exception cref="IOException">The disk is full or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static void Append(string path, string previousPath, string line, long rollOverBytes)
    {
        int size = Encoding.UTF8.GetByteCount(line);
        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length > 0 && existing.Length + size + 2 > rollOverBytes)
            File.Move(path, previousPath, overwrite: true);

        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        long end = stream.Length;
        bool torn = false;
        if (end > 0)
        {
            stream.Position = end - 1;
            torn = stream.ReadByte() != '\n';
        }
        // The whole line in one buffer and one write, so it reaches the file at once or not at all.
        byte[] bytes = new byte[(torn ? 1 : 0) + size + 1];
        int at = 0;
        if (torn) bytes[at++] = (byte)'\n';
        at += Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, at);
        bytes[at] = (byte)'\n';
        stream.Position = end;
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// The events of the file at <paramref name="path"/> in order (none when it does not exist); a line that is not a
    /// whole event (torn by a crash, edited by hand) is skipped and counted, and the lines after it still count.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    public static AnalyticsReadBack Read(string path)
    {
        var events = new List<AnalyticsEvent>();
        int skipped = 0;
        if (!File.Exists(path)) return new AnalyticsReadBack(events, 0);
        foreach (string line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            AnalyticsEvent? e = FromJsonLine(line);
            if (e == null) skipped++;
            else events.Add(e);
        }
        return new AnalyticsReadBack(events, skipped);
    }

    internal static string ToJsonLine(AnalyticsEvent e, double time)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(time, 3));
            w.WriteString("kind", e.Kind);
            if (e.Kind == AnalyticsEvent.CustomKind)
            {
                w.WriteString("name", e.Name);
                w.WriteStartObject("parameters");
                foreach (var p in e.Parameters) w.WriteNumber(p.Key, p.Value);
                w.WriteEndObject();
            }
            else
            {
                w.WriteString("status", StatusText(e.Status ?? ProgressionStatus.Start));
                w.WriteString("progression", e.Progression);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The event a line holds, or null when the line is not a whole event of either kind.</summary>
    internal static AnalyticsEvent? FromJsonLine(string line)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kind", out JsonElement kind)) return null;
            if (kind.ValueEquals(AnalyticsEvent.CustomKind)) return CustomFrom(root);
            if (kind.ValueEquals(AnalyticsEvent.ProgressionKind)) return ProgressionFrom(root);
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static AnalyticsEvent? CustomFrom(JsonElement root)
    {
        if (!root.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String) return null;
        if (!root.TryGetProperty("parameters", out JsonElement ps) || ps.ValueKind != JsonValueKind.Object) return null;
        var list = new List<KeyValuePair<string, int>>();
        foreach (JsonProperty p in ps.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) return null;
            list.Add(new KeyValuePair<string, int>(p.Name, v));
        }
        return new AnalyticsEvent(AnalyticsEvent.CustomKind, name.GetString()!, list, null, null);
    }

    private static AnalyticsEvent? ProgressionFrom(JsonElement root)
    {
        if (!root.TryGetProperty("status", out JsonElement status) || status.ValueKind != JsonValueKind.String) return null;
        if (!root.TryGetProperty("progression", out JsonElement text) || text.ValueKind != JsonValueKind.String) return null;
        ProgressionStatus? s = status.GetString() switch
        {
            "start" => ProgressionStatus.Start,
            "complete" => ProgressionStatus.Complete,
            "fail" => ProgressionStatus.Fail,
            _ => null,
        };
        if (s == null) return null;
        return new AnalyticsEvent(AnalyticsEvent.ProgressionKind, "", Array.Empty<KeyValuePair<string, int>>(), s, text.GetString());
    }

    private static string StatusText(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => "start",
    };
}
