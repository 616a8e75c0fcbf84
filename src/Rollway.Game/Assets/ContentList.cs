using System.Text.Json;

namespace Rollway.Game;

/// <summary>
/// A content file holding one list of records, <c>{"NAME": [ {...}, ... ]}</c> (comments and trailing commas
/// allowed), read from the content folder or from the copy built into the game.
/// </summary>
internal static class ContentList
{
    private static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\");

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The records of <paramref name="file"/> in <paramref name="folder"/>, or null and a problem line.</summary>
    public static List<JsonElement>? ReadFile(string folder, string file, string listName, List<string> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(folder, file));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problems.Add($"{file}: the file does not exist in {folder}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{file}: the file could not be read: {e.Message}");
            return null;
        }
        return Parse(text, file, listName, problems);
    }

    /// <summary>The records of the copy of <paramref name="file"/> built into the game, or null and a problem line.</summary>
    public static List<JsonElement>? ReadBuiltIn(string file, string listName, List<string> problems)
    {
        using Stream? stream = typeof(ContentList).Assembly.GetManifestResourceStream("content/" + file);
        if (stream == null)
        {
            problems.Add($"{file}: the game holds no built-in copy");
            return null;
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), file + " (built-in copy)", listName, problems);
    }

    public static List<JsonElement>? Parse(string text, string file, string listName, List<string> problems)
    {
        JsonElement root;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, jsonOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: not valid JSON: {e.Message}");
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(listName, out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{file}: expected {{\"{listName}\": [ ... ]}}");
            return null;
        }
        var records = new List<JsonElement>();
        foreach (JsonElement r in list.EnumerateArray()) records.Add(r);
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name != listName) problems.Add($"{file}: unknown field '{p.Name}'");
        return records;
    }

    /// <summary>A file name that stays inside its folder: no separators, no "." or "..", nothing rooted.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && name.AsSpan().IndexOfAny(PathSeparators) < 0 && name != "." && name != ".." && !Path.IsPathRooted(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
