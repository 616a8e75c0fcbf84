namespace Rollway.Desktop.Tests.Audio;

/// <summary>Without a usable sound device the game still runs, silent, after saying so once.</summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class SoundDeviceTests
{
    private const string Line = "No sound device could be opened; the game runs silent.";

    [XvfbFact]
    public void AMissingSoundCardCostsOneLogLineAndNothingElse()
    {
        string folder = ProgramProcess.PrivateHome();
        string data = Path.Combine(folder, "data");
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "20", "--no-vsync", "--data-dir", data], underXvfb: true,
            soundConfig: "pcm.!default { type hw card 42 }\nctl.!default { type hw card 42 }\n");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] lines = File.ReadAllLines(Path.Combine(data, "player.log"));
        Assert.Single(lines, l => l == Line);
        Assert.Equal("<START> Load last map: 1", lines[0]); // the notice comes after the game's own boot line

        // On the terminal the game's own line stands alone: none of the sound libraries' error lines around it.
        string terminal = run.Output + run.Error;
        Assert.Single(terminal.Split('\n'), l => l.TrimEnd() == Line);
        Assert.DoesNotContain("ALSA lib", terminal);
        Assert.DoesNotContain("AUDIO:", terminal);
        Assert.Equal("", run.Error);
    }

    [XvfbFact]
    public void MutedRunsNeverOpenTheDevice()
    {
        string folder = ProgramProcess.PrivateHome();
        string data = Path.Combine(folder, "data");
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "20", "--no-vsync", "--mute", "--data-dir", data], underXvfb: true,
            soundConfig: "pcm.!default { type hw card 42 }\nctl.!default { type hw card 42 }\n");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain(Line, File.ReadAllText(Path.Combine(data, "player.log")));
    }
}
