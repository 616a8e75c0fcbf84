using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// One line of a map file, split into its first word, its plain values in order and its <c>name=value</c> fields.
/// Values are read through the typed getters, which name the file, line, piece or object and field when a value is
/// missing, of the wrong kind or out of range.
/// </summary>
internal sealed class MapLine
{
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    private MapLine(string file, int number, string word, List<string> values, Dictionary<string, string> fields)
    {
        File = file;
        LineNumber = number;
        Word = word;
        Values = values;
        Fields = fields;
    }

    public string File { get; }
    public int LineNumber { get; }
    public string Word { get; }
    public List<string> Values { get; }
    public Dictionary<string, string> Fields { get; }

    /// <summary>What the line describes in messages: "piece 'left'" or "object 'coins'".</summary>
    public string What { get; set; } = "line";

    /// <summary>The words of one line (blank lines and comments give null).</summary>
    public static MapLine? Parse(string file, int number, string text)
    {
        var values = new List<string>();
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 0;
        string? word = null;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (IsComment(text, i)) break;
            string token;
            if (c == '"') token = Quoted(file, number, text, ref i);
            else
            {
                int start = i;
                while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '"') i++;
                token = text[start..i];
                int eq = token.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0 && word != null)
                {
                    string name = token[..eq];
                    string value = token[(eq + 1)..];
                    if (value.Length == 0 && i < text.Length && text[i] == '"') value = Quoted(file, number, text, ref i);
                    if (!fields.TryAdd(name, value)) throw Fail(file, number, $"field '{name}' is given twice");
                    continue;
                }
                if (eq >= 0) throw Fail(file, number, $"'{token}' is not a piece or object");
            }
            if (word == null) word = token;
            else values.Add(token);
        }
        return word == null ? null : new MapLine(file, number, word, values, fields);
    }

    /// <summary>A comment is a <c>#</c> followed by a space or the end of the line; <c>#4080C0</c> is a colour.</summary>
    private static bool IsComment(string text, int i) => text[i] == '#' && (i + 1 >= text.Length || char.IsWhiteSpace(text[i + 1]) || text[i + 1] == '#');

    private static string Quoted(string file, int number, string text, ref int i)
    {
        int end = text.IndexOf('"', i + 1);
        if (end < 0) throw Fail(file, number, "a text in quotes is not closed");
        string inside = text[(i + 1)..end];
        i = end + 1;
        return inside;
    }

    private static SceneLoadException Fail(string file, int number, string problem) => new($"{file}: line {number}: {problem}");

    /// <summary>A message naming the file, the line, what it describes and the field.</summary>
    public SceneLoadException Error(string field, string problem) =>
        new($"{File}: line {LineNumber}, {What}, field '{field}': {problem}");

    public SceneLoadException Error(string problem) => new($"{File}: line {LineNumber}, {What}: {problem}");

    /// <summary>
    /// A number given as the <paramref name="position"/>-th plain value or as <c>name=value</c>, checked against its range;
    /// <paramref name="fallback"/> when it is not given (null makes it required).
    /// </summary>
    public float Number(string name, int position, float min, float max, float? fallback)
    {
        string? text = Text(name, position);
        if (text == null)
        {
            if (fallback is float f) return f;
            throw Error(name, "missing (a number from " + Show(min) + " to " + Show(max) + ")");
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error(name, $"expected a number, got '{text}'");
        if (v < min || v > max) throw Error(name, $"{Show(v)} is out of range ({Show(min)} to {Show(max)})");
        return v;
    }

    /// <summary>A whole number, as <see cref="Number"/>.</summary>
    public int Count(string name, int position, int min, int max, int? fallback)
    {
        string? text = Text(name, position);
        if (text == null)
        {
            if (fallback is int f) return f;
            throw Error(name, $"missing (a whole number from {min} to {max})");
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw Error(name, $"expected a whole number, got '{text}'");
        if (v < min || v > max) throw Error(name, $"{v} is out of range ({min} to {max})");
        return v;
    }

    /// <summary>A colour written <c>#RRGGBB</c>, or <paramref name="fallback"/>.</summary>
    public Color Colour(string name, Color fallback)
    {
        string? text = Text(name, -1);
        if (text == null) return fallback;
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            throw Error(name, $"expected a colour like #4080C0, got '{text}'");
        return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
    }

    /// <summary>One of <paramref name="choices"/>, or <paramref name="fallback"/> (null makes it required).</summary>
    public string Choice(string name, int position, string[] choices, string? fallback)
    {
        string? text = Text(name, position);
        if (text == null)
        {
            if (fallback != null) return fallback;
            throw Error(name, "missing (one of " + string.Join(", ", choices) + ")");
        }
        if (Array.IndexOf(choices, text) < 0) throw Error(name, $"'{text}' is not one of {string.Join(", ", choices)}");
        return text;
    }

    /// <summary>The raw text of a value, or null when it is not given.</summary>
    public string? Text(string name, int position)
    {
        used.Add(name);
        if (Fields.TryGetValue(name, out string? v)) return v;
        if (position >= 0 && position < Values.Count)
        {
            used.Add("#" + position);
            return Values[position];
        }
        return null;
    }

    /// <summary>Fails on any field or plain value the line's reader did not ask for (a typo must not pass unnoticed).</summary>
    public void CheckAllUsed()
    {
        foreach (string name in Fields.Keys)
            if (!used.Contains(name)) throw Error(name, "not a field of this " + (What.StartsWith("piece", StringComparison.Ordinal) ? "piece" : "object"));
        for (int i = 0; i < Values.Count; i++)
            if (!used.Contains("#" + i)) throw Error($"'{Values[i]}' is one value too many");
    }

    public static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
