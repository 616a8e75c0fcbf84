/*
 * Sets up data folders that cannot be used, starts the real program on them and checks that it
 * refuses with exit code 4. Each test prepares its folder under a private home, passes it to
 * RefusedLine for the checks common to the refusals, then looks for its own wording in the
 * returned line. Stored settings, where there are any, are compared afterwards. ReadOnlyFolder and
 * TinyDisk change permissions, flags or mounts, partly through the system commands Tool runs, so
 * tests undo them in a finally block. The attributes at the end skip tests this machine or user
 * cannot set up.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Rollway.Desktop.Tests.Hosting;

/// <summary>
/// A data folder the game cannot use stops the start before the window, in one line that says what is wrong and what
/// to do, with its own exit code and no stack trace; stored progress stays as it was. The runs have no display: had
/// the check let them through, they would end with the no-display code instead. (Something other than a file in the
/// settings file's place does not stop the start: the game runs without saving, see the storage window tests.)
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DataFolderTests
{
    private const int ExitDataFolderUnusable = 4;
    /// <summary>
    /// Compared as exact text after a refusal, so even a rewrite with the same values but other
    /// spacing fails the test.
    /// </summary>
    private const string Progress = "{\"LastMap\": 2, \"Coins\": 340}";

    /// <summary>
    /// The first string must equal a case label in the test's switch. One that matches none would
    /// leave an ordinary folder path with nothing in its way, and the run would fail the exit code
    /// check.
    /// </summary>
    public static TheoryData<string, string> Obstacles => new()
    {
        // what stands in the way, a word the message must contain
        { "a file in place of the folder", "is a file, not a folder" },
        { "a file below the folder's place", "plain' is a file" },
        { "a file in place of the window's scratch folder", "window-scratch' is a file" },
        { "a folder in place of the log", "is a folder where the game keeps a file" },
        { "a name too long for the file system", "too long" },
        { "a place no one may create folders in", "cannot be made" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AnUnusableFolderIsRefusedInOneLineBeforeTheWindow(string obstacle, string said)
    {
        string home = ProgramProcess.PrivateHome();
        string data = Path.Combine(home, "data");
        switch (obstacle)
        {
            case "a file in place of the folder":
                File.WriteAllText(data, "not a folder");
                break;
            case "a file below the folder's place":
                File.WriteAllText(Path.Combine(home, "plain"), "not a folder");
                // The obstacle is the parent, so the message has to name 'plain' rather than the
                // folder that was asked for.
                data = Path.Combine(home, "plain", "data");
                break;
            case "a file in place of the window's scratch folder":
                // Progress goes in first: this creates the folder the obstacle needs and gives the
                // test settings to compare afterwards.
                StoreProgress(data);
                File.WriteAllText(Path.Combine(data, "window-scratch"), "in the way");
                break;
            case "a folder in place of the log":
                StoreProgress(data);
                Directory.CreateDirectory(Path.Combine(data, "player.log"));
                break;
            case "a name too long for the file system":
                // Linux file systems commonly allow 255 bytes in one name, so 300 letters are too
                // many.
                data = Path.Combine(home, new string('d', 300));
                break;
            case "a place no one may create folders in":
                // The kernel's /proc takes no new folders, even from root, so this case works for
                // any user.
                data = "/proc/rollway-data";
                break;
        }
        string settings = Path.Combine(data, "settings.json");
        // Null where the case stored no progress; two of the six do, the scratch folder and the
        // log.
        byte[]? before = File.Exists(settings) ? File.ReadAllBytes(settings) : null;

        string line = RefusedLine(data);

        Assert.Contains(said, line);
        if (before != null) Assert.Equal(before, File.ReadAllBytes(settings));
    }

    [ReadOnlyFolderFact]
    public void AFolderThatCannotBeWrittenIsRefusedAndItsProgressKept()
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        StoreProgress(data);
        // The time catches a rewrite that puts back identical text, which the content check alone
        // would miss.
        DateTime stored = File.GetLastWriteTimeUtc(Path.Combine(data, "settings.json"));
        // Locking comes after the progress is stored, since a locked folder takes no new files.
        ReadOnlyFolder.Lock(data);
        try
        {
            string line = RefusedLine(data);
            Assert.Contains("cannot be written", line);
            Assert.Equal(Progress, File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Equal(stored, File.GetLastWriteTimeUtc(Path.Combine(data, "settings.json")));
        }
        finally
        {
            ReadOnlyFolder.Unlock(data);
        }
    }

    [TinyDiskFact]
    public void AFullDiskIsRefusedAndItsProgressKept()
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        Directory.CreateDirectory(data);
        // The mount must come before the progress is stored: it hides whatever the folder held,
        // and the settings have to lie on the small disk itself.
        TinyDisk.Mount(data);
        try
        {
            StoreProgress(data);
            // Filled after the progress is stored, so that the settings still find room.
            TinyDisk.Fill(data);
            string line = RefusedLine(data);
            Assert.Contains("is full", line);
            // Read before the finally block, because unmounting a memory disk discards its files.
            Assert.Equal(Progress, File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        finally
        {
            TinyDisk.Unmount(data);
        }
    }

    [NotRootFact]
    public void SettingsThatCannotBeReadAreRefusedRatherThanStartedAfresh()
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        StoreProgress(data);
        string settings = Path.Combine(data, "settings.json");
        // With no permission bits a normal user cannot open the file, though its owner can still
        // change the mode back.
        File.SetUnixFileMode(settings, UnixFileMode.None);
        try
        {
            string line = RefusedLine(data);
            Assert.Contains("cannot be read", line);
        }
        finally
        {
            File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        // Comes after the mode is restored, as the test itself could not read the file before.
        Assert.Equal(Progress, File.ReadAllText(settings));
    }

    private static void StoreProgress(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Progress);
    }

    /// <summary>Runs the program on <paramref name="data"/>; checks the refusal and returns its one line.</summary>
    private static string RefusedLine(string data)
    {
        // The frame limit keeps the run short should it ever get past the folder check.
        ProgramProcess.Result run = ProgramProcess.Run(["--frames", "5", "--data-dir", data], underXvfb: false, withDisplayVariables: false);

        Assert.True(run.ExitCode == ExitDataFolderUnusable, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The line must name the option with which the player can choose another folder.
        Assert.Contains("--data-dir", lines[0]);
        Assert.DoesNotContain("   at ", run.Error + run.Output);
        Assert.Equal("", run.Output);
        return lines[0];
    }
}

/// <summary>
/// Makes a folder that takes no new files, for the user running the tests: permission bits for a normal user; for
/// root, who ignores them, the file system's immutable flag.
/// </summary>
[SupportedOSPlatform("linux")]
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Asks the id command when the user name is not "root", which covers a user id of 0 under
    /// another name. If id cannot be started, its code of -1 is ignored and the answer is false.
    /// </summary>
    public static bool IsRoot => Environment.UserName == "root" || Tool.Run("id", "-u").Output.Trim() == "0";

    /// <summary>
    /// Null means a folder can be locked; otherwise the text is the reason for skipping. Lazy runs
    /// the probe on first use and keeps the answer for later attributes in the same process.
    /// </summary>
    public static readonly Lazy<string?> WhyNot = new(() =>
    {
        if (!IsRoot) return null;
        string probe = Path.Combine(Path.GetTempPath(), "rollway-immutable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            (int code, string output) = Tool.Run("chattr", "+i", probe);
            if (code != 0) return $"running as root, and the file system cannot mark a folder immutable (chattr +i: {output.Trim()})";
            // The flag has to go before the finally block, since an immutable folder cannot be
            // deleted.
            Tool.Run("chattr", "-i", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    /// <summary>
    /// Listing and entering the folder still work, and neither way stops files already in it from
    /// being overwritten, so the test has to check the stored progress itself.
    /// </summary>
    public static void Lock(string folder)
    {
        if (IsRoot) Assert.Equal(0, Tool.Run("chattr", "+i", folder).Code);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public static void Unlock(string folder)
    {
        // The exit code is not asserted: this runs in a finally block, where a new failure would
        // replace the test's own.
        if (IsRoot) Tool.Run("chattr", "-i", folder);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

/// <summary>A 64 KiB memory disk mounted over a folder: needs root and the right to mount.</summary>
[SupportedOSPlatform("linux")]
internal static class TinyDisk
{
    /// <summary>
    /// Null means a disk can be mounted; otherwise the text is the skip reason. The probe tries a
    /// real mount, because root inside a container may lack that right, and unmounts before
    /// deleting the folder, which cannot be removed while mounted.
    /// </summary>
    public static readonly Lazy<string?> WhyNot = new(() =>
    {
        if (!ReadOnlyFolder.IsRoot) return "mounting a small disk needs root";
        string probe = Path.Combine(Path.GetTempPath(), "rollway-tinydisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            (int code, string output) = Tool.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            if (code != 0) return $"a small disk cannot be mounted here ({output.Trim()})";
            Tool.Run("umount", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public static void Mount(string folder) => Assert.Equal(0, Tool.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder).Code);

    public static void Unmount(string folder) => Tool.Run("umount", folder);

    /// <summary>Writes a filler file until the disk refuses more.</summary>
    public static void Fill(string folder)
    {
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
        // The disk's 64 KiB make sixteen such blocks at most, fewer with the settings there, so
        // the endless loop soon ends in the IOException that means full.
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
    }
}

internal static class Tool
{
    /// <summary>
    /// Returns the exit code with both output streams joined. A command that cannot be started
    /// gives -1 and the system's message instead of an exception, so on a machine without chattr
    /// the probe yields a skip reason.
    /// </summary>
    public static (int Code, string Output) Run(string name, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Passed one by one without a shell, so paths with spaces need no quoting.
            foreach (string a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set. The Linux check comes first, so the Linux commands are
    /// not tried elsewhere.
    /// </summary>
    public ReadOnlyFolderFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
        else if (ReadOnlyFolder.WhyNot.Value is string why) Skip = $"No folder can be made read-only: {why}.";
    }
}

public sealed class TinyDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// The disk needs root while NotRootFact needs a normal user, so one run skips at least one of
    /// the two kinds.
    /// </summary>
    public TinyDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
        else if (TinyDisk.WhyNot.Value is string why) Skip = $"A full disk cannot be simulated: {why}.";
    }
}

public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// Root reads files whatever their permission bits, so the program would start normally instead
    /// of refusing.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
        else if (ReadOnlyFolder.IsRoot) Skip = "Running as root, who can read any file: an unreadable settings file cannot be set up.";
    }
}
