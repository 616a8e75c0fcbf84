using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;

namespace Rollway.Desktop.Tests.Storage;

/// <summary>
/// The real program started under a virtual display and left running, so a test can signal it while it plays: the
/// program's own process is found by its data folder among the running processes (the virtual display's wrapper
/// starts it).
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed class LiveProgram : IDisposable
{
    private readonly Process wrapper;
    private readonly Task<string> output;
    private readonly Task<string> error;
    private readonly string dataFolder;

    private LiveProgram(Process wrapper, string dataFolder)
    {
        this.wrapper = wrapper;
        this.dataFolder = dataFolder;
        output = wrapper.StandardOutput.ReadToEndAsync();
        error = wrapper.StandardError.ReadToEndAsync();
    }

    /// <summary>The program's process id, once found.</summary>
    public int Pid { get; private set; }

    public static LiveProgram Start(string dataFolder, IEnumerable<string> args)
    {
        string home = ProgramProcess.PrivateHome();
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        string from = Random.Shared.Next(200, 30000).ToString(CultureInfo.InvariantCulture);
        foreach (string a in new[] { "-a", "-n", from, "-s", "-screen 0 1280x720x24", "dotnet", ProgramProcess.ProgramDll, "--data-dir", dataFolder })
            start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return new LiveProgram(Process.Start(start)!, dataFolder);
    }

    /// <summary>Waits until the program's own process is running.</summary>
    public bool FindProcess(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !wrapper.HasExited)
        {
            foreach (string dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                string[] parts;
                try
                {
                    parts = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                }
                catch (IOException)
                {
                    continue;
                }
                catch (UnauthorizedAccessException)
                {
                    continue;
                }
                if (parts.Length > 3 && Path.GetFileName(parts[0]) == "dotnet" && parts[1] == ProgramProcess.ProgramDll
                    && parts.Contains(dataFolder))
                {
                    Pid = pid;
                    return true;
                }
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal ("KILL", "TERM", "INT") to the program's own process.</summary>
    public void Send(string signal) => Hosting.Tool.Run("kill", "-" + signal, Pid.ToString(CultureInfo.InvariantCulture));

    /// <returns>The exit code the wrapper passes on (the program's), or null if it did not end in time.</returns>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!wrapper.WaitForExit(timeout)) return null;
        wrapper.WaitForExit();
        return wrapper.ExitCode;
    }

    public string Output => output.IsCompleted ? output.Result : "";
    public string Error => error.IsCompleted ? error.Result : "";

    public void Dispose()
    {
        if (!wrapper.HasExited)
        {
            if (Pid != 0) Send("KILL");
            wrapper.Kill(entireProcessTree: true);
            wrapper.WaitForExit();
        }
        wrapper.Dispose();
    }
}
