using System.Globalization;

namespace Rollway.Desktop.Tests.Ui;

/// <summary>
/// The options panel in the real program's window, opened from the start menu with the program's own device layer:
/// a row changed with the mouse is stored, the frame rate shows on the HUD, and the capture shows the panel.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WindowOptionsTests
{
    // At 1280x720 the canvas is at scale 1: the start menu's OPTIONS button is centred at (93, 264); the options card
    // (680x650) has its top-left corner at (300, 35), and row k's buttons are centred 107 + 50 k below its top, 408
    // ("<") and 622 (">") right of its left edge. A scripted press lets go where it pressed only when the mouse stays.
    private static string Press(int from, int x, int y) =>
        string.Create(CultureInfo.InvariantCulture, $"{from}-{from + 4} pointer {x} {y} {x} {y}\n{from + 4}-{from + 6} wheel 0 {x} {y}\n");

    private static (int X, int Y) Row(int row, bool up) => (300 + (up ? 622 : 408), 35 + 107 + 50 * row);

    [XvfbFact]
    public void The_options_panel_opens_from_the_start_menu_stores_a_change_and_shows_the_frame_rate()
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        Directory.CreateDirectory(data);
        (int ex, int ey) = Row(1, up: false);
        (int fx, int fy) = Row(8, up: true);
        string script = Press(30, 93, 264) + Press(44, ex, ey) + Press(58, ex, ey) + Press(72, fx, fy);
        string scriptFile = Path.Combine(home, "input.txt");
        File.WriteAllText(scriptFile, script);
        string shot = Path.Combine(home, "options.png");
        var args = new List<string>
        {
            "--frames", "130", "--frame-time", "0.0166667", "--size", "1280x720", "--no-vsync", "--mute",
            "--data-dir", data, "--input-script", scriptFile, "--screenshot", shot,
        };
        ProgramProcess.Result result = ProgramProcess.Run(args, underXvfb: true, screen: "1280x720");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        string settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"EffectsVolume\": 80", settings);
        Assert.Contains("\"ShowFrameRate\": 1", settings);
        PngPicture picture = PngPicture.Load(shot);
        // The card's dark blue behind the rows, and the gold value text of the effects row.
        var card = picture[310, 600];
        Assert.True(card.B > card.R && card.R < 60, $"the options card is there: {card}");
        Assert.True(GoldSomewhere(picture, (720, ey - 12), (870, ey + 12)), "the effects row shows its value");
        // The frame rate at the top middle of the HUD, above the panel's dimmed backdrop: white text.
        Assert.True(WhiteSomewhere(picture, (560, 6), (720, 30)), "the frame rate shows");
    }

    private static bool GoldSomewhere(PngPicture p, (int X, int Y) from, (int X, int Y) to) =>
        Any(p, from, to, c => c.R > 200 && c.G > 170 && c.B < 110);

    private static bool WhiteSomewhere(PngPicture p, (int X, int Y) from, (int X, int Y) to) =>
        Any(p, from, to, c => c.R > 220 && c.G > 220 && c.B > 220);

    private static bool Any(PngPicture p, (int X, int Y) from, (int X, int Y) to, Func<(int R, int G, int B), bool> test)
    {
        for (int y = from.Y; y <= to.Y; y++)
            for (int x = from.X; x <= to.X; x++)
            {
                if (test(p[x, y])) return true;
            }
        return false;
    }
}
