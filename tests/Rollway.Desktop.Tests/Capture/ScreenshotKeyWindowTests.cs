using System.Text.RegularExpressions;

namespace Rollway.Desktop.Tests.Capture;

/// <summary>F12 in the real program, pressed through the device layer: pictures in the data folder and nowhere else.</summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed partial class ScreenshotKeyWindowTests
{
    [XvfbFact]
    public void Three_F12_presses_save_Shot2_to_Shot4_at_the_windows_size_in_the_data_folder_and_nothing_beside()
    {
        string scratch = ProgramProcess.PrivateHome();
        string script = Path.Combine(scratch, "keys.txt");
        File.WriteAllLines(script, ["30-32 key F12", "50-52 key F12", "70-72 key F12"]);
        string last = Path.Combine(scratch, "last.png");

        string? home = null;
        try
        {
            home = RunAndCheck(script, last);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
            if (home != null) Directory.Delete(home, recursive: true);
        }
    }

    /// <returns>The run's private HOME.</returns>
    private static string RunAndCheck(string script, string last)
    {
        // No --data-dir: the program uses its usual one under the private HOME, which is also the working directory.
        ProgramProcess.Result run = ProgramProcess.Run(
            ["--frames", "90", "--frame-time", "0.0166667", "--size", "640x360", "--input-script", script, "--screenshot", last],
            underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        string[] logged = SavedTo().Matches(run.Output).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(3, logged.Length);
        string pictures = Path.GetDirectoryName(logged[0])!;
        string dataFolder = Path.GetDirectoryName(pictures)!;
        string home = Path.GetDirectoryName(Path.GetDirectoryName(dataFolder))!;
        Assert.Equal(Path.Combine(home, "data", "rollway", "screenshots"), pictures);
        Assert.True(File.Exists(Path.Combine(home, ".asoundrc")), "the pictures are under the run's private HOME");

        Assert.Equal(["Shot2.png", "Shot3.png", "Shot4.png"], Directory.GetFiles(pictures).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        foreach (string shot in logged)
        {
            PngPicture picture = PngPicture.Load(shot);
            Assert.Equal((640, 360), (picture.Width, picture.Height));
        }

        // The working directory (the HOME) gained no file of its own; only folders the libraries keep under a HOME.
        Assert.Equal([".asoundrc"], Directory.GetFiles(home).Select(f => Path.GetFileName(f)));
        // Beside the captures, only the map's own picture for the map list (in the data folder's map-pictures).
        string mapPictures = Path.Combine(dataFolder, "map-pictures");
        Assert.DoesNotContain(Directory.GetFiles(home, "*.png", SearchOption.AllDirectories),
            f => Path.GetDirectoryName(f) != pictures && Path.GetDirectoryName(f) != mapPictures);
        Assert.Empty(Directory.GetFiles(Path.Combine(dataFolder, "window-scratch"), "screenshot*.png"));

        // The last frame, 18 frames after the third press, shows the notice naming it; the captures themselves do not.
        PngPicture end = PngPicture.Load(last);
        double noticeNow = Brightness(end), noticeInShot = Brightness(PngPicture.Load(logged[2]));
        Assert.True(noticeNow < noticeInShot * 0.7, $"the notice darkens its strip ({noticeNow:F0} against {noticeInShot:F0} in the capture)");
        return home;
    }

    // The notice's strip: a 1280×720 canvas at half scale, 205 to 249 below the top, 460 wide, centred.
    private static double Brightness(PngPicture p)
    {
        double sum = 0;
        int count = 0;
        for (int y = 106; y < 122; y++)
        {
            for (int x = 220; x < 420; x++)
            {
                (int r, int g, int b) = p[x, y];
                sum += (r + g + b) / 3.0;
                count++;
            }
        }
        return sum / count;
    }

    [GeneratedRegex(@"SCREENSHOT :: screenshot to: (\S+)")]
    private static partial Regex SavedTo();
}
