namespace Rollway.Desktop.Tests.Window;

/// <summary>
/// Many starts of the real program at once, each under its own virtual display, must all get to their last frame:
/// a busy machine is where the window library's start used to fail and the program crash behind it.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class StartUpCrashTests
{
    private const int Starts = 100;
    private const int AtOnce = 8;

    [XvfbFact]
    public void AHundredStartsEightAtATimeNeverCrash()
    {
        var results = new ProgramProcess.Result[Starts];
        Parallel.For(0, Starts, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, i =>
        {
            string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
            results[i] = ProgramProcess.RunWithoutRetry(["--frames", "5", "--no-vsync", "--data-dir", data], underXvfb: true, timeoutSeconds: 120);
        });

        // A shell reports a process ended by a signal as 128 + the signal (139: a segmentation fault).
        int crashes = results.Count(r => r.ExitCode >= 128);
        var failed = results.Where(r => r.ExitCode != 0).ToList();
        Assert.True(failed.Count == 0,
            $"{failed.Count} of {Starts} starts failed, {crashes} of them crashed; exit codes " +
            $"{string.Join(", ", failed.Select(r => r.ExitCode))}; the first said:\n{failed.FirstOrDefault()?.Output}\n{failed.FirstOrDefault()?.Error}");
    }
}
