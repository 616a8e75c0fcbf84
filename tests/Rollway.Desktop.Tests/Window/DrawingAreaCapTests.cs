using System.Diagnostics;

namespace Rollway.Desktop.Tests.Window;

/// <summary>
/// The window's drawing area stays inside the cap whatever size the window is given: a window made 32767x32767 from
/// outside is held back before it draws, and the command line refuses a size beyond the cap.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class DrawingAreaCapTests
{
    [Theory]
    [InlineData(1280, 720, 8192, 1920, 1080, null, null)] // inside: left alone
    [InlineData(8192, 8192, 8192, 1920, 1080, null, null)] // at the cap: left alone
    [InlineData(32767, 32767, 8192, 1280, 720, 1280, 720)] // beyond on both sides: the display's size
    [InlineData(32767, 600, 8192, 1280, 720, 1280, 600)] // beyond on one side: only that side
    [InlineData(9000, 5000, 8192, 10240, 4320, 8192, 5000)] // a display wider than the cap: the cap
    [InlineData(20000, 20000, 4096, 0, 0, 4096, 4096)] // no display size known: the cap
    public void A_window_beyond_the_cap_is_given_a_size_inside_it(int w, int h, int cap, int dw, int dh, int? heldW, int? heldH)
    {
        (int, int)? expected = heldW is int hw && heldH is int hh ? (hw, hh) : null;
        Assert.Equal(expected, DrawingAreaCap.Held(w, h, cap, dw, dh));
    }

    [Theory]
    [InlineData(0, DrawingAreaCap.Ceiling)] // the driver could not be asked
    [InlineData(16, DrawingAreaCap.Ceiling)] // an answer no OpenGL 3.3 driver may give
    [InlineData(4096, 4096)] // a driver with smaller textures lowers the cap
    [InlineData(16384, DrawingAreaCap.Ceiling)]
    [InlineData(32768, DrawingAreaCap.Ceiling)]
    public void The_cap_is_the_drivers_largest_texture_held_to_the_ceiling(int reported, int cap) =>
        Assert.Equal(cap, DrawingAreaCap.FromDriver(reported));

    [XvfbFact]
    public void A_window_resized_to_32767_a_side_keeps_running_and_draws_at_a_size_inside_the_cap()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is installed (Debian: apt-get install xdotool); CI installs it");
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        string shot = Path.Combine(home, "after-resize.png");
        // The program plays enough frames for the resize to land while it runs; the log below proves it did.
        string script = $$"""
            dotnet '{{ProgramProcess.ProgramDll}}' --data-dir '{{data}}' --frames 900 --frame-time 0.0166667 --no-vsync --mute --screenshot '{{shot}}' &
            pid=$!
            wid=$(xdotool search --sync --name '^Rollway$' | head -n 1)
            xdotool windowsize "$wid" 32767 32767
            wait $pid
            """;
        string scriptPath = Path.Combine(home, "resize.sh");
        File.WriteAllText(scriptPath, script);

        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        string from = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string a in new[] { "-a", "-n", from, "-s", "-screen 0 1280x720x24", "bash", scriptPath }) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within 180 s after the resize");
        }
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode} (139 is the renderer's crash)\n{output.Result}\n{error.Result}");
        string[] log = File.ReadAllLines(Path.Combine(data, "player.log"));
        string held = log.FirstOrDefault(l => l.StartsWith("The window was made 32767x32767", StringComparison.Ordinal)) ?? "";
        Assert.EndsWith("it is held at 1280x720.", held, StringComparison.Ordinal);
        PngPicture picture = PngPicture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
    }
}
