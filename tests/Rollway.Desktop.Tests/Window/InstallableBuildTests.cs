using System.Diagnostics;

namespace Rollway.Desktop.Tests.Window;

/// <summary>
/// The installable build: the README's publish command into a folder of its own, then the published executable
/// started under a virtual display with nothing of the SDK in reach (no DOTNET_ROOT, no dotnet on PATH).
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class InstallableBuildTests
{
    [XvfbFact]
    public void The_published_folder_runs_on_its_own_and_carries_its_menu_entry()
    {
        string work = ProgramProcess.PrivateHome();
        string output = Path.Combine(work, "Rollway");
        // Bin and obj of its own, so the build the other tests run stays as it is.
        Run("dotnet", ["publish", Path.Combine(RepositoryRoot(), "src", "Rollway.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
            "-o", output, "--artifacts-path", Path.Combine(work, "artifacts"), "-nodeReuse:false"], work, clean: false, timeoutSeconds: 240);

        foreach (string part in new[] { "Rollway", "libcoreclr.so", "libraylib.so", "rollway.png", "rollway.desktop", "content/build.json", "fonts" })
            Assert.True(File.Exists(Path.Combine(output, part)) || Directory.Exists(Path.Combine(output, part)), $"the published folder holds {part}");
        string entry = File.ReadAllText(Path.Combine(output, "rollway.desktop"));
        Assert.Contains("Exec=@INSTALL_DIR@/Rollway", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=rollway", entry, StringComparison.Ordinal);

        string shot = Path.Combine(work, "shot.png");
        string data = Path.Combine(work, "data");
        // Inside the virtual display, the program starts from an emptied environment: only HOME, DISPLAY, XAUTHORITY
        // and a PATH that holds nothing.
        string emptyBin = Directory.CreateDirectory(Path.Combine(work, "empty-bin")).FullName;
        string launch = $"exec env -i HOME=\"{work}\" PATH=\"{emptyBin}\" DISPLAY=\"$DISPLAY\" XAUTHORITY=\"$XAUTHORITY\" \"$0\" \"$@\"";
        (int code, string text) = Run("xvfb-run", [.. ProgramProcess.VirtualDisplay(work, "1280x720"), "sh", "-c", launch, Path.Combine(output, "Rollway"),
            "--frames", "120", "--frame-time", "0.0166667", "--data-dir", data, "--screenshot", shot], work, clean: true, timeoutSeconds: 120);

        Assert.True(code == 0, $"the published program exited with {code}\n{text}");
        Assert.Equal("<START> Load last map: 1", File.ReadLines(Path.Combine(data, "player.log")).First());
        PngPicture screen = PngPicture.Load(shot);
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < screen.Height; y += 8)
            for (int x = 0; x < screen.Width; x += 8) colours.Add(screen[x, y]);
        Assert.True(colours.Count >= 40, "the published program draws the map");
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rollway.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <param name="clean">Leaves the .NET variables of the test run out of the child's environment.</param>
    private static (int Code, string Text) Run(string file, IEnumerable<string> args, string directory, bool clean, int timeoutSeconds)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = directory };
        foreach (string a in args) start.ArgumentList.Add(a);
        if (clean)
            foreach (string key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
                start.Environment.Remove(key);
        if (!clean) start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s");
        }
        process.WaitForExit();
        string text = output.Result + error.Result;
        if (!clean) Assert.True(process.ExitCode == 0, $"{file} failed ({process.ExitCode}):\n{text}");
        return (process.ExitCode, text);
    }
}
