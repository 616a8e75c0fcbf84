namespace Rollway.Engine;

/// <summary>
/// A component whose fields have a range beyond what their types say (a length that must be above zero, a count of at
/// least one). A scene or template that gives such a component a value out of range fails its load, naming the file,
/// the object and the field, instead of building something broken. The check runs when the file is read and checked,
/// on a scratch copy of the component that holds the file's values (references are not set on it).
/// </summary>
public interface IFieldCheck
{
    /// <summary>Null when every field holds a usable value; otherwise the first one that does not, and why.</summary>
    FieldRangeProblem? CheckFields();
}

/// <summary>A field out of its range: the member's name as the file writes it, and what is wrong with the value.</summary>
public readonly record struct FieldRangeProblem(string Field, string Problem)
{
    /// <summary>A problem when <paramref name="value"/> is not above zero, else null.</summary>
    public static FieldRangeProblem? AboveZero(string field, float value) =>
        value > 0f ? null : new FieldRangeProblem(field, $"{Show(value)} must be above 0");

    /// <summary>A problem when <paramref name="value"/> is below zero, else null.</summary>
    public static FieldRangeProblem? NotNegative(string field, float value) =>
        value >= 0f ? null : new FieldRangeProblem(field, $"{Show(value)} must be 0 or more");

    /// <summary>A problem when <paramref name="value"/> is outside <paramref name="min"/>..<paramref name="max"/>, else null.</summary>
    public static FieldRangeProblem? Within(string field, float value, float min, float max) =>
        value >= min && value <= max ? null : new FieldRangeProblem(field, $"{Show(value)} must be from {Show(min)} to {Show(max)}");

    /// <summary>A problem when <paramref name="value"/> is below <paramref name="min"/>, else null.</summary>
    public static FieldRangeProblem? AtLeast(string field, int value, int min) =>
        value >= min ? null : new FieldRangeProblem(field, $"{value.ToString(System.Globalization.CultureInfo.InvariantCulture)} must be at least {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    private static string Show(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
