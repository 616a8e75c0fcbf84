using System.Globalization;

namespace Rollway.Desktop.Tests.Services;

/// <summary>
/// The ad test overlay in the real program's window: with <c>--dev</c> its key shows it, and the screen capture holds
/// its seven buttons at their places.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WindowAdOverlayTests
{
    [XvfbFact]
    public void In_developer_mode_the_overlay_key_shows_the_seven_ad_buttons()
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        string script = Path.Combine(home, "input.txt");
        File.WriteAllText(script, "20-22 key F9\n");
        string shot = Path.Combine(home, "overlay.png");
        var args = new[]
        {
            "--dev", "--frames", "40", "--frame-time", "0.0166667", "--size", "1280x720", "--no-vsync", "--mute",
            "--data-dir", data, "--input-script", script, "--screenshot", shot,
        };
        ProgramProcess.Result result = ProgramProcess.Run(args, underXvfb: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        PngPicture picture = PngPicture.Load(shot);
        // A corner of each button, clear of its centred text: the overlay's dark grey face, 90 % opaque, so the game
        // behind moves each channel by at most a tenth of its range.
        var corners = new List<(int X, int Y)>();
        foreach (float x in new[] { 0.1f, 0.55f })
            foreach (float y in new[] { 0.05f, 0.225f, 0.4f, 0.575f, 0.75f })
                if (x < 0.5f || y < 0.3f) corners.Add(((int)(x * 1280 + 30), (int)(y * 720 + 20)));
        Assert.Equal(7, corners.Count);
        foreach ((int x, int y) in corners)
        {
            var c = picture[x, y];
            bool buttonFace = Math.Abs(c.R - 58) <= 26 && Math.Abs(c.G - 58) <= 26 && Math.Abs(c.B - 64) <= 26;
            Assert.True(buttonFace, string.Create(CultureInfo.InvariantCulture, $"a button face at ({x}, {y}): {c}"));
        }
    }
}
