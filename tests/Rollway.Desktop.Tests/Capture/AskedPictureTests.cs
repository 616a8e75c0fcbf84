/*
 * Runs the program under a virtual display with two pictures due in the same run: one from a
 * scripted F12 press, one from --screenshot with a path that cannot be created. The F12 picture
 * must land in the data folder, yet the exit code and error output must still report the other.
 */
namespace Rollway.Desktop.Tests.Capture;

/// <summary>A picture asked for on the command line that cannot be written fails the run, whatever else was saved.</summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class AskedPictureTests
{
    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_exits_1_even_when_an_F12_picture_was_saved()
    {
        string home = ProgramProcess.PrivateHome();
        string script = Path.Combine(home, "keys.txt");
        File.WriteAllText(script, "10-12 key F12\n");
        // A plain file stands where the parent folder of shot.png would have to be, so the folder
        // cannot be created.
        string blocker = Path.Combine(home, "blocker");
        File.WriteAllText(blocker, "a file where the picture's folder would be");
        string unwritable = Path.Combine(blocker, "shot.png");
        ProgramProcess.Result run = ProgramProcess.Run(
            ["--frames", "30", "--size", "320x180", "--no-vsync", "--mute", "--data-dir", Path.Combine(home, "data"),
             "--input-script", script, "--screenshot", unwritable],
            underXvfb: true);

        Assert.True(Directory.GetFiles(Path.Combine(home, "data", "screenshots"), "Shot*.png").Length == 1, "the F12 picture was saved");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("A picture asked for on the command line was not written", run.Error);
    }
}
