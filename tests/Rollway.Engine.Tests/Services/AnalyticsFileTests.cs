/*
 * Exercises the analytics file from both ends: hosts booted on a temporary data folder write
 * events, and AnalyticsFile.Read or the raw bytes show what reached the disk. Several tests boot
 * two hosts in turn on the same folder to stand for successive runs of the game, with the file
 * damaged in between. Others lower the roll-over size, make the path unwritable or switch the
 * service off, and compare the file with the events kept in memory.
 */
using System.Text;

namespace Rollway.Engine.Tests.Services;

/// <summary>The local analytics file: appended whole lines, a torn line after a crash, the roll-over, failing writes.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder and no
    /// events leak between them.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rollway-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that can't be removed because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(dir, AnalyticsFile.FileName);
    private string PreviousPath => Path.Combine(dir, AnalyticsFile.PreviousFileName);

    private static void Start(IAnalyticsService a, int map) => a.CustomEvent("StartMap", [new("Map", map)]);

    /// <summary>
    /// Gives the map numbers in file order. Progression events are filtered out first, so they
    /// count in Events but not here.
    /// </summary>
    private static IEnumerable<int> Maps(AnalyticsReadBack read) =>
        read.Events.Where(e => e.Kind == AnalyticsEvent.CustomKind).Select(e => e.Parameters[0].Value);

    [Fact]
    public void A_torn_last_line_from_a_crash_is_skipped_and_the_next_run_appends_whole_lines_after_it()
    {
        // A first run wrote two events, then crashed in the middle of the third.
        using (HeadlessHost first = TestWorld.Boot(dataFolder: dir))
        {
            Start(first.Runtime.Services.Analytics, 1);
            first.Runtime.Services.Analytics.ProgressionEvent(ProgressionStatus.Start, "1");
        }
        string whole = File.ReadAllText(FilePath);
        // The torn text has no line break at its end, which is what makes the next append risky.
        File.AppendAllText(FilePath, "{\"time\":3.5,\"kind\":\"custom\",\"name\":\"Fini");

        AnalyticsReadBack torn = AnalyticsFile.Read(FilePath);
        Assert.Equal((2, 1), (torn.Events.Count, torn.SkippedLines));

        using (HeadlessHost second = TestWorld.Boot(dataFolder: dir))
        {
            Start(second.Runtime.Services.Analytics, 2);
            Start(second.Runtime.Services.Analytics, 3);
        }
        AnalyticsReadBack read = AnalyticsFile.Read(FilePath);
        // Had the second run written straight after the torn text, map 2 would have been swallowed
        // by the bad line. The four events are these three maps and the first run's progression
        // event.
        Assert.Equal(new[] { 1, 2, 3 }, Maps(read));
        Assert.Equal((4, 1), (read.Events.Count, read.SkippedLines));
        // The file was appended to, never rewritten: the first run's bytes are still its beginning.
        Assert.StartsWith(whole, File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are text where a number belongs, a status of "paused", a kind of "other", valid
    /// JSON that isn't an object, and NUL characters that aren't JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":1,\"kind\":\"custom\",\"name\":\"StartMap\",\"parameters\":{\"Map\":\"one\"}}")]
    [InlineData("{\"time\":1,\"kind\":\"progression\",\"status\":\"paused\",\"progression\":\"1\"}")]
    [InlineData("{\"time\":1,\"kind\":\"other\"}")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_damaged_line_anywhere_is_skipped_without_losing_the_lines_around_it(string damaged)
    {
        using (HeadlessHost host = TestWorld.Boot(dataFolder: dir)) Start(host.Runtime.Services.Analytics, 1);
        // The line break ends the damage, so exactly one line is bad and the next run starts on a
        // fresh one.
        File.AppendAllText(FilePath, damaged + "\n");
        using (HeadlessHost host = TestWorld.Boot(dataFolder: dir)) Start(host.Runtime.Services.Analytics, 2);

        AnalyticsReadBack read = AnalyticsFile.Read(FilePath);
        Assert.Equal(new[] { 1, 2 }, Maps(read));
        Assert.Equal(1, read.SkippedLines);
    }

    [Fact]
    public void Past_the_cap_the_file_rolls_over_to_the_previous_one_and_the_two_stay_small()
    {
        using HeadlessHost host = TestWorld.Boot(dataFolder: dir);
        LocalAnalytics local = host.Runtime.Services.LocalAnalytics;
        Assert.Equal(256 * 1024, local.RollOverBytes);
        // Small enough that 30 events overflow it more than once, so the oldest are dropped and
        // not just moved to the previous file.
        local.RollOverBytes = 400;
        for (int map = 1; map <= 30; map++) Start(local, map);

        long cap = local.RollOverBytes;
        Assert.InRange(new FileInfo(FilePath).Length, 1, cap);
        Assert.InRange(new FileInfo(PreviousPath).Length, 1, cap);
        int[] previous = Maps(AnalyticsFile.Read(PreviousPath)).ToArray();
        int[] current = Maps(AnalyticsFile.Read(FilePath)).ToArray();
        // The newest events, without a gap or a repeat, across the two files; the oldest have rolled away.
        int[] both = previous.Concat(current).ToArray();
        // The expected run must end at 30: with 7 events left, for example, it starts at 31 - 7 =
        // 24 and covers 24 to 30.
        Assert.Equal(Enumerable.Range(31 - both.Length, both.Length), both);
        Assert.True(both.Length < 30);
        Assert.Equal(30, current[^1]);
    }

    /// <summary>
    /// The two failures strike at different points: a folder under the file's name prevents opening
    /// it, while a full disk lets it open and then refuses the data.
    /// </summary>
    public enum Damage { FolderInItsPlace, FullDisk }

    [Theory]
    [InlineData(Damage.FolderInItsPlace)]
    [InlineData(Damage.FullDisk)]
    public void A_write_that_fails_is_one_log_line_once_and_the_events_stay_in_memory(Damage damage)
    {
        switch (damage)
        {
            case Damage.FolderInItsPlace:
                Directory.CreateDirectory(FilePath);
                break;
            case Damage.FullDisk:
                // On other systems this case returns early and passes without checking anything.
                if (!OperatingSystem.IsLinux()) return; // a device that is always full, as a disk that has no room left
                File.CreateSymbolicLink(FilePath, "/dev/full");
                break;
        }
        using HeadlessHost host = TestWorld.Boot(dataFolder: dir);
        for (int map = 1; map <= 3; map++) Start(host.Runtime.Services.Analytics, map);
        host.Step();

        // Three events fail to be written, yet exactly one matching line is allowed; none or a
        // second would fail here.
        Assert.Single(host.Log.Lines, l => l.StartsWith("Analytics events could not be written to " + FilePath, StringComparison.Ordinal));
        Assert.Equal(3, host.Runtime.Services.LocalAnalytics.Events.Count);
    }

    [Fact]
    public void Switched_off_for_a_run_nothing_is_kept_in_memory_or_written()
    {
        using HeadlessHost host = TestWorld.Boot(dataFolder: dir);
        IAnalyticsService a = host.Runtime.Services.Analytics;
        // Must come before the calls below, as each of them is expected to leave no trace.
        a.Enabled = false;
        a.InitializeProgression();
        Assert.Equal(AnalyticsResult.Off, a.CustomEvent("StartMap", [new("Map", 1)]));
        a.ProgressionEvent(ProgressionStatus.Start, "1");

        Assert.False(File.Exists(FilePath));
        Assert.Empty(host.Runtime.Services.LocalAnalytics.Events);
        Assert.Equal(0, host.Runtime.Services.LocalAnalytics.ProgressionInitializations);
    }

    [Fact]
    public void Each_event_is_one_line_of_its_own_even_with_text_that_needs_escaping()
    {
        using (HeadlessHost host = TestWorld.Boot(dataFolder: dir))
            host.Runtime.Services.Analytics.CustomEvent("Two\nlines \u00e9", [new("Map", 1)]);
        byte[] bytes = File.ReadAllBytes(FilePath);
        // Counting raw bytes works because UTF-8 never uses the line feed byte inside a longer
        // character. The single one found is the line's end, so the break in the name must have
        // been escaped.
        Assert.Equal(1, bytes.Count(b => b == (byte)'\n'));
        Assert.Equal((byte)'\n', bytes[^1]);
        Assert.Equal("Two\nlines \u00e9", AnalyticsFile.Read(FilePath).Events.Single().Name);
        Assert.DoesNotContain("\r", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }
}
