using System.Diagnostics;

namespace Rollway.Desktop.Tests;

/// <summary>Runs the real program as a child process, optionally under a virtual display, with a private HOME.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static bool XvfbAvailable => FindOnPath("xvfb-run") != null;

    /// <summary>The built program beside the tests (its runtime config comes with the project reference).</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Rollway.dll");

    public const string NullSoundDevice = "pcm.!default { type null }\nctl.!default { type null }\n";

    /// <param name="soundConfig">The private HOME's ALSA configuration (a null device unless a test wants otherwise).</param>
    /// <param name="program">Another copy of the program to run (one with other content beside it), else <see cref="ProgramDll"/>.</param>
    /// <param name="screen">The virtual display's size, for windows that do not fit the default 1280x720.</param>
    public static Result Run(IEnumerable<string> args, bool underXvfb, bool withDisplayVariables = true, int timeoutSeconds = 180,
        string soundConfig = NullSoundDevice, string? display = null, string? program = null, string screen = "1280x720")
    {
        var argList = args.ToList();
        Result result = RunOnce(argList, underXvfb, withDisplayVariables, timeoutSeconds, soundConfig, display, program, screen);
        // xvfb-run can fail to start its server (another one taking the same number at that moment): that is the test
        // machine, not the program, so try once more on a display of its own.
        if (underXvfb && result.ExitCode != 0 && LostVirtualDisplay(result))
            result = RunOnce(argList, underXvfb, withDisplayVariables, timeoutSeconds, soundConfig, display, program, screen);
        return result;
    }

    /// <summary>One run, never repeated: for tests that count what every single start does.</summary>
    public static Result RunWithoutRetry(IEnumerable<string> args, bool underXvfb, int timeoutSeconds = 180) =>
        RunOnce(args.ToList(), underXvfb, withDisplayVariables: true, timeoutSeconds, NullSoundDevice, display: null, program: null, screen: "1280x720");

    /// <summary>The options of xvfb-run for a virtual display of <paramref name="screen"/> ("1280x720") for a run with its HOME at <paramref name="home"/>.</summary>
    public static string[] VirtualDisplay(string home, string screen)
    {
        // "-a" looks for a free server number from "-n" on; two runs starting at the same number at the same time
        // can pick the same one, so each starts its search somewhere of its own.
        string from = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The display's key in a file of the run's own, beside its HOME (whose contents some tests check): otherwise
        // xvfb-run makes a temporary folder for it and, when removing that folder fails at the end (now and then, on a
        // busy machine), exits 5 in place of the program's own exit code.
        string keyFile = Path.TrimEndingDirectorySeparator(home) + ".display-key";
        return ["-a", "-n", from, "-f", keyFile, "-s", $"-screen 0 {screen}x24"];
    }

    private static bool LostVirtualDisplay(Result r) => r.Error.Contains("Xvfb failed to start", StringComparison.Ordinal);

    private static Result RunOnce(List<string> args, bool underXvfb, bool withDisplayVariables, int timeoutSeconds,
        string soundConfig, string? display, string? program, string screen)
    {
        string home = PrivateHome(soundConfig);
        var start = new ProcessStartInfo
        {
            FileName = underXvfb ? FindOnPath("xvfb-run")! : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        if (underXvfb)
        {
            foreach (string a in VirtualDisplay(home, screen)) start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(program ?? ProgramDll);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (!withDisplayVariables)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display != null) start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A fresh HOME holding a null sound device, so runs are silent and the same on every machine.</summary>
    public static string PrivateHome(string soundConfig = NullSoundDevice)
    {
        string home = Path.Combine(Path.GetTempPath(), "rollway-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), soundConfig);
        return home;
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>Window tests run one after another, each with its own virtual display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VirtualDisplayGroup
{
    public const string Name = "Virtual display";
}

/// <summary>A test that needs a virtual display; skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!ProgramProcess.XvfbAvailable) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window test cannot run.";
    }
}

/// <summary>A table of cases that needs a virtual display; skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!ProgramProcess.XvfbAvailable) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window test cannot run.";
    }
}
