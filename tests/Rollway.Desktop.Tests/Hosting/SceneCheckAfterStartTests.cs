namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// The real program checks the maps it does not open after the first map is on screen: a broken one the player has
/// not opened is still named in the log of a short run, and the map played opens as usual.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class SceneCheckAfterStartTests
{
    [XvfbFact]
    public void A_map_the_run_never_opens_is_still_checked_and_logged_before_the_program_closes()
    {
        string program = ContentCommandTests.ProgramWithContent(content =>
            ContentCommandTests.Replace(Path.Combine(content, "build.json"), "\"map21.map\"", "\"map21.map\", \"map99.map\""));
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        Directory.CreateDirectory(data);
        // Three frames: the check starts at the map's second and is waited for as the program closes.
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "3", "--mute", "--no-vsync", "--data-dir", data], underXvfb: true, program: program);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] log = File.ReadAllLines(Path.Combine(data, "player.log"));
        Assert.Contains("<START> Load last map: 1", log);
        string line = Assert.Single(log, l => l.Contains("map99.map", StringComparison.Ordinal));
        Assert.StartsWith("<START> Scene 22 cannot be loaded (scenes/map99.map: the file does not exist", line, StringComparison.Ordinal);
        Assert.DoesNotContain(log, l => l.Contains("check of the maps", StringComparison.Ordinal));
    }
}
