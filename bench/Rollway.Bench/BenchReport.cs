/*
 * Writes each measurement or remark to the given writer as one line, in the invariant culture, so
 * decimals keep their dot whatever the machine's locale.
 */
using System.Globalization;

namespace Rollway.Bench;

/// <summary>Prints figures as plain "name: value" lines, one per figure.</summary>
public sealed class BenchReport
{
    private readonly TextWriter output;

    public BenchReport(TextWriter output)
    {
        this.output = output;
    }

    /// <summary>
    /// The default format rounds to three decimals and drops trailing zeros: 2.0 prints as 2.
    /// </summary>
    public void Figure(string name, double value, string format = "0.###")
    {
        output.WriteLine($"{name}: {value.ToString(format, CultureInfo.InvariantCulture)}");
    }

    public void Figure(string name, long value)
    {
        output.WriteLine($"{name}: {value.ToString(CultureInfo.InvariantCulture)}");
    }

    public void Note(string text)
    {
        output.WriteLine($"# {text}");
    }
}
