/*
 * Puts the settings store in front of disks and folders that misbehave, and checks that stored
 * progress is not overwritten. Some faults are real, such as missing permissions, pipes, links, a
 * frozen folder or a second store on the same folder; others come from two ISettingsDisk
 * substitutes, one that fails reads and one that records folder syncs. The usual pattern is to
 * prepare the folder, open the store, change a value, close it and then examine file, log and
 * neighbouring files. MakeInPlace, DescribeEntry and Run are also used by the fuzz tests and by
 * FrozenFolder.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Storage;

/// <summary>
/// The store never writes over stored settings it could not read: an unreadable file, something that is not a file in
/// its place, or a data folder another game holds, each give one log line, a reason for the player and a store that
/// keeps its values in memory only. A file too large for settings is damage, kept aside like any other.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class StoreDiskFaultTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-disk-" + Guid.NewGuid().ToString("N"));
    private string SettingsPath => Path.Combine(folder, SettingsStore.FileName);
    /// <summary>
    /// Known content to compare with the file afterwards; the tests write 7 or 60 over Coins, so
    /// any overwrite of 50 is visible.
    /// </summary>
    private const string Progress = "{ \"ints\": { \"Coins\": 50 }, \"strings\": { \"MAPS\": \"310000\" } }";

    public StoreDiskFaultTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A disk whose reads fail the way a bad sector fails them; everything else is the real disk.</summary>
    private sealed class FailingReads(string error) : ISettingsDisk
    {
        /// <summary>
        /// Counts folder syncs. A save syncs the folder after its rename, so a count of 0 supports
        /// that none was completed.
        /// </summary>
        public int Syncs;
        /// <summary>
        /// Only an existing file fails; a missing one is reported as missing, as on a healthy disk.
        /// </summary>
        public SettingsFileRead Read(string path, int limit) =>
            File.Exists(path) ? new(SettingsFileState.Unreadable, "", error) : SettingsFileRead.Missing;
        public string? SyncFolder(string folder)
        {
            Syncs++;
            return null;
        }
    }

    [Fact]
    public void A_file_that_fails_to_read_is_never_written_over_and_the_store_says_why()
    {
        File.WriteAllText(SettingsPath, Progress);
        var log = new GameLog(null, echoToConsole: false);
        var disk = new FailingReads("Input/output error");

        // The background writer is switched on so that it, too, is shown to leave the file alone.
        using (SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: true, disk))
        {
            Assert.Equal("settings.json cannot be read", store.ReadOnlyReason);
            store.SetInt("Coins", 7); // play goes on in memory
            Assert.Equal(7, store.GetInt("Coins"));
            store.Flush();
            // The change can never reach the disk, so the wait must report false instead of
            // claiming success.
            Assert.False(store.WaitUntilWritten(TimeSpan.FromSeconds(5)));
        }

        Assert.Equal(Progress, File.ReadAllText(SettingsPath));
        Assert.Equal(0, disk.Syncs);
        // Neither a temporary file nor a copy kept aside may appear: an unreadable file is not
        // treated as a damaged one.
        Assert.Empty(FilesBeside());
        string line = Assert.Single(log.Lines);
        Assert.Contains("Input/output error", line);
        Assert.Contains("not saved", line);
    }

    [NotRootFact]
    public void A_file_without_read_permission_is_never_written_over()
    {
        File.WriteAllText(SettingsPath, Progress);
        // The folder stays writable, and a rename needs only that, so file permissions would not
        // stop the store from replacing the file. Its own refusal has to.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        try
        {
            var log = new GameLog(null, echoToConsole: false);
            using (SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: false))
            {
                Assert.NotNull(store.ReadOnlyReason);
                store.SetInt("Coins", 7);
            }
            // The test needs read access for the comparison below. The finally block repeats this
            // in case an assertion throws first.
            File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(Progress, File.ReadAllText(SettingsPath));
        }
        finally
        {
            File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    public static TheoryData<string, string> NotFiles => new()
    {
        // what stands in the file's place, the words of the reason
        { "folder", "a folder" },
        { "named pipe", "a named pipe" },
        { "link to /dev/zero", "a device (through a link)" },
        { "link to a folder", "a folder (through a link)" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_that_is_not_a_file_is_never_opened_nor_replaced(string what, string reason)
    {
        // The entry is created before the store opens and lies exactly where the settings file
        // belongs.
        MakeInPlace(what, SettingsPath, folder);
        var log = new GameLog(null, echoToConsole: false);

        // A pipe opened for reading would wait for a writer forever, and /dev/zero never ends: both must come back at once.
        Task<SettingsStore> opening = Task.Run(() => SettingsStore.Open(folder, log, backgroundWrites: false));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, $"opening the store over a {what} did not return");
        using (SettingsStore store = await opening)
        {
            Assert.Equal($"settings.json is {reason}, not a file", store.ReadOnlyReason);
            store.SetInt("Coins", 3);
            store.Flush();
        }

        // Compares the kind of entry and, for a folder or a link, its content or target, so a
        // replacement by an ordinary file would show.
        Assert.Equal(DescribeEntry(SettingsPath), DescribeEntryExpected(what, folder));
        Assert.Contains(reason, Assert.Single(log.Lines));
        Assert.Empty(FilesBeside());
    }

    [Fact]
    public void A_file_larger_than_a_megabyte_is_kept_aside_unread_and_fresh_progress_is_saved()
    {
        // Valid JSON, so only the size can make it damage: a settings file is a few kilobytes.
        string huge = "{ \"strings\": { \"Big\": \"" + new string('x', 2 * 1024 * 1024) + "\" } }";
        File.WriteAllText(SettingsPath, huge);
        var log = new GameLog(null, echoToConsole: false);

        using (SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: false))
        {
            // Too large is damage, not a read fault, so the store may go on saving once the file
            // is out of the way.
            Assert.Null(store.ReadOnlyReason);
            Assert.Empty(store.Keys);
            store.SetInt("Coins", 4);
        }

        Assert.Contains("larger than a settings file can be", Assert.Single(log.Lines));
        string aside = Assert.Single(Directory.GetFiles(folder, "settings.json.damaged-*"));
        // All characters are ASCII, so the length of the string equals the number of bytes, and
        // nothing was cut off when the file was moved.
        Assert.Equal(huge.Length, new FileInfo(aside).Length);
        using SettingsStore again = SettingsStore.Open(folder, log, backgroundWrites: false);
        Assert.Equal(4, again.GetInt("Coins"));
    }

    [Fact]
    public void A_second_store_on_a_held_folder_reads_the_progress_and_writes_nothing_until_the_first_is_closed()
    {
        File.WriteAllText(SettingsPath, Progress);
        var log = new GameLog(null, echoToConsole: false);
        using (SettingsStore first = SettingsStore.Open(folder, log, backgroundWrites: false))
        {
            // The second store is nested inside the first so that it opens, changes values and
            // closes while the folder is held.
            using (SettingsStore second = SettingsStore.Open(folder, log, backgroundWrites: true))
            {
                Assert.Null(first.ReadOnlyReason);
                Assert.Equal("another copy of the game is using this data folder", second.ReadOnlyReason);
                Assert.Equal(50, second.GetInt("Coins"));
                second.SetInt("Coins", 0);
                // With the background writer on, both this and the change above could reach the
                // disk at any moment or on Dispose; the value 60 below shows that neither does.
                second.DeleteAll();
                first.SetInt("Coins", 60);
                first.Flush();
            }
            Assert.Equal(60, ReadBack("Coins"));
        }
        // Read again after the first store has closed, in case its last save or the end of its
        // hold changed the file.
        Assert.Equal(60, ReadBack("Coins"));

        using SettingsStore third = SettingsStore.Open(folder, log, backgroundWrites: false);
        // Closing the first store must release the folder, so a new one can save again.
        Assert.Null(third.ReadOnlyReason);
    }

    [Fact]
    public void A_change_after_closing_is_not_written_while_another_store_holds_the_folder()
    {
        var log = new GameLog(null, echoToConsole: false);
        SettingsStore closed = SettingsStore.Open(folder, log, backgroundWrites: false);
        closed.SetInt("Coins", 1);
        closed.Dispose();
        using SettingsStore holder = SettingsStore.Open(folder, log, backgroundWrites: false);
        holder.SetInt("Coins", 9);
        holder.Flush();

        // A closed store normally writes a late change at once, but it no longer holds the folder
        // and must not replace the holder's 9.
        closed.SetInt("Coins", 2);

        Assert.Equal(9, ReadBack("Coins"));
        Assert.Contains(log.Lines, l => l.StartsWith("A late settings change was not written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_written_over()
    {
        File.WriteAllText(SettingsPath, "{ \"ints\": { \"Coins\": 5");
        // Created beforehand because the frozen folder takes no new names; without it the store
        // could not make its lock file, and the test would meet a different fault.
        File.WriteAllText(Path.Combine(folder, "settings.lock"), "");
        // The folder takes no new names, so the rename aside fails; its files stay writable.
        if (!FrozenFolder.Freeze(folder, out string whyNot))
        {
            Assert.Fail($"the folder could not be frozen: {whyNot}");
        }
        try
        {
            var log = new GameLog(null, echoToConsole: false);
            using (SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: false))
            {
                Assert.Equal("the damaged settings.json cannot be kept aside", store.ReadOnlyReason);
                store.SetInt("Coins", 1);
            }
            Assert.Contains("could not be kept aside", Assert.Single(log.Lines));
        }
        finally
        {
            // Must run even when an assertion fails, or Dispose could not delete the folder.
            FrozenFolder.Thaw(folder);
        }
        Assert.Equal("{ \"ints\": { \"Coins\": 5", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Each_write_syncs_the_folder_after_its_rename_and_a_failed_sync_is_reported_once()
    {
        var log = new GameLog(null, echoToConsole: false);
        // Each sync reports this error, yet the saves themselves must succeed and only the first
        // failure is logged.
        var disk = new RecordingDisk(SettingsPath, failWith: "Input/output error");
        using (SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: false, disk))
        {
            store.SetInt("Coins", 1);
            store.Flush();
            store.SetInt("Coins", 2);
            store.Flush();
            store.Flush(); // nothing new: no write, no sync
        }
        // At each sync the file already holds the new value, which shows the rename came first.
        // Just two entries mean that the third Flush and the Dispose wrote nothing.
        Assert.Equal(["1", "2"], disk.FileAtSync);
        Assert.Equal([0, 0], disk.TemporaryFilesAtSync);
        Assert.Contains("could not be synced", Assert.Single(log.Lines));
    }

    [Fact]
    public void Leftover_temporary_files_of_stopped_writers_are_removed_and_other_files_kept()
    {
        // A leftover is the plain .tmp name or .tmp- followed by digits. The name ending in -notes
        // looks similar but must stay, as must a damaged file kept aside.
        string[] leftovers = ["settings.json.tmp", "settings.json.tmp-4242", "settings.json.tmp-1"];
        string[] kept = ["settings.json.tmp-notes", "settings.json.damaged-20250101T000000Z"];
        foreach (string name in leftovers.Concat(kept)) File.WriteAllText(Path.Combine(folder, name), "{ \"ints\": { \"Coins\": 99 } }");
        var log = new GameLog(null, echoToConsole: false);

        using (SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: false))
        {
            // All the planted files hold 99, so 0 shows that none of them was taken for the
            // settings.
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 1);
        }

        string[] left = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        // The lock file remains after the store is closed, so its mere presence does not mean that
        // the folder is in use.
        Assert.Equal(new[] { "settings.json", "settings.json.damaged-20250101T000000Z", "settings.json.tmp-notes", "settings.lock" }, left);
        Assert.Empty(log.Lines);
    }

    /// <summary>Files named after the settings file (temporary, damaged), not the file itself.</summary>
    private string[] FilesBeside() =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith(SettingsStore.FileName + ".", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Parses the file itself, not through a store, so it works while a store holds the folder. A
    /// missing section or key makes the test fail with an exception.
    /// </summary>
    private int ReadBack(string key)
    {
        var text = File.ReadAllText(SettingsPath);
        var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        return root["ints"]![key]!.GetValue<int>();
    }

    /// <summary>The real disk, with each folder sync noting what the settings file holds at that moment.</summary>
    private sealed class RecordingDisk(string settingsPath, string failWith) : ISettingsDisk
    {
        public List<string> FileAtSync { get; } = [];
        public List<int> TemporaryFilesAtSync { get; } = [];

        /// <summary>
        /// Reading goes to the real disk; only the sync is replaced.
        /// </summary>
        public SettingsFileRead Read(string path, int limit) => SettingsDisk.Instance.Read(path, limit);

        /// <summary>
        /// Looks at the folder at the moment of the sync, then returns the error text, which the
        /// store takes as a failed sync; null would mean success.
        /// </summary>
        public string? SyncFolder(string folder)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsPath))!;
            FileAtSync.Add(root["ints"]!["Coins"]!.ToJsonString());
            TemporaryFilesAtSync.Add(Directory.GetFiles(folder, "settings.json.tmp*").Length);
            return failWith;
        }
    }

    /// <summary>Puts <paramref name="what"/> at <paramref name="path"/>.</summary>
    internal static void MakeInPlace(string what, string path, string scratch)
    {
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                // The file inside makes an emptied or recreated folder differ from the one made
                // here.
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case "named pipe":
                Assert.Equal(0, Run("mkfifo", path));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a folder":
                // The target lies in the test's own folder and is removed together with it.
                string target = Path.Combine(scratch, "elsewhere");
                Directory.CreateDirectory(target);
                File.CreateSymbolicLink(path, target);
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// These texts must match what DescribeEntry builds for the entries made by MakeInPlace.
    /// </summary>
    private static string DescribeEntryExpected(string what, string scratch) => what switch
    {
        "folder" => "folder holding inside",
        "named pipe" => "pipe",
        "link to /dev/zero" => "link to /dev/zero",
        _ => "link to " + Path.Combine(scratch, "elsewhere"),
    };

    /// <summary>
    /// Links are tested first because Directory.Exists follows them and would describe the target
    /// instead. An ordinary file is described by its length only, so changed content of equal
    /// length looks the same.
    /// </summary>
    internal static string DescribeEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder holding " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        return Run("test", "-p", path) == 0 ? "pipe" : "file of " + info.Length;
    }

    /// <summary>
    /// Runs a tool, waits for it to end and returns its exit code, 0 meaning success. ArgumentList
    /// passes each argument whole, so paths with spaces need no quoting.
    /// </summary>
    internal static int Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A folder that takes no new names: permission bits for a normal user; for root, the immutable flag.</summary>
[SupportedOSPlatform("linux")]
internal static class FrozenFolder
{
    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Without the write bit on the folder, names in it cannot be added, renamed or removed, while
    /// existing files stay writable. Root is not bound by these bits, hence the immutable flag. On
    /// false, whyNot holds the reason.
    /// </summary>
    public static bool Freeze(string folder, out string whyNot)
    {
        whyNot = "";
        if (!IsRoot)
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return true;
        }
        if (StoreDiskFaultTests.Run("chattr", "+i", folder) == 0) return true;
        whyNot = "running as root and chattr +i failed";
        return false;
    }

    /// <summary>
    /// Takes the same branch as Freeze, since each way of freezing has to be undone by its own
    /// counterpart.
    /// </summary>
    public static void Thaw(string folder)
    {
        if (IsRoot) StoreDiskFaultTests.Run("chattr", "-i", folder);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set and runs it when it stays null, so on Linux as a
    /// normal user nothing is assigned.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
        else if (Environment.UserName == "root")
            Skip = "Running as root, who reads any file: the read error is shown through the failing-disk test instead.";
    }
}
