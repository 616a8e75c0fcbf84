using System.Globalization;
using System.Text.Json;

namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// <c>--map FILE</c> in the real program: a map file outside the content opens as a map of its own, is not
/// remembered as the last map; a file with a mistake logs the file, the line and the piece, opens map 1 and says so
/// on the HUD; a file that does not exist is refused before any window opens.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class MapFileTests
{
    private const string GoodMap = """
        map "Designer's Test"
        time 45
        start width=6 walls=0.9
        straight 30
        right 25 60
        straight 30
        at 12 coins 5
        at 40 checkpoint
        """;

    [XvfbFact]
    public void A_map_file_opens_after_the_game_s_own_maps_and_is_not_stored_as_the_last_map()
    {
        (string[] log, string data) = Run(GoodMap, out int exit);

        Assert.Equal(0, exit);
        int first = 1 + Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "scenes"), "*.map").Length;
        Assert.Contains($"<START> Load last map: {first.ToString(CultureInfo.InvariantCulture)}", log);
        Assert.DoesNotContain(log, l => l.Contains("could not be loaded", StringComparison.Ordinal));
        using JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        bool stored = settings.RootElement.GetProperty("ints").TryGetProperty("LastMap", out JsonElement last);
        Assert.False(stored && last.GetInt32() == first, "the designer's map is not remembered as the last map");
    }

    [XvfbFact]
    public void A_map_file_with_a_mistake_names_the_line_opens_map_1_and_says_so_on_the_hud()
    {
        (string[] log, _) = Run("straight 30\nstrait 10\n", out int exit);

        // A --frames run that could not open the map it was asked for says so with its exit code.
        Assert.Equal(5, exit);
        Assert.Contains(log, l => l.Contains("could not be loaded", StringComparison.Ordinal) && l.Contains("test.map: line 2: unknown piece 'strait'", StringComparison.Ordinal));
        Assert.Contains("<ANALY> Event: StartMap : 1", log);
        Assert.Contains(log, l => l.StartsWith("<MAP> Notice: Map ", StringComparison.Ordinal) && l.Contains("could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void A_map_file_that_does_not_exist_is_refused_with_the_command_line_s_exit_code()
    {
        string missing = Path.Combine(Path.GetTempPath(), "rollway-missing-" + Guid.NewGuid().ToString("N") + ".map");
        ProgramProcess.Result result = ProgramProcess.Run(["--map", missing, "--frames", "1", "--data-dir", Path.Combine(ProgramProcess.PrivateHome(), "data")], underXvfb: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("there is no such file", result.Error, StringComparison.Ordinal);
    }

    private static (string[] Log, string Data) Run(string mapText, out int exit)
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        Directory.CreateDirectory(data);
        string map = Path.Combine(home, "test.map");
        File.WriteAllText(map, mapText);
        ProgramProcess.Result result = ProgramProcess.Run(
            ["--frames", "30", "--frame-time", "0.0166667", "--size", "640x360", "--no-vsync", "--mute", "--data-dir", data, "--map", map], underXvfb: true);
        exit = result.ExitCode;
        return (File.ReadAllLines(Path.Combine(data, "player.log")), data);
    }
}
