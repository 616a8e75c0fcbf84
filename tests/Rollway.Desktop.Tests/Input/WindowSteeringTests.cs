using System.Globalization;

namespace Rollway.Desktop.Tests.Input;

/// <summary>
/// The real program in a window: a key held for a second, or the d-pad of a virtual pad, read by the program's own
/// device layer in its own frame loop, ends map 1's ball to the right of where it ends with no input, in both
/// steering schemes.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class WindowSteeringTests
{
    private const int Frames = 150;

    [XvfbTheory]
    [InlineData("joystick")]
    [InlineData("swipe")]
    public void A_held_right_key_or_d_pad_steers_the_ball_right(string scheme)
    {
        float untouched = FinalX(scheme, script: null);
        float key = FinalX(scheme, script: "30-90 key Right");
        float pad = FinalX(scheme, script: "30-90 pad dpad-right");
        Assert.True(key > untouched + 0.5f, $"{scheme}: with Right held the ball ends at x {key:0.00}, untouched at {untouched:0.00}");
        Assert.True(pad > untouched + 0.5f, $"{scheme}: with the d-pad held the ball ends at x {pad:0.00}, untouched at {untouched:0.00}");
    }

    private static float FinalX(string scheme, string? script)
    {
        string folder = ProgramProcess.PrivateHome();
        string trace = Path.Combine(folder, "trace.txt");
        var args = new List<string>
        {
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--size", "640x360",
            "--no-vsync", "--mute", "--controls", scheme, "--data-dir", Path.Combine(folder, "data"), "--ball-trace", trace,
        };
        if (script != null)
        {
            string file = Path.Combine(folder, "input.txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input-script", file]);
        }
        ProgramProcess.Result run = ProgramProcess.Run(args, underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] last = File.ReadLines(trace).Last().Split(' ');
        Assert.Equal(Frames - 1, int.Parse(last[0], CultureInfo.InvariantCulture));
        return float.Parse(last[1], CultureInfo.InvariantCulture);
    }
}
