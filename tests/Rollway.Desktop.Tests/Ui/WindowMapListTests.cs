using System.Globalization;

namespace Rollway.Desktop.Tests.Ui;

/// <summary>
/// The map list in the real program's window, opened and used with the program's own device layer: what a new and a
/// returning player see (read from the screen capture), choosing a map, and a list of 21 maps that scrolls far enough
/// with the mouse wheel and with the keyboard to choose the last one, in a portrait and a landscape window.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WindowMapListTests
{
    // The start menu's MAPS button, top-left pixels, and the mouse resting there after the press (a scripted press
    // lets go where it pressed only when the mouse stays there).
    private const string OpenList = "30-34 pointer 93 190 93 190\n34-36 wheel 0 93 190\n";

    /// <summary>In a 1280x720 window the list has five columns of 200x232 cells; the first starts at (100, 144).</summary>
    private static (int X, int Y) Landscape(int entry, int dx, int dy) => (100 + entry % 5 * 220 + dx, 144 + entry / 5 * 252 + dy);

    [XvfbFact]
    public void A_new_player_sees_map_1_in_colour_and_map_2_dark_and_grey()
    {
        Run run = Program(OpenList, frames: 60);
        Assert.Contains(run.Log, l => l.StartsWith("<< LOAD MAPS >> String: 1000", StringComparison.Ordinal));
        PngPicture shot = PngPicture.Load(run.Screenshot!);
        Assert.True(Colourful(shot, Landscape(0, 100, 60)), "map 1's picture is in colour");
        Assert.True(Grey(shot, Landscape(1, 100, 60)), "map 2's picture is grey");
        // The entries' backgrounds away from the picture: map 1 blue-grey, map 2 the locked dark grey.
        var back1 = shot[Landscape(0, 10, 220).X, Landscape(0, 10, 220).Y];
        var back2 = shot[Landscape(1, 10, 220).X, Landscape(1, 10, 220).Y];
        Assert.True(back1.B > back1.R + 15, $"map 1's entry is blue-grey: {back1}");
        Assert.True(Math.Abs(back2.B - back2.R) < 8 && back2.R < 70, $"map 2's entry is dark grey: {back2}");
    }

    private const string Finished = """{"version": 1, "ints": {"BestTime1": 42, "LastMap": 1}, "floats": {}, "strings": {"MAPS": "91"}}""";

    [XvfbFact]
    public void After_map_1_with_three_stars_its_entry_is_full_with_its_best_time_and_map_2_is_open()
    {
        Run run = Program(OpenList, frames: 60, settings: Finished);
        PngPicture shot = PngPicture.Load(run.Screenshot!);
        // The star bar (108x36 centred 76 up from the cell's bottom) is gold right to its last star on map 1 only.
        Assert.True(Gold(shot, Landscape(0, 100 + 36, 176)), "map 1's third star is filled");
        Assert.False(Gold(shot, Landscape(1, 100 + 36, 176)), "map 2 has no star yet");
        Assert.True(GoldSomewhere(shot, Landscape(0, 40, 196), Landscape(0, 160, 226)), "map 1 shows its best time");
        Assert.False(GoldSomewhere(shot, Landscape(1, 40, 196), Landscape(1, 160, 226)), "map 2 has no best time");
        Assert.True(Colourful(shot, Landscape(1, 100, 60)), "map 2's picture is in colour: it is unlocked");

        Run chosen = Program(OpenList + "50-54 pointer 420 260 420 260\n54-56 wheel 0 420 260\n", frames: 80, settings: Finished);
        Assert.Contains("<MAP MENU> Selected map: 2", chosen.Log);
        // Each map start gives the ball its middle slot: map 1's start, then map 2's.
        Assert.Equal(2, chosen.Log.Count(l => l == "<SPHERE> SetSphere: 1"));
        Assert.Contains("\"LastMap\": 2", chosen.SettingsFile);
    }

    private const string AllOpen = """{"version": 1, "ints": {"LastMap": 1}, "floats": {}, "strings": {"MAPS": "111111111111111111111"}}""";

    [XvfbFact]
    public void With_21_maps_the_wheel_scrolls_a_portrait_window_to_the_last_map()
    {
        string program = ProgramWithMaps(21);
        // Two columns of 620 wide: the 21st map is the first of the eleventh row. Eight notches scroll to the end,
        // where it lies from 896 to 1128.
        string script = OpenList + "40-48 wheel -1 360 640\n60-64 pointer 250 1012 250 1012\n64-66 wheel 0 250 1012\n";
        Run run = Program(script, frames: 80, settings: AllOpen, size: "720x1280", program: program);
        Assert.Contains("<MAP MENU> Selected map: 21", run.Log);
        Assert.DoesNotContain(run.Log, l => l.StartsWith("<MAP MENU> Selected map: ", StringComparison.Ordinal) && l != "<MAP MENU> Selected map: 21");
    }

    [XvfbFact]
    public void With_21_maps_the_arrow_keys_walk_a_landscape_window_down_to_the_last_map()
    {
        string program = ProgramWithMaps(21);
        // The first Down picks map 1; four more walk the five columns down to map 21, and Return chooses it.
        var script = new System.Text.StringBuilder(OpenList);
        for (int i = 0; i < 5; i++) script.Append(CultureInfo.InvariantCulture, $"{40 + i * 4}-{42 + i * 4} key Down\n");
        script.Append("64-66 key Enter\n");
        Run run = Program(script.ToString(), frames: 80, settings: AllOpen, program: program);
        Assert.Contains("<MAP MENU> Selected map: 21", run.Log);
    }

    private sealed record Run(string[] Log, string? Screenshot, string SettingsFile);

    private static Run Program(string script, int frames, string? settings = null, string size = "1280x720", string? program = null)
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        Directory.CreateDirectory(data);
        if (settings != null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        string scriptFile = Path.Combine(home, "input.txt");
        File.WriteAllText(scriptFile, script);
        string shot = Path.Combine(home, "shot.png");
        var args = new List<string>
        {
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--size", size,
            "--no-vsync", "--mute", "--data-dir", data, "--input-script", scriptFile, "--screenshot", shot,
        };
        ProgramProcess.Result result = ProgramProcess.Run(args, underXvfb: true, program: program, screen: size);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return new Run(File.ReadAllLines(Path.Combine(data, "player.log")), File.Exists(shot) ? shot : null,
            File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>A copy of the program whose content lists <paramref name="maps"/> maps (map 1's map file for every other).</summary>
    private static string ProgramWithMaps(int maps)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-desktop-tests", "program-" + maps + "-maps-" + Guid.NewGuid().ToString("N"));
        CopyFolder(AppContext.BaseDirectory, folder);
        string content = Path.Combine(folder, "content");
        var scenes = new List<string> { "\"boot.json\"" };
        var records = new List<string>();
        for (int n = 1; n <= maps; n++)
        {
            string file = "map" + n + ".map";
            string path = Path.Combine(content, "scenes", file);
            if (n > 1) File.Copy(Path.Combine(content, "scenes", "map1.map"), path, overwrite: true);
            scenes.Add("\"" + file + "\"");
            records.Add(string.Create(CultureInfo.InvariantCulture,
                $"{{\"nome\": \"Map {n}\", \"scene\": \"{file}\", \"picture\": {{\"grass\": \"#{0x306048 + n * 0x050803:X6}\", \"track\": \"#D8A35C\", \"tilt\": {n % 4}}}, \"nota\": 0, \"unlocked\": {(n == 1 ? "true" : "false")}}}"));
        }
        File.WriteAllText(Path.Combine(content, "build.json"), "{\"scenes\": [" + string.Join(", ", scenes) + "]}");
        File.WriteAllText(Path.Combine(content, "maps.json"), "{\"maps\": [" + string.Join(", ", records) + "]}");
        return Path.Combine(folder, Path.GetFileName(ProgramProcess.ProgramDll));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private static bool Colourful(PngPicture p, (int X, int Y) at)
    {
        var c = p[at.X, at.Y];
        return Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 40;
    }

    private static bool Grey(PngPicture p, (int X, int Y) at)
    {
        var c = p[at.X, at.Y];
        return Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 16;
    }

    private static bool Gold(PngPicture p, (int X, int Y) at)
    {
        var c = p[at.X, at.Y];
        return c.R > 200 && c.G > 140 && c.B < 110;
    }

    private static bool GoldSomewhere(PngPicture p, (int X, int Y) from, (int X, int Y) to)
    {
        for (int y = from.Y; y <= to.Y; y++)
            for (int x = from.X; x <= to.X; x++)
                if (Gold(p, (x, y))) return true;
        return false;
    }
}
