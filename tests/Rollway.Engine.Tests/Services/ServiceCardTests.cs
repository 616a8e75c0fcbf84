namespace Rollway.Engine.Tests.Services;

/// <summary>
/// Cards over the game: an ad card stops game time while it is up and gives back the time scale the game had, the
/// close keys and the pad's close button close it without reaching anything behind it, and a rewarded video asked
/// for while one is on screen loads once that one closes.
/// </summary>
public class ServiceCardTests
{
    /// <summary>Counts the presses of the close keys it sees in its frame hook, as the game's menu keys would.</summary>
    private sealed class KeyWatcher : Component
    {
        public int Escapes, Returns, Spaces;

        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Escape)) Escapes++;
            if (Input.GetKeyDown(Key.Return)) Returns++;
            if (Input.GetKeyDown(Key.Space)) Spaces++;
        }
    }

    private static HeadlessHost Host(bool pauseWhileShowing)
    {
        var hub = new ServiceHub(seed: 1);
        hub.LocalAds.FillRate = 1f;
        hub.LocalAds.LoadDelaySeconds = 0.5f;
        hub.LocalAds.PauseAppWhileShowing = pauseWhileShowing;
        HeadlessHost host = TestWorld.Boot(services: hub);
        host.FrameTime = 0.1f;
        return host;
    }

    private static IAd LoadedInterstitial(HeadlessHost host)
    {
        IAd ad = host.Runtime.Services.Ads.CreateInterstitial(LocalAdService.InterstitialUnit);
        ad.Load(AdRequest.CreateEmpty());
        host.Step(6);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)] // the player had paused: the game stays paused after the card
    [InlineData(1f, false)] // without the pause option the game runs on behind the card
    public void An_ad_card_stops_game_time_and_gives_back_the_scale_the_game_had(float scale, bool pauses)
    {
        using HeadlessHost host = Host(pauses);
        IAd ad = LoadedInterstitial(host);
        GameTime time = host.Runtime.Time;
        time.TimeScale = scale;
        ad.Show();
        Assert.Equal(pauses ? 0f : scale, time.TimeScale);
        double before = time.Time;
        host.Step(10);
        Assert.Equal(pauses ? 0.0 : 10 * 0.1 * scale, time.Time - before, 4);
        Assert.True(host.Runtime.Services.Cards.Current!.ShownSeconds >= 0.99f, "the card counts real time");
        host.Runtime.Services.Cards.CloseCurrent();
        Assert.Equal(scale, time.TimeScale);
    }

    [Fact]
    public void Two_ad_cards_in_a_row_hold_game_time_until_the_last_one_closes()
    {
        using HeadlessHost host = Host(pauseWhileShowing: true);
        IAd first = LoadedInterstitial(host), second = LoadedInterstitial(host);
        host.Runtime.Time.TimeScale = 0.75f;
        first.Show();
        second.Show();
        ServiceCards cards = host.Runtime.Services.Cards;
        Assert.Equal(1, cards.Waiting);
        cards.CloseCurrent();
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        cards.CloseCurrent();
        Assert.Equal(0.75f, host.Runtime.Time.TimeScale);
    }

    public static TheoryData<string> CloseInputs() => new() { "Escape", "Return", "Space", "pad" };

    [Theory]
    [MemberData(nameof(CloseInputs))]
    public void A_close_key_or_the_pads_close_button_closes_the_card_and_nothing_behind_it_sees_the_press(string input)
    {
        using HeadlessHost host = Host(pauseWhileShowing: true);
        KeyWatcher watcher = host.Runtime.CreateObject("keys").AddComponent<KeyWatcher>();
        IAd ad = LoadedInterstitial(host);
        int closed = 0;
        ad.Closed += () => closed++;
        ad.Show();
        host.Step(3);
        Press(host, input);
        Assert.Null(host.Runtime.Services.Cards.Current);
        Assert.Equal(1, closed);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal((0, 0, 0), (watcher.Escapes, watcher.Returns, watcher.Spaces));
        // With no card up, the same press reaches the game again.
        Press(host, input);
        Assert.Equal(input == "pad" ? 0 : 1, watcher.Escapes + watcher.Returns + watcher.Spaces);
    }

    private static void Press(HeadlessHost host, string input)
    {
        if (input == "pad")
        {
            host.Runtime.Input.SetDismiss(true);
            host.Step();
            host.Runtime.Input.SetDismiss(false);
            host.Step();
            return;
        }
        host.TapKey(Enum.Parse<Key>(input));
        host.Step();
    }

    [Fact]
    public void A_rewarded_video_asked_for_while_one_is_on_screen_loads_once_that_one_closes()
    {
        using HeadlessHost host = Host(pauseWhileShowing: true);
        IRewardedVideo video = host.Runtime.Services.Ads.RewardedVideo;
        video.Load(AdRequest.CreateEmpty(), LocalAdService.RewardedUnit);
        host.Step(6);
        video.Show();
        video.Load(AdRequest.CreateEmpty(), LocalAdService.RewardedUnit);
        host.Step(6);
        Assert.Equal(AdState.Showing, video.State);
        host.Runtime.Services.Cards.CloseCurrent();
        Assert.Equal(AdState.Loading, video.State);
        host.Step(6);
        Assert.True(video.IsLoaded);
    }
}
