/*
 * Starts the real program as a separate process with no display and judges it by its exit code and
 * what it writes: 2 for a refused option value, 0 for the help, 3 for a missing display. The
 * expected text is sought in the error stream for failures and in normal output for the help.
 */
namespace Rollway.Desktop.Tests.Hosting;

/// <summary>Command-line errors and the missing display: clear one-line messages, non-zero exits, no stack traces.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--size", "0x720", "--size")]
    [InlineData("--size", "1280", "--size")]
    [InlineData("--size", "widexhigh", "--size")]
    [InlineData("--size", "99999x720", "--size")]
    [InlineData("--size", "16384x16384", "--size wants WIDTHxHEIGHT in pixels, each 1 to 8192")] // beyond the drawing area cap
    [InlineData("--frames", "-5", "--frames")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--controls", "tilt", "tilt")]
    [InlineData("--speed", "2", "--speed")]
    [InlineData("--frame-time", "0", "--frame-time")]
    [InlineData("--frame-time", "0.5", "--frame-time")]
    [InlineData("--frame-time", "NaN", "--frame-time")]
    [InlineData("--input-script", "/no/such/script.txt", "/no/such/script.txt")]
    [InlineData("--map", "twelve", "--map")]
    [InlineData("--map", "0", "--map")]
    [InlineData("--map", "99", "--map 99: there is no such map")]
    public void BadValuesAreRefusedWithAMessageNamingThem(string option, string value, string named)
    {
        // Without a display, a value that slipped through would not reach a window, and the exact
        // code 2 below tells a refusal from the no-display exit of 3.
        ProgramProcess.Result run = ProgramProcess.Run([option, value], underXvfb: false, withDisplayVariables: false);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(named, run.Error);
        // .NET starts stack frame lines with this text; joining both streams catches a trace in
        // either.
        Assert.DoesNotContain("   at ", run.Error + run.Output);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        ProgramProcess.Result run = ProgramProcess.Run(["--help"], underXvfb: false, withDisplayVariables: false);

        Assert.Equal(0, run.ExitCode);
        foreach (string option in new[] { "--data-dir", "--size", "--fullscreen", "--no-vsync", "--frames", "--dev", "--mute", "--controls" })
            Assert.Contains(option, run.Output);
    }

    [Theory]
    [InlineData(null)] // no DISPLAY at all
    [InlineData(":2097")] // a display that is not there
    public void WithoutADisplayItSaysSoInOneLineAndNamesXvfbRun(string? display)
    {
        string folder = ProgramProcess.PrivateHome();
        // A fresh private data folder keeps a folder problem from ending the run first with
        // another code.
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "5", "--data-dir", Path.Combine(folder, "data")],
            underXvfb: false, withDisplayVariables: false, display: display);

        Assert.Equal(3, run.ExitCode);
        // Dropping empty entries keeps the final line break from counting as a second line.
        string[] lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("xvfb-run", lines[0]);
        Assert.DoesNotContain("   at ", run.Error + run.Output);
    }
}
