/*
 * Drives the local ad service through a headless host whose clock moves only when a test steps it.
 * The shared Host helper fixes the seed, the load delay and the frame time, so outcomes and the
 * number of frames to wait are exact. Tests follow an ad from load to show to close, recording its
 * events in a list to check their order as well as their number. Shown ads appear as service
 * cards, which the tests close by a tap or directly.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Services;

public class AdServiceTests
{
    /// <summary>
    /// A one second delay at 0.25 seconds a frame makes a load finish on the fourth step. The step
    /// counts in the tests rest on these two numbers, so change them together.
    /// </summary>
    private static HeadlessHost Host(float fillRate)
    {
        var hub = new ServiceHub(seed: 1);
        hub.LocalAds.FillRate = fillRate;
        hub.LocalAds.LoadDelaySeconds = 1f;
        HeadlessHost host = TestWorld.Boot(services: hub);
        host.FrameTime = 0.25f;
        return host;
    }

    [Fact]
    public void A_load_completes_after_the_delay_and_fill_rate_decides_the_outcome()
    {
        using HeadlessHost full = Host(1f), empty = Host(0f);
        var events = new List<string>();
        IAd ad = full.Runtime.Services.Ads.CreateInterstitial("inter-unit");
        ad.Loaded += () => events.Add("loaded");
        IAd none = empty.Runtime.Services.Ads.CreateInterstitial("inter-unit");
        none.FailedToLoad += m => events.Add("failed: " + m);
        ad.Load(AdRequest.CreateEmpty());
        none.Load(AdRequest.CreateEmpty());
        // Three steps reach 0.75 seconds, still short of the delay, so neither ad may have
        // reported anything.
        full.Step(3);
        empty.Step(3);
        Assert.Equal(AdState.Loading, ad.State);
        Assert.Empty(events);
        // The fourth step reaches 1.0 second. The full host is stepped first, which is why
        // "loaded" comes before "failed" in the shared list.
        full.Step();
        empty.Step();
        Assert.True(ad.IsLoaded);
        Assert.Equal(AdState.Failed, none.State);
        Assert.Equal(new[] { "loaded", "failed: No fill" }, events);
    }

    [Fact]
    public void Fill_rate_is_honoured_over_many_loads_and_repeats_with_the_seed()
    {
        // Builds a new host with the same seed on each call, so two calls must draw the same
        // outcomes.
        int Filled()
        {
            using HeadlessHost host = Host(0.3f);
            var ads = Enumerable.Range(0, 200).Select(_ => host.Runtime.Services.Ads.CreateInterstitial("u")).ToList();
            foreach (IAd a in ads) a.Load(AdRequest.CreateEmpty());
            host.Step(5);
            return ads.Count(a => a.IsLoaded);
        }
        int first = Filled();
        // The expected count is 200 x 0.3 = 60. The range leaves about three standard deviations
        // (roughly 6.5 each) on both sides, so a change of seed should rarely break it.
        Assert.InRange(first, 40, 80);
        Assert.Equal(first, Filled());
    }

    [Fact]
    public void A_shown_interstitial_is_a_card_that_takes_the_pointer_until_closed()
    {
        using HeadlessHost host = Host(1f);
        SceneObject canvas = TestWorld.Canvas(host);
        var layout = ServiceCard.GetLayout(1280, 720);
        // The button sits exactly beneath the card's close button, so one tap point can test both.
        // The layout size must match the host's screen for the taps to land.
        Button under = TestWorld.ButtonAt(host, canvas, "under", layout.Close.Center, new Vector2(100, 100));
        int clicks = 0;
        under.Clicked += () => clicks++;
        var events = new List<string>();
        IAd ad = host.Runtime.Services.Ads.CreateInterstitial("u");
        ad.Opening += () => events.Add("opening");
        ad.Closed += () => events.Add("closed");
        ad.Load(AdRequest.CreateEmpty());
        host.Step(4);
        ad.Show();
        Assert.Equal(ServiceCardKind.Interstitial, host.Runtime.Services.Cards.Current?.Kind);
        TestWorld.Tap(host, layout.Panel.Center); // on the card but not its close button: nothing happens
        Assert.NotNull(host.Runtime.Services.Cards.Current);
        TestWorld.Tap(host, layout.Close.Center);
        Assert.Null(host.Runtime.Services.Cards.Current);
        Assert.Equal(new[] { "opening", "closed" }, events);
        // The tap that closed the card must not also reach the button under it.
        Assert.Equal(0, clicks);
        Assert.False(ad.IsLoaded); // an interstitial is shown once
        // The same point now clicks the button, which proves that the zero above came from the
        // card and not from a misplaced button.
        TestWorld.Tap(host, layout.Close.Center);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(6f, true)]
    public void Rewarded_video_rewards_only_when_watched_long_enough(float watchSeconds, bool rewarded)
    {
        using HeadlessHost host = Host(1f);
        IRewardedVideo video = host.Runtime.Services.Ads.RewardedVideo;
        var events = new List<string>();
        video.Opening += () => events.Add("opening");
        video.Started += () => events.Add("started");
        video.Rewarded += r => events.Add($"rewarded {r.Amount} {r.Type}");
        video.Closed += () => events.Add("closed");
        video.Load(AdRequest.CreateEmpty(), "reward-unit");
        host.Step(4);
        Assert.True(video.IsLoaded);
        video.Show();
        // The reward falls due somewhere between the two cases: 2 seconds is too short and 6 is
        // enough. Closing the card then ends the video either way, and the reward must come before
        // "closed".
        host.StepSeconds(watchSeconds);
        host.Runtime.Services.Cards.CloseCurrent();
        var expected = new List<string> { "opening", "started" };
        if (rewarded) expected.Add("rewarded 1 reward");
        expected.Add("closed");
        Assert.Equal(expected, events);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void Banner_shows_once_loaded_and_destroy_removes_it_and_cancels_a_load()
    {
        using HeadlessHost host = Host(1f);
        LocalAdService ads = host.Runtime.Services.LocalAds;
        IAd banner = ads.CreateBanner("banner-unit", AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        banner.Load(AdRequest.CreateEmpty());
        host.Step(4);
        Assert.Same(banner, ads.VisibleBanner);
        banner.Destroy();
        Assert.Null(ads.VisibleBanner);
        IAd second = ads.CreateBanner("banner-unit", AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        int loaded = 0;
        second.Loaded += () => loaded++;
        second.Load(AdRequest.CreateEmpty());
        // Destroyed while its load is still pending; the eight steps that follow cover 2 seconds,
        // twice the delay, so a load that survived would have shown up.
        second.Destroy();
        host.Step(8);
        Assert.Equal(0, loaded);
        Assert.Null(ads.VisibleBanner);
    }

    [Fact]
    public void Initialisation_completes_on_the_main_thread_in_a_frame_and_a_failing_handler_is_logged()
    {
        using HeadlessHost host = Host(1f);
        bool done = false;
        host.Runtime.Services.Ads.Initialize(() => done = true);
        // The callback must not run inside Initialize itself, only in the next frame.
        Assert.False(done);
        host.Step();
        Assert.True(done && host.Runtime.Services.Ads.IsInitialized);
        IAd ad = host.Runtime.Services.Ads.CreateInterstitial("u");
        ad.Loaded += () => throw new InvalidOperationException("handler bug");
        ad.Load(AdRequest.CreateEmpty());
        // The handler throws during one of these steps. Step has to return normally for the test
        // to reach the log check.
        host.Step(5);
        Assert.Contains(host.Log.Lines, l => l.Contains("handler bug"));
    }
}
