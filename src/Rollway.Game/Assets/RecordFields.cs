using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Rollway.Game;

/// <summary>
/// Reads the fields of one record of a content list (a map, a ball type). Every field is required and must have the
/// expected kind; a missing, wrong or unknown field adds one problem line naming the file, the record and the field,
/// and the read gives the fallback so the record still takes its place in the list.
/// </summary>
internal sealed class RecordFields
{
    private readonly JsonElement record;
    private readonly List<string> problems;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    private readonly string prefix;

    /// <param name="where">The record as problem lines name it, e.g. <c>balls.json: ball 3 'beach'</c>.</param>
    public RecordFields(JsonElement record, string where, List<string> problems) : this(record, where, problems, "") { }

    private RecordFields(JsonElement record, string where, List<string> problems, string prefix)
    {
        this.record = record;
        this.problems = problems;
        this.prefix = prefix;
        Where = where;
    }

    public string Where { get; }

    public void Problem(string field, string message) => problems.Add($"{Where}, field '{prefix}{field}': {message}");

    /// <summary>The raw value of a field, or null (and a problem) when it is missing.</summary>
    public JsonElement? Value(string field)
    {
        read.Add(field);
        if (record.TryGetProperty(field, out JsonElement value)) return value;
        Problem(field, "missing");
        return null;
    }

    /// <summary>A non-empty text, or null (and a problem) when the field is missing or holds something else.</summary>
    public string? Text(string field)
    {
        if (Value(field) is not JsonElement v) return null;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s && s.Trim().Length == s.Length) return s;
        Problem(field, "expected a non-empty text without leading or trailing spaces, got " + Show(v));
        return null;
    }

    public float Number(string field, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (Value(field) is not JsonElement v) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
        {
            Problem(field, "expected a number, got " + Show(v));
            return fallback;
        }
        if (f < min || f > max)
        {
            string range = float.IsPositiveInfinity(max) ? "below " + Show(min)
                : float.IsNegativeInfinity(min) ? "above " + Show(max)
                : $"outside {Show(min)}..{Show(max)}";
            Problem(field, $"{Show(v)} is {range}");
            return fallback;
        }
        return f;
    }

    public int Whole(string field, int fallback, int min = 0)
    {
        if (Value(field) is not JsonElement v) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
        {
            Problem(field, "expected a whole number, got " + Show(v));
            return fallback;
        }
        if (n < min)
        {
            Problem(field, $"{n} is below {min}");
            return fallback;
        }
        return n;
    }

    public bool Flag(string field, bool fallback)
    {
        if (Value(field) is not JsonElement v) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(field, "expected true or false, got " + Show(v));
        return fallback;
    }

    /// <summary>An array of <paramref name="count"/> finite numbers.</summary>
    public float[]? Numbers(string field, int count)
    {
        if (Value(field) is not JsonElement v) return null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var values = new float[count];
            int i = 0;
            foreach (JsonElement e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out values[i]) || !float.IsFinite(values[i])) break;
                i++;
            }
            if (i == count) return values;
        }
        Problem(field, $"expected an array of {count} numbers, got " + Show(v));
        return null;
    }

    public Vector3 Vector(string field, Vector3 fallback) =>
        Numbers(field, 3) is float[] v ? new Vector3(v[0], v[1], v[2]) : fallback;

    /// <summary>A colour written <c>#RRGGBB</c>, as 0xRRGGBB.</summary>
    public int Rgb(string field, int fallback)
    {
        if (Value(field) is not JsonElement v) return fallback;
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is { Length: 7 } && s[0] == '#'
            && int.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
            return rgb;
        Problem(field, "expected a colour \"#RRGGBB\", got " + Show(v));
        return fallback;
    }

    /// <summary>The fields of a nested object, or null (and a problem) when the field is not an object.</summary>
    public RecordFields? Part(string field)
    {
        if (Value(field) is not JsonElement v) return null;
        if (v.ValueKind == JsonValueKind.Object) return new RecordFields(v, Where, problems, prefix + field + ".");
        Problem(field, "expected an object, got " + Show(v));
        return null;
    }

    /// <summary>Adds a problem for every field of the record that no read asked for (a misspelt name, most likely).</summary>
    public void ReportUnknownFields()
    {
        foreach (JsonProperty p in record.EnumerateObject())
            if (!read.Contains(p.Name)) problems.Add($"{Where}: unknown field '{prefix}{p.Name}'");
    }

    public static string Show(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
}
