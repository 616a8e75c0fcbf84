using System.Diagnostics;
using System.Globalization;

namespace Rollway.Desktop.Tests.Window;

/// <summary>
/// On a display without a window manager another program can give the window any size at any moment, before the
/// window library has read of it: the real program playing in a window made 32767x32767 from outside five times
/// plays on and ends normally, each time held back inside the drawing-area cap.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class OutsideResizeTests
{
    private const int Resizes = 5;

    // The program in the background, its window found by name, then resized again and again while it plays.
    private const string Script = """
        dotnet "$1" --data-dir "$2" --autoplay --no-vsync --mute --size 640x480 --frames 600 &
        pid=$!
        w=
        for i in $(seq 150); do
          w=$(xdotool search --name '^Rollway$' 2>/dev/null | head -n 1)
          [ -n "$w" ] && break
          sleep 0.1
        done
        [ -n "$w" ] || { echo "no window was found" >&2; kill -9 $pid; exit 90; }
        sleep 1
        for i in $(seq "$3"); do
          xdotool windowsize "$w" 32767 32767
          sleep 0.3
        done
        wait $pid
        """;

    [XdotoolFact]
    public void A_window_resized_far_beyond_the_cap_from_outside_plays_on()
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        foreach (string a in ProgramProcess.VirtualDisplay(home, "1280x720")) start.ArgumentList.Add(a);
        foreach (string a in new[] { "sh", "-c", Script, "sh", ProgramProcess.ProgramDll, data, Resizes.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using Process run = Process.Start(start)!;
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> error = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within 180 s");
        }
        run.WaitForExit();

        // 139 is the software renderer's crash (SIGSEGV) that a frame drawn beyond the cap caused.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{output.Result}\n{error.Result}");
        string[] held = File.ReadLines(Path.Combine(data, "player.log"))
            .Where(l => l.StartsWith("The window was made 32767x32767", StringComparison.Ordinal)).ToArray();
        // Each resize is seen once at least, by the window library or by the check before drawing; never let stand.
        Assert.True(held.Length >= Resizes, $"{held.Length} of {Resizes} resizes were seen:\n{string.Join("\n", held)}");
        Assert.All(held, l => Assert.Contains("held at", l, StringComparison.Ordinal));
    }

}

/// <summary>A window test that resizes the window from outside; skipped, saying why, without xvfb-run or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!ProgramProcess.XvfbAvailable) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window test cannot run.";
        else if (!OnPath("xdotool")) Skip = "xdotool is not installed (Debian: apt-get install xdotool); the window cannot be resized from outside.";
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));
}
