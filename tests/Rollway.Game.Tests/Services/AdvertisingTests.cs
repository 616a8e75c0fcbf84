using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Services;

/// <summary>
/// The advertising manager in the shipped game, driven by the real map controller's map starts: the interstitial's
/// pacing clock, one manager for the whole run, and the in-window ad card, which comes up only at a map start, stops
/// the game behind it and gives the game back as it was when a key or the pad closes it.
/// </summary>
public sealed class AdvertisingTests : IDisposable
{
    // Quarter-second frames add up exactly, so the clock can stand at exactly 90 seconds.
    private const float Frame = 0.25f;
    private const string Refused = "<<VITRINE>> NO SHOW - tempo minimo: 90 atual: ";

    private readonly ContentKit kit;

    public AdvertisingTests()
    {
        kit = new ContentKit();
        kit.Host.FrameTime = Frame;
        kit.Runtime.Services.LocalAds.FillRate = 1f; // every load fills, so a passed attempt always has an ad to show
        kit.Boot();
        Ads = kit.One<Advertising>();
    }

    private Advertising Ads { get; }
    private HeadlessHost Host => kit.Host;
    private ServiceCard? Card => kit.Runtime.Services.Cards.Current;
    private int Count(string line) => kit.Log.Count(l => l == line);

    /// <summary>Plays on until the manager's clock reads <paramref name="clock"/> at the next map start, then reloads the map.</summary>
    private void ReloadWithClockAt(float clock)
    {
        while (Ads.tempo_atual + Frame < clock) Host.Step();
        Assert.Equal(clock, Ads.tempo_atual + Frame * kit.Runtime.Time.TimeScale);
        int loads = kit.Runtime.Scenes.LoadCount;
        GameManager.control!.ReloadScene();
        Host.Step();
        Assert.Equal(loads + 1, kit.Runtime.Scenes.LoadCount);
    }

    /// <summary>A first passed attempt, so the clock starts again from zero behind an ad card, which is then closed.</summary>
    private void PassOnceAndClose()
    {
        ReloadWithClockAt(91f);
        Assert.NotNull(Card);
        Assert.Equal(0f, Ads.tempo_atual);
        Host.TapKey(Key.Space);
        Assert.Null(Card);
    }

    [Fact]
    public void The_first_map_start_is_refused_and_the_clock_paces_later_starts_at_60_exactly_90_and_100_seconds()
    {
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
        Assert.Contains(Refused + "0.25", kit.Log); // the boot scene's one frame
        Assert.Null(Card);

        PassOnceAndClose();
        Assert.Equal(1, Count("<<VITRINE>> Interstitial Show"));

        ReloadWithClockAt(60f);
        Assert.Contains(Refused + "60", kit.Log);
        Assert.Null(Card);
        Assert.Equal(60f, Ads.tempo_atual); // a refusal leaves the clock running

        ReloadWithClockAt(90f);
        Assert.Contains(Refused + "90", kit.Log); // exactly the threshold does not pass
        Assert.Null(Card);

        ReloadWithClockAt(100f);
        Assert.Equal(2, Count("<<VITRINE>> Interstitial Show"));
        Assert.Equal(ServiceCardKind.Interstitial, Card?.Kind);
        Assert.Equal(0f, Ads.tempo_atual);
        // Each passed attempt asks for the next interstitial at once: at start, then after both shows.
        Assert.Equal(3, Count("<<VITRINE>> Interstitial Android - " + LocalAdService.InterstitialUnit));
    }

    [Fact]
    public void Time_in_the_pause_menu_does_not_count_toward_the_next_interstitial()
    {
        PassOnceAndClose();
        kit.Advance(5f); // the ball rolls down map 1 on its own: pause while it is still in play
        Host.TapKey(Key.Escape); // the pause menu
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        float paused = Ads.tempo_atual;
        Host.Step((int)(100f / Frame));
        Assert.Equal(paused, Ads.tempo_atual);
        Host.TapKey(Key.Escape); // resume
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        ReloadWithClockAt(80f);
        Assert.Contains(Refused + "80", kit.Log);
        Assert.Null(Card);
    }

    [Fact]
    public void A_map_carrying_its_own_manager_loses_it_at_its_start_and_the_running_manager_keeps_its_clock()
    {
        using var edited = new ContentKit(copyContent: true, editContent: folder => ContentKit.EditCompiledMap(folder, 1, objects =>
            objects.Insert(0, System.Text.Json.Nodes.JsonNode.Parse(
                """{"name": "Map ads", "components": [{"type": "Advertising", "fields": {"tempo_minimo": 5}}]}"""))));
        edited.Host.FrameTime = Frame;
        edited.Boot();
        Advertising running = edited.One<Advertising>();
        Assert.Equal(90f, running.tempo_minimo); // the boot scene's manager, not the map's
        Assert.True(running.SceneObject.IsKept);
        edited.Advance(30f);
        GameManager.control!.ReloadScene();
        edited.Host.Step();
        Assert.Same(running, edited.One<Advertising>());
        Assert.Equal(30.5f, running.tempo_atual); // not reset by the reload or the copy's start
        Assert.Equal(2, edited.Log.Count(l => l == "<<VITRINE>> Destroy ! - unica instancia"));
        Assert.Single(edited.Log, l => l.StartsWith("<<VITRINE>> Android mode app: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> CloseCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (string close in new[] { "Escape", "Return", "Space", "pad" })
            foreach (bool pausedBefore in new[] { false, true })
                cases.Add(close, pausedBefore);
        return cases;
    }

    [Theory]
    [MemberData(nameof(CloseCases))]
    public void The_ad_card_stops_the_game_until_a_key_or_the_pad_closes_it_and_gives_it_back_as_it_was(string close, bool pausedBefore)
    {
        DeveloperMode.Enabled = true; // Return is also the developer reload key: closing the card must not reload
        if (pausedBefore)
        {
            ReloadWithClockAt(89f); // a fresh map, its ball in play when the clock passes 90
            kit.Advance(2f);
            Host.TapKey(Key.Escape); // the player pauses...
            Assert.Equal(0f, kit.Runtime.Time.TimeScale);
            Host.TapKey(Key.Return); // ...and reloads the map with the developer key: the game stays paused
        }
        else
        {
            ReloadWithClockAt(91f);
        }
        Assert.Equal(ServiceCardKind.Interstitial, Card?.Kind);
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);

        // Behind the card nothing moves, whatever the player holds.
        Sphere ball = kit.One<Sphere>();
        Vector3 start = ball.Transform.Position;
        int seconds = GameManager.control!.seconds;
        float clock = Ads.tempo_atual;
        Host.KeyDown(Key.Right);
        Host.Step(20);
        Assert.Equal(start, ball.Transform.Position);
        Assert.Equal(seconds, GameManager.control.seconds);
        Assert.Equal(clock, Ads.tempo_atual);
        Assert.False(GameManager.firstMove);

        int loads = kit.Runtime.Scenes.LoadCount;
        Press(close);
        Assert.Null(Card);
        Assert.Equal(pausedBefore ? 0f : 1f, kit.Runtime.Time.TimeScale);
        Assert.Equal(loads, kit.Runtime.Scenes.LoadCount);
        Assert.False(GameManager.menuControl!.menuPause!.ActiveInHierarchy); // the closing Escape did not pause
        Assert.Equal(1, Count("HandleInterstitialClosed event received"));

        Host.Step(60);
        Host.KeyUp(Key.Right);
        if (pausedBefore) Assert.Equal(start, ball.Transform.Position);
        else Assert.True(GameManager.firstMove && ball.Transform.Position != start, "the game runs again once the card is closed");
    }

    private void Press(string close)
    {
        if (close == "pad")
        {
            kit.Runtime.Input.SetDismiss(true);
            Host.Step();
            kit.Runtime.Input.SetDismiss(false);
            return;
        }
        Host.TapKey(Enum.Parse<Key>(close));
    }

    [Fact]
    public void Shows_asked_for_while_the_ball_is_in_play_wait_for_the_next_map_start()
    {
        ReloadWithClockAt(91f);
        Host.TapKey(Key.Space); // the map start's ad
        kit.Advance(2f);
        Host.KeyDown(Key.Right); // the ball is steered
        Host.Step(4);
        Host.KeyUp(Key.Right);
        Assert.True(GameManager.firstMove);
        kit.Advance(93f);
        Assert.True(Ads.tempo_atual > 95f);

        Ads.ShowInterstitial();
        Ads.ShowRewardBasedVideo();
        Host.Step();
        Assert.Null(Card);
        Assert.Equal(1, Count("<<VITRINE>> Interstitial held until the next map start: the ball is in play"));
        Assert.Equal(1, Count("<<VITRINE>> Rewarded video held until the next map start: the ball is in play"));
        Assert.True(Ads.tempo_atual > 95f, "a held attempt leaves the clock running");

        GameManager.control!.ReloadScene(); // the first-move flag is still the last map's when the controller asks
        Host.Step();
        Assert.Equal(ServiceCardKind.RewardedVideo, Card?.Kind);
        Assert.Equal(1, kit.Runtime.Services.Cards.Waiting); // the paced interstitial behind it
    }

    [Fact]
    public void A_watched_rewarded_video_only_writes_its_log_lines_and_the_game_waits_behind_both_cards()
    {
        // The player steers the ball off its start and lets it roll on down the track.
        Host.SetGamepad(new Vector2(0f, 1f));
        Host.Step();
        Host.SetGamepad(Vector2.Zero);
        kit.Advance(91f);
        Ads.ShowRewardBasedVideo(); // map 1's ball is in play: held
        ReloadWithClockAt(Ads.tempo_atual + Frame);
        Assert.Equal(ServiceCardKind.RewardedVideo, Card?.Kind);
        int coins = GameManager.coins, stored = kit.Runtime.Settings.GetInt("Coins", -1);
        Host.Step((int)(6f / Frame)); // watched to its end
        Host.TapKey(Key.Escape);
        Assert.Equal(ServiceCardKind.Interstitial, Card?.Kind);
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        Host.TapKey(Key.Escape);
        Assert.Null(Card);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        string[] expected =
        [
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoRewarded event received for 1 reward",
            " !!!!!! REAWARDED OK - FREE IT HERE!",
            "HandleRewardBasedVideoClosed event received",
        ];
        Assert.Equal(expected, kit.Log.Where(l => (l.StartsWith("HandleRewardBasedVideo", StringComparison.Ordinal)
            && !l.StartsWith("HandleRewardBasedVideoLoaded", StringComparison.Ordinal)) || l.StartsWith(" !!!", StringComparison.Ordinal)));
        Assert.Equal((coins, stored), (GameManager.coins, kit.Runtime.Settings.GetInt("Coins", -1)));
        Host.Step((int)(2f / Frame));
        Assert.Equal(2, Count("HandleRewardBasedVideoLoaded event received")); // the next video, asked for at the show
    }

    public void Dispose() => kit.Dispose();
}
