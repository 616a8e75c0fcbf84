/*
 * Plays maps through the shipped game and compares the analytics events read back from the data
 * folder with expected lists, so that order, parameters and seconds are all checked together. Each
 * test boots a kit, drives the map controller by play or by direct calls, then turns events into
 * short strings with Describe. FileEvents reads the file and ReportLines the matching log lines.
 * Two further tests cover the off switch, set before the boot or in the middle of a map.
 */
using Rollway.Engine;
using Rollway.Game.Tests.Menus;

namespace Rollway.Game.Tests.Services;

/// <summary>The analytics reports as the shipped game sends them, read back from analytics.jsonl in the data folder.</summary>
public class AnalyticsReportTests
{
    /// <summary>
    /// A custom event becomes its name and parameters, such as "FailedMap(Map=1,Time=7)", and a
    /// progression event its status and progression, such as "Fail 1". Plain strings let one list
    /// comparison cover both kinds and their order.
    /// </summary>
    private static string Describe(AnalyticsEvent e) => e.Kind == AnalyticsEvent.CustomKind
        ? e.Name + "(" + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)) + ")"
        : e.Status + " " + e.Progression;

    private static List<string> FileEvents(ShippedMapKit kit)
    {
        // A line the reader had to skip fails the test here, rather than showing up later as a
        // missing event.
        AnalyticsReadBack read = AnalyticsFile.Read(Path.Combine(kit.Kit.DataFolder, "analytics.jsonl"));
        Assert.Equal(0, read.SkippedLines);
        return read.Events.Select(Describe).ToList();
    }

    private static List<string> ReportLines(ShippedMapKit kit) =>
        kit.Kit.Log.Where(l => l.StartsWith("<ANALY> ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Start_the_fourth_loss_a_skip_and_a_finish_reach_the_file_in_order_with_their_seconds()
    {
        using var kit = new ShippedMapKit(storedCoins: 10);
        ControlBalls map1 = kit.Kit.One<ControlBalls>();

        int lostAt = kit.LoseFourBalls();
        Assert.Equal(ControlBalls.Mode.lose, map1.mode);
        Assert.True(lostAt >= 3, $"the four falls took some seconds of play ({lostAt})");
        kit.Kit.Advance(2.5f);
        // Read before the button is pressed, because the skip loads map 2. The next assertion also
        // shows that the seconds go on counting after the map is lost.
        int skippedAt = map1.seconds;
        Assert.True(skippedAt > lostAt);
        kit.PressButton("MenuLose/Card/ButtonSkip");
        kit.Host.Step();
        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);

        ControlBalls map2 = kit.Kit.One<ControlBalls>();
        kit.Kit.Advance(3.2f);
        Sphere ball = kit.Kit.One<Sphere>();
        SceneObject volume = kit.Runtime.FindByName("FinishLine/FinishVolume")!;
        ball.Transform.Position = volume.Transform.Position;
        ball.GetComponent<RigidBody>()!.Velocity = System.Numerics.Vector3.Zero;
        kit.StepUntil(() => map2.mode == ControlBalls.Mode.finished, 2f, "the ball reached map 2's finish");
        int finishedAt = map2.finishSeconds;
        // 3.2 seconds are played, then up to 2 more may pass before the finish is taken; in whole
        // seconds, 3 or 4 is accepted.
        Assert.InRange(finishedAt, 3, 4);

        // Start, fail and finish each give a custom event followed by a progression event; the
        // skip gives the custom event alone.
        Assert.Equal(new[]
        {
            "StartMap(Map=1)", "Start 1",
            $"FailedMap(Map=1,Time={lostAt})", "Fail 1",
            $"SkipMap(Map=1,Time={skippedAt})",
            "StartMap(Map=2)", "Start 2",
            $"FinishMap(Map=2,Time={finishedAt})", "Complete 2",
        }, FileEvents(kit));
        Assert.Equal(new[]
        {
            "<ANALY> Event: StartMap : 1",
            $"<ANALY> Evento: FailedMap 1 Seconds: {lostAt}",
            $"<ANALY> Evento: SkipMap 1 Seconds: {skippedAt}",
            "<ANALY> Event: StartMap : 2",
            $"<ANALY> Evento: FinishMap 2 Seconds: {finishedAt}",
        }, ReportLines(kit));
        // The same events went to the service in memory: the file holds nothing more and nothing less.
        Assert.Equal(FileEvents(kit), kit.Runtime.Services.LocalAnalytics.Events.Select(Describe));
    }

    [Fact]
    public void A_second_finish_and_further_falls_after_a_finish_send_no_second_completion()
    {
        using var kit = new ShippedMapKit();
        kit.Kit.Advance(1.5f);
        kit.SendBallIntoFinish();
        ControlBalls control = kit.Kit.One<ControlBalls>();
        kit.StepUntil(() => control.mode == ControlBalls.Mode.finished, 2f, "the ball reached the finish");
        // The map is already finished, so this direct call stands for a second arrival at the
        // finish.
        control.FinishedMap();
        kit.Kit.Advance(0.5f);

        Assert.Equal(1, control.finishSeconds);
        Assert.Equal(new[] { "StartMap(Map=1)", "Start 1", "FinishMap(Map=1,Time=1)", "Complete 1" }, FileEvents(kit));
    }

    public enum Switch { Unset, StoredOn, StoredOff, RunOff, StoredTextValue }

    [Theory]
    [InlineData(Switch.Unset, true)]          // a settings file from before the option
    [InlineData(Switch.StoredOn, true)]
    [InlineData(Switch.StoredTextValue, true)] // an edited file: not the 0 that turns it off
    [InlineData(Switch.StoredOff, false)]
    [InlineData(Switch.RunOff, false)]         // what --no-analytics does for one run
    public void The_stored_option_and_the_run_switch_decide_whether_anything_is_reported(Switch how, bool reported)
    {
        // RunOff takes the default arm and passes null, so what turns reports off there is the
        // Enabled flag, not a stored value.
        string? settingsFile = how switch
        {
            Switch.Unset => "{\"ints\": {\"Coins\": 5, \"LastMap\": 1}, \"strings\": {\"MAPS\": \"100\"}}",
            Switch.StoredOn => "{\"ints\": {\"Analytics\": 1}}",
            Switch.StoredOff => "{\"ints\": {\"Analytics\": 0}}",
            Switch.StoredTextValue => "{\"strings\": {\"Analytics\": \"no\"}}",
            _ => null,
        };
        using var content = new Content.ContentKit(settingsFile: settingsFile);
        // Must come before Boot, which starts map 1 and with it the first reports.
        if (how == Switch.RunOff) content.Runtime.Services.Analytics.Enabled = false;
        content.Boot();
        ControlBalls control = content.One<ControlBalls>();
        control.FinishedMap();
        control.BallOut(); control.BallOut(); control.BallOut(); control.BallOut();
        content.Host.Step();

        string file = Path.Combine(content.DataFolder, "analytics.jsonl");
        Assert.Equal(reported, File.Exists(file));
        // This prefix matches both "Event:" and "Evento:" lines, so start, finish and the fourth
        // fall add up to 3, with two file events behind each line, 6 in all.
        int reports = content.Log.Count(l => l.StartsWith("<ANALY> Event", StringComparison.Ordinal));
        Assert.Equal(reported ? 3 : 0, reports);
        Assert.Equal(reported ? 0 : 1, content.Log.Count(l => l == "<ANALY> Analytics off: no reports are sent"));
        Assert.Equal(reported ? 1 : 0, content.Runtime.Services.LocalAnalytics.ProgressionInitializations);
        if (reported) Assert.Equal(6, AnalyticsFile.Read(file).Events.Count);
    }

    [Fact]
    public void Turning_the_option_off_in_play_stops_the_reports_at_once()
    {
        using var kit = new ShippedMapKit();
        StoredProgress.SaveAnalytics(kit.Host.Settings, on: false);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, kit.Host.Settings.GetInt("Analytics", -1));
        kit.SendBallIntoFinish();
        ControlBalls control = kit.Kit.One<ControlBalls>();
        kit.StepUntil(() => control.mode == ControlBalls.Mode.finished, 2f, "the ball reached the finish");

        // The two start events were written before the option changed and stay in the file; the
        // finish adds nothing.
        Assert.Equal(new[] { "StartMap(Map=1)", "Start 1" }, FileEvents(kit));
    }
}
