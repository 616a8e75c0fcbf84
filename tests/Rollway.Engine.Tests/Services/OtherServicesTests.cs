/*
 * Drives a headless host's analytics, review and social services through their interfaces, then
 * checks the outcome on the local implementations behind them or in the file the analytics writes.
 * Every test boots a host of its own, so no events, cards or counters carry over. An outcome a
 * test wants to force is set on the local service before the call that meets it. Review and social
 * results arrive as the host is stepped, so the steps taken before an assertion are part of what
 * is checked.
 */
using System.Text.Json;

namespace Rollway.Engine.Tests.Services;

public class OtherServicesTests
{
    [Fact]
    public void Analytics_appends_one_json_line_per_event_in_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The host is disposed before the file is read below, so the check does not hang on
            // when lines reach the disk while it runs.
            using (HeadlessHost host = TestWorld.Boot(dataFolder: dir))
            {
                IAnalyticsService a = host.Runtime.Services.Analytics;
                a.CustomEvent("FailedMap", new Dictionary<string, int> { ["Map"] = 5, ["Time"] = 37 });
                a.ProgressionEvent(ProgressionStatus.Fail, "5");
                // Written raw, the newline in this name would split the event over two lines and
                // upset both the line count and the parsing.
                a.CustomEvent("Say \"hi\"\n", new Dictionary<string, int>());
                // An empty name is refused and leaves no line, so these four calls make three
                // lines.
                Assert.Equal(AnalyticsResult.InvalidName, a.CustomEvent("", new Dictionary<string, int>()));
            }
            string[] lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            Assert.Equal(3, lines.Length);
            using JsonDocument first = JsonDocument.Parse(lines[0]);
            Assert.Equal("FailedMap", first.RootElement.GetProperty("name").GetString());
            var ps = first.RootElement.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).ToArray();
            Assert.Equal(new[] { ("Map", 5), ("Time", 37) }, ps);
            using JsonDocument second = JsonDocument.Parse(lines[1]);
            Assert.Equal("fail", second.RootElement.GetProperty("status").GetString());
            Assert.Equal("5", second.RootElement.GetProperty("progression").GetString());
            using JsonDocument third = JsonDocument.Parse(lines[2]);
            Assert.Equal("Say \"hi\"\n", third.RootElement.GetProperty("name").GetString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Analytics_without_a_data_folder_keeps_events_in_memory()
    {
        using HeadlessHost host = TestWorld.Boot();
        host.Runtime.Services.Analytics.CustomEvent("StartMap", new Dictionary<string, int> { ["Map"] = 1 });
        host.Runtime.Services.Analytics.InitializeProgression();
        host.Runtime.Services.Analytics.InitializeProgression();
        // Progression initialisations go to a counter of their own, so the two calls above add no
        // event.
        Assert.Single(host.Runtime.Services.LocalAnalytics.Events);
        Assert.Null(host.Runtime.Services.LocalAnalytics.FilePath);
        Assert.Equal(2, host.Runtime.Services.LocalAnalytics.ProgressionInitializations);
    }

    private sealed class ReviewFlow : Component
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Each yield hands the operation to the routine's runner, and Error is read only once the
        /// routine resumes. A failed request ends it before any launch, so a finished run leaves
        /// exactly one entry in Steps.
        /// </summary>
        public System.Collections.IEnumerator Run()
        {
            IReviewClient client = Runtime.Services.Review.CreateClient();
            ReviewOperation<ReviewFlowInfo> request = client.RequestReviewFlow();
            yield return request;
            if (request.Error != ReviewErrorCode.NoError) { Steps.Add("prepare " + request.Error); yield break; }
            ReviewOperation launch = client.LaunchReviewFlow(request.Result!);
            yield return launch;
            Steps.Add("launch " + launch.Error);
        }
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, "launch NoError", true)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, "prepare ErrorRequestingFlow", false)]
    [InlineData(ReviewErrorCode.StoreNotFound, ReviewErrorCode.NoError, "prepare StoreNotFound", false)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, "launch ErrorLaunchingFlow", false)]
    public void Review_flow_completes_in_two_steps_and_shows_a_rating_card(ReviewErrorCode request, ReviewErrorCode launch, string outcome, bool card)
    {
        using HeadlessHost host = TestWorld.Boot();
        host.Runtime.Services.LocalReview.RequestResult = request;
        host.Runtime.Services.LocalReview.LaunchResult = launch;
        ReviewFlow flow = host.Runtime.CreateObject("review").AddComponent<ReviewFlow>();
        flow.StartRoutine(flow.Run());
        // Two frames must not be enough to finish even the request; the half second after them has
        // to cover both operations.
        host.Step(2);
        Assert.Empty(flow.Steps);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { outcome }, flow.Steps);
        ServiceCard? shown = host.Runtime.Services.Cards.Current;
        // With no card up, shown is null and the comparison gives false, so this line covers both
        // outcomes.
        Assert.Equal(card, shown?.Kind == ServiceCardKind.Rating);
        if (!card) return;
        // The player taps the fourth star.
        ServiceCardLayout layout = ServiceCard.GetLayout(1280, 720);
        TestWorld.Tap(host, layout.Star(3).Center);
        Assert.Null(host.Runtime.Services.Cards.Current);
        Assert.Equal(4, host.Runtime.Services.LocalReview.LastRating);
    }

    [Theory]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 0)]
    public void Social_start_up_initialises_in_a_frame_and_counts_activations(bool fail, bool initialised, int activations)
    {
        using HeadlessHost host = TestWorld.Boot();
        host.Runtime.Services.LocalSocial.FailInitialization = fail;
        ISocialService social = host.Runtime.Services.Social;
        bool? seen = null;
        // The callback has to run on failure too: seen starts as null and must become false. On
        // success it activates once and the call after the step adds another, 2 in all; the failed
        // case stays at 0.
        social.Initialize(() => { seen = social.IsInitialized; if (social.IsInitialized) social.ActivateApp(); });
        social.ActivateApp(); // before initialisation: not counted
        host.Step();
        social.ActivateApp();
        Assert.Equal(initialised, seen);
        Assert.Equal(activations, host.Runtime.Services.LocalSocial.Activations);
    }
}
