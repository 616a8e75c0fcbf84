namespace Rollway.Desktop.Tests.Drawing;

/// <summary>
/// The short map with a pane of glass that the drawing's window tests play from a file of their own, and a run of the
/// real program on it (muted, vsync off, a data folder of its own) under the virtual display.
/// </summary>
internal sealed class SmallMapRun
{
    /// <summary>A red-to-blue sky, so a test can tell sky rows from anything else.</summary>
    public const string RedBlueSky = "look track=wood tint=#F0D8B0 sky=#FF2000 horizon=#0040FF ground=#4E9ED8";
    public const string PlainLook = "look track=wood tint=#F0D8B0";

    private static string MapText(string name, string look) => $"""
        map "{name}"
        time 45
        {look}
        start height=20 width=6.5 walls=0.9

        straight 40
        right 25 90 bank=8
        straight 40

        at 12 coins 5
        at 20 glass
        at 60 checkpoint
        """;

    public string Home { get; } = ProgramProcess.PrivateHome();
    public string Data => Path.Combine(Home, "data");
    public string MapFile => Path.Combine(Home, "small.map");
    public string Log => Path.Combine(Data, "player.log");

    public SmallMapRun(string name, string look) => File.WriteAllText(MapFile, MapText(name, look));

    /// <summary>A file in the run's own folder, for a screenshot or an input script.</summary>
    public string FileNamed(string name) => Path.Combine(Home, name);

    /// <summary>Runs the program on the map for <paramref name="frames"/> frames of 1/60 s, with the given options added.</summary>
    public ProgramProcess.Result Run(int frames, int width, int height, params string[] more)
    {
        string[] common = ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frame-time", "0.0166667",
            "--size", $"{width}x{height}", "--no-vsync", "--mute", "--data-dir", Data, "--map", MapFile];
        ProgramProcess.Result run = ProgramProcess.Run([.. common, .. more], underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        return run;
    }
}
