using System.Text.RegularExpressions;
using Rollway.Engine;

namespace Rollway.Desktop.Tests.Services;

/// <summary>
/// The real program in a window, with the scripted pilot playing map 1 to its finish: the start and finish reports
/// reach analytics.jsonl and player.log in the data folder, and <c>--no-analytics</c> keeps them out for the run.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed partial class WindowAnalyticsTests
{
    /// <summary>
    /// How long a good run of map 1 takes, from its map file's <c>time</c> line; the pilot finishes a map within twice
    /// that, so the runs last twice that at a fixed frame time.
    /// </summary>
    private static readonly int Map1Seconds = File.ReadLines(Path.Combine(Path.GetDirectoryName(ProgramProcess.ProgramDll)!, "content", "scenes", "map1.map"))
        .Select(l => l.Trim()).Where(l => l.StartsWith("time ", StringComparison.Ordinal))
        .Select(l => int.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture)).Single();

    private static string Frames => (Map1Seconds * 2 * 60).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^<ANALY> Evento: FinishMap 1 Seconds: (\d+)$", RegexOptions.Multiline)]
    private static partial Regex FinishLine();

    private static (ProgramProcess.Result Run, string Data) Play(params string[] extra)
    {
        string data = Path.Combine(ProgramProcess.PrivateHome(), "data");
        string[] args = ["--autoplay", "--frames", Frames, "--frame-time", "0.0166667", "--size", "640x360", "--no-vsync", "--mute", "--data-dir", data, .. extra];
        ProgramProcess.Result run = ProgramProcess.Run(args, underXvfb: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return (run, data);
    }

    [XvfbFact]
    public void Map_1_played_to_its_finish_writes_its_start_and_finish_with_map_and_seconds()
    {
        (_, string data) = Play();

        AnalyticsReadBack read = AnalyticsFile.Read(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal(0, read.SkippedLines);
        // The autoplay goes on to map 2 and beyond after map 1's finish: map 1's reports come first.
        AnalyticsEvent[] custom = read.Events.Where(e => e.Kind == AnalyticsEvent.CustomKind).Take(2).ToArray();
        Assert.True(read.Events.Count(e => e.Kind == AnalyticsEvent.CustomKind) > 2, "the next map was started after map 1's finish");
        Assert.Equal(new[] { "StartMap", "FinishMap" }, custom.Select(e => e.Name));
        Assert.Equal(new[] { new KeyValuePair<string, int>("Map", 1) }, custom[0].Parameters);
        Assert.Equal("Map", custom[1].Parameters[0].Key);
        Assert.Equal(1, custom[1].Parameters[0].Value);
        Assert.Equal("Time", custom[1].Parameters[1].Key);
        int seconds = custom[1].Parameters[1].Value;
        Assert.InRange(seconds, 5, Map1Seconds * 2 - 1);
        Assert.Equal(new[] { (ProgressionStatus.Start, "1"), (ProgressionStatus.Complete, "1") },
            read.Events.Where(e => e.Kind == AnalyticsEvent.ProgressionKind).Take(2).Select(e => (e.Status!.Value, e.Progression!)));

        string log = File.ReadAllText(Path.Combine(data, "player.log"));
        Assert.Contains("<ANALY> Event: StartMap : 1\n", log, StringComparison.Ordinal);
        Match finish = FinishLine().Match(log);
        Assert.True(finish.Success, "player.log has the finish report");
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), finish.Groups[1].Value);
        Assert.Contains("<<SOCIAL>> Social.IsInitialized\n", log, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void With_no_analytics_the_same_run_writes_no_report()
    {
        (_, string data) = Play("--no-analytics");

        Assert.False(File.Exists(Path.Combine(data, "analytics.jsonl")));
        string log = File.ReadAllText(Path.Combine(data, "player.log"));
        Assert.DoesNotContain("<ANALY> Event", log, StringComparison.Ordinal);
        Assert.Contains("<ANALY> Analytics off: no reports are sent\n", log, StringComparison.Ordinal);
        Assert.Contains("<MENU> CompletedMap: 1", log, StringComparison.Ordinal); // the map was finished all the same
    }

    [Fact]
    public void The_flag_reaches_the_program_and_analytics_stay_on_without_it()
    {
        bool? off = null;
        Assert.Equal(0, ProgramCommandLine.Invoke(["--no-analytics"], o => { off = o.NoAnalytics; return 0; }, TextWriter.Null, TextWriter.Null));
        Assert.True(off);
        Assert.Equal(0, ProgramCommandLine.Invoke([], o => { off = o.NoAnalytics; return 0; }, TextWriter.Null, TextWriter.Null));
        Assert.False(off);
    }
}
