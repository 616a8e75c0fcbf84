namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// The program's own content checks: <c>--check-content</c> reads every shipped file without opening a window, and a
/// <c>--frames</c> run that could not open the map it was asked for says so in its exit code.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class ContentCommandTests
{
    private const int ExitContentBroken = 5;

    [Fact]
    public void The_shipped_content_checks_out_without_a_window()
    {
        // No display: a run that tried to open the window would end with the no-display code.
        ProgramProcess.Result run = ProgramProcess.Run(["--check-content"], underXvfb: false, withDisplayVariables: false);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Equal("content ok", run.Output.Trim());
    }

    [Fact]
    public void Broken_content_is_one_line_per_problem_naming_the_file_and_the_field_and_exits_5()
    {
        string program = ProgramWithContent(content =>
        {
            Replace(Path.Combine(content, "build.json"), "\"map21.map\"", "\"map21.map\", \"map99.map\"");
            Replace(Path.Combine(content, "scenes", "map1.map"), "width=7", "width=-7");
        });
        ProgramProcess.Result run = ProgramProcess.Run(["--check-content"], underXvfb: false, withDisplayVariables: false, program: program);

        Assert.True(run.ExitCode == ExitContentBroken, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("scenes/map99.map: the file does not exist", StringComparison.Ordinal));
        Assert.Contains("scenes/map1.map: line 5, line 'start', field 'width': -7 is out of range (2 to 20)", lines);
        Assert.Contains(lines, l => l.StartsWith("maps.json: build.json's map 22 'map99'", StringComparison.Ordinal));
        Assert.Equal("3 content problems", lines[^1]);
        Assert.DoesNotContain("   at ", run.Output + run.Error);
    }

    [XvfbFact]
    public void A_frames_run_that_could_not_open_its_map_exits_5_naming_the_log()
    {
        string program = ProgramWithContent(content =>
            Replace(Path.Combine(content, "build.json"), "\"map21.map\"", "\"map21.map\", \"map99.map\""));
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        Directory.CreateDirectory(data);
        // The map played last is the one whose file is missing: the boot opens it, and map 1 comes up in its place.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints": {"LastMap": 22}}""");
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "30", "--mute", "--data-dir", data], underXvfb: true, program: program);

        Assert.True(run.ExitCode == ExitContentBroken, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("A scene could not be loaded in this run and another was shown in its place; see the log.", run.Error);
        string[] log = File.ReadAllLines(Path.Combine(data, "player.log"));
        Assert.Contains(log, l => l.StartsWith("<START> Scene 22 cannot be loaded (scenes/map99.map: the file does not exist", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("<START> Scene 22 could not be loaded (", StringComparison.Ordinal) && l.EndsWith("opening map 1 instead", StringComparison.Ordinal));
    }

    /// <summary>A copy of the program whose content folder <paramref name="edit"/> has changed.</summary>
    internal static string ProgramWithContent(Action<string> edit)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-desktop-tests", "program-content-" + Guid.NewGuid().ToString("N"));
        CopyFolder(AppContext.BaseDirectory, folder);
        edit(Path.Combine(folder, "content"));
        return Path.Combine(folder, Path.GetFileName(ProgramProcess.ProgramDll));
    }

    internal static void Replace(string path, string from, string to)
    {
        string text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
