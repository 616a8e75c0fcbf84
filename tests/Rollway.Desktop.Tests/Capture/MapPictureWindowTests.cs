using System.Globalization;

namespace Rollway.Desktop.Tests.Capture;

/// <summary>
/// The map pictures in the real program's window: opening a map draws its picture from above into the data folder
/// (a PNG of the picture's size that is not one flat colour), the map list then shows it in place of the drawn
/// placeholder, and a data folder where the picture cannot be written keeps the placeholder. <c>--map 2</c> opens map 2.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class MapPictureWindowTests
{
    // The start menu's MAPS button pressed with the mouse, as the map list tests do.
    private const string OpenList = "30-34 pointer 93 190 93 190\n34-36 wheel 0 93 190\n";

    /// <summary>Map 1's picture in the list's first entry of a 1280x720 window.</summary>
    private const int EntryLeft = 112, EntryTop = 156, EntryWidth = 176, EntryHeight = 108;

    [XvfbFact]
    public void Opening_map_1_writes_its_picture_and_the_map_list_shows_it_instead_of_the_placeholder()
    {
        Run drawn = Program(OpenList, frames: 60);
        string file = Path.Combine(drawn.Data, "map-pictures", "map-1.png");
        Assert.True(File.Exists(file), "map-1.png was written");
        PngPicture picture = PngPicture.Load(file);
        Assert.Equal((320, 180), (picture.Width, picture.Height));
        Assert.True(Colours(picture, 0, 0, 320, 180) > 20, "the picture is not one flat colour");

        // Where the picture cannot be written (a file stands where its folder would be), the placeholder stays.
        Run placeholder = Program(OpenList, frames: 60, prepare: data => File.WriteAllText(Path.Combine(data, "map-pictures"), "in the way"));
        Assert.Contains(placeholder.Log, l => l.Contains("map-1.png", StringComparison.Ordinal) && l.Contains("could not be written", StringComparison.Ordinal));

        PngPicture a = PngPicture.Load(drawn.Screenshot), b = PngPicture.Load(placeholder.Screenshot);
        double difference = MeanDifference(a, b, EntryLeft, EntryTop, EntryWidth, EntryHeight);
        Assert.True(difference > 20, $"the list entry shows the map's picture, not the placeholder (mean difference {difference:0.0})");
        // Outside the picture the two lists are the same.
        Assert.True(MeanDifference(a, b, 600, 560, 200, 40) < 3, "the rest of the list is unchanged");
    }

    [XvfbFact]
    public void Map_2_on_the_command_line_opens_map_2_and_draws_its_picture()
    {
        Run run = Program("", frames: 20, extra: ["--map", "2"]);
        Assert.Contains("<START> Load last map: 2", run.Log);
        Assert.True(File.Exists(Path.Combine(run.Data, "map-pictures", "map-2.png")));
        Assert.False(File.Exists(Path.Combine(run.Data, "map-pictures", "map-1.png")));
    }

    private sealed record Run(string[] Log, string Screenshot, string Data);

    private static Run Program(string script, int frames, Action<string>? prepare = null, string[]? extra = null)
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        Directory.CreateDirectory(data);
        prepare?.Invoke(data);
        string scriptFile = Path.Combine(home, "input.txt");
        File.WriteAllText(scriptFile, script);
        string shot = Path.Combine(home, "shot.png");
        var args = new List<string>
        {
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--size", "1280x720",
            "--no-vsync", "--mute", "--data-dir", data, "--input-script", scriptFile, "--screenshot", shot,
        };
        if (extra != null) args.AddRange(extra);
        ProgramProcess.Result result = ProgramProcess.Run(args, underXvfb: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return new Run(File.ReadAllLines(Path.Combine(data, "player.log")), shot, data);
    }

    private static int Colours(PngPicture p, int left, int top, int width, int height)
    {
        var seen = new HashSet<(int, int, int)>();
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++) seen.Add(p[x, y]);
        return seen.Count;
    }

    private static double MeanDifference(PngPicture a, PngPicture b, int left, int top, int width, int height)
    {
        double sum = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var (ar, ag, ab) = a[x, y];
                var (br, bg, bb) = b[x, y];
                sum += (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb)) / 3.0;
            }
        return sum / (width * height);
    }
}
