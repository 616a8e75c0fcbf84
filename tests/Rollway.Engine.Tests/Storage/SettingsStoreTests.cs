/*
 * Covers the everyday life of the settings store: saving and reopening, damaged files, leftovers
 * of an interrupted write, deletion and changes after closing. Each test works in its own
 * temporary folder and usually opens the store twice, first to write and then to see what really
 * reached the disk. The first store has to be disposed before the next is opened, because an open
 * store holds the folder and a second one could not save. Logs are kept in memory so that their
 * lines can be counted.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a new folder name and tests cannot
    /// see one another's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-settings-" + Guid.NewGuid().ToString("N"));
    private string SettingsPath => Path.Combine(folder, SettingsStore.FileName);

    public SettingsStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be removed should not turn a passed test into a failure.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Without the background writer, saving happens at Flush or Dispose, so the tests do not
    /// depend on timing.
    /// </summary>
    private SettingsStore Open(GameLog log) => SettingsStore.Open(folder, log, backgroundWrites: false);

    [Fact]
    public void Values_survive_a_restart()
    {
        var log = new GameLog(null, echoToConsole: false);
        using (SettingsStore store = Open(log))
        {
            store.SetInt("Coins", 42);
            store.SetFloat("Volume", 0.25f);
            store.SetString("MAPS", "1,5,7|9");
            // Set and deleted before anything is saved; the reopened store must not know the key.
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
        } // disposing flushes, as the program does on exit

        using SettingsStore again = Open(log);
        Assert.Equal(42, again.GetInt("Coins"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("1,5,7|9", again.GetString("MAPS"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(-1, again.GetInt("Missing", -1));
        Assert.Equal("none", again.GetString("Coins", "none")); // a key of another kind reads as its default
        Assert.Empty(log.Lines);
        // A finished save must have renamed its temporary file, so none is left.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void The_background_writer_puts_a_change_on_disk_without_a_flush()
    {
        var log = new GameLog(null, echoToConsole: false);
        using SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: true);
        store.SetInt("Coins", 7);
        // True means the change reached the disk within the limit. The file is then read while the
        // store is still open, so the save made on Dispose cannot be what wrote it.
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        Assert.Contains("\"Coins\": 7", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Each row breaks one rule, and several are valid JSON, so parsing alone is not enough to
    /// reject them.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{ \"ints\": { \"Coins\": 4",                      // cut short
        "\u0000\u0000\u0000",                              // zeros after a crash
        "[1, 2, 3]",                                       // not an object
        "{ \"ints\": { \"Coins\": \"many\" } }",          // wrong type
        "{ \"ints\": { \"Coins\": 1.5 } }",               // not a whole number
        "{ \"strings\": { \"MAPS\": null } }",            // null value
        "{ \"ints\": [1] }",                               // section of the wrong shape
        "{ \"ints\": { \"A\": 1, \"A\": 2 } }",           // the same key twice
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_log_line_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var log = new GameLog(null, echoToConsole: false);
        using SettingsStore store = Open(log);

        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Empty(store.Keys);
        string line = Assert.Single(log.Lines);
        Assert.StartsWith($"Settings file {SettingsPath} is damaged", line);
        Assert.Contains("kept aside as settings.json.damaged-", line);
        string aside = Assert.Single(Directory.GetFiles(folder, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved, not copied, which leaves the path free for the save below.
        Assert.False(File.Exists(SettingsPath));

        // New progress is stored normally from then on.
        store.SetInt("Coins", 3);
        store.Flush();
        using SettingsStore again = Open(log);
        Assert.Equal(3, again.GetInt("Coins"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_one_kept_aside()
    {
        var log = new GameLog(null, echoToConsole: false);
        // Each open moves one file aside, usually within the same second, so a name built only
        // from the time would collide. Sorting is needed because the order of a directory listing
        // is not guaranteed.
        File.WriteAllText(SettingsPath, "first");
        Open(log).Dispose();
        File.WriteAllText(SettingsPath, "second");
        Open(log).Dispose();
        string[] kept = Directory.GetFiles(folder, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void A_writer_interrupted_before_its_rename_leaves_the_old_file_whole_and_its_temporary_file_is_ignored()
    {
        var log = new GameLog(null, echoToConsole: false);
        using (SettingsStore store = Open(log))
        {
            store.SetInt("Coins", 10);
            store.Flush();
        }
        // What an interrupted write leaves behind: a partial temporary file next to the intact old one.
        File.WriteAllText(SettingsPath + ".tmp", "{ \"ints\": { \"Coins\": 99");

        using (SettingsStore store = Open(log))
        {
            Assert.Equal(10, store.GetInt("Coins"));
            // Saving again must succeed although a temporary file is already there, and must leave
            // none behind.
            store.SetInt("Coins", 11);
            store.Flush();
        }
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        using SettingsStore last = Open(log);
        Assert.Equal(11, last.GetInt("Coins"));
    }

    [Fact]
    public void Delete_all_clears_memory_and_disk()
    {
        var log = new GameLog(null, echoToConsole: false);
        using (SettingsStore store = Open(log))
        {
            store.SetInt("Coins", 5);
            store.Flush();
            // No flush follows, so it is Dispose that has to carry the deletion to disk, over the
            // 5 saved before.
            store.DeleteAll();
            Assert.False(store.HasKey("Coins"));
        }
        using SettingsStore again = Open(log);
        Assert.Empty(again.Keys);
    }

    [Fact]
    public void A_change_made_after_the_store_is_closed_is_written_at_once()
    {
        var log = new GameLog(null, echoToConsole: false);
        SettingsStore store = SettingsStore.Open(folder, log, backgroundWrites: true);
        store.Dispose();
        // The background writer has stopped by now and no Flush or second Dispose follows, so
        // SetInt itself must write.
        store.SetInt("Coins", 8);
        using SettingsStore again = Open(log);
        Assert.Equal(8, again.GetInt("Coins"));
    }
}
