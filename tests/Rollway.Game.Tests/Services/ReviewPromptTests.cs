using Rollway.Engine;
using Rollway.Game.Tests.Menus;

namespace Rollway.Game.Tests.Services;

/// <summary>
/// The review request through the shipped game: the prompt the boot scene keeps counts play, the real map controller
/// asks it at the finish, and the local review service answers with its rating card. The card may cover the finish
/// panel or the map list, never a map in play.
/// </summary>
public sealed class ReviewPromptTests
{
    private const string Tag = "<<REVIEW>> ";

    [Theory]
    [InlineData(179, false)]
    [InlineData(180, true)]
    public void A_finish_asks_for_a_review_only_after_180_counted_seconds_and_the_card_waits_for_the_finish_panel(int counted, bool asks)
    {
        using ShippedMapKit map = Boot();
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        LocalReviewService review = map.Runtime.Services.LocalReview;
        PlayUntilCounted(map, prompt, counted);

        Finish(map);
        Assert.Equal(asks ? 0 : counted, prompt.secondsPlaying);
        Assert.Equal(asks ? 1 : 0, review.ClientsCreated);
        string first = asks
            ? Tag + "=> REQUEST REVIEW time: 180 minTime: 180"
            : Tag + "ASK REVIEW - NO time: 179 minTime: 180";
        Assert.Equal(new[] { first }, ReviewLines(map));

        // The first step completes before the finish panel is up (0.3 s against 0.5 s): the card waits for the panel.
        bool cardSeen = false;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            map.Host.Step();
            if (!RatingCardUp(map)) continue;
            Assert.True(ShippedMapKit.IsOn(map.Menu.menuFinished), "the rating card shows only over the finish panel");
            cardSeen = true;
        }
        Assert.Equal(asks, cardSeen);
        Assert.Equal(asks ? 1 : 0, review.FlowsLaunched);
        if (!asks)
        {
            Assert.Equal(new[] { first }, ReviewLines(map));
            return;
        }
        Assert.Equal(new[] { first, Tag + "RequestReview : NoError" }, ReviewLines(map));
        Assert.Equal(ServiceCardKind.Rating, map.Runtime.Services.Cards.Current!.Kind);
        Tap(map, ServiceCard.GetLayout(1280, 720).Star(4).Center);
        Assert.Null(map.Runtime.Services.Cards.Current);
        Assert.Equal(5, review.LastRating);
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, "PrepareReview : ERROR : ErrorRequestingFlow")]
    [InlineData(ReviewErrorCode.StoreNotFound, ReviewErrorCode.NoError, "PrepareReview : ERROR : StoreNotFound")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, "RequestReview : ERROR : ErrorLaunchingFlow")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.StoreNotFound, "RequestReview : ERROR : StoreNotFound")]
    public void A_failed_step_is_logged_by_its_code_shows_no_card_and_the_count_goes_on_from_zero(
        ReviewErrorCode request, ReviewErrorCode launch, string outcome)
    {
        using ShippedMapKit map = Boot();
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        LocalReviewService review = map.Runtime.Services.LocalReview;
        review.RequestResult = request;
        review.LaunchResult = launch;
        PlayUntilCounted(map, prompt, 180);

        Finish(map);
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            map.Host.Step();
            Assert.False(RatingCardUp(map));
        }

        Assert.Equal(new[] { Tag + "=> REQUEST REVIEW time: 180 minTime: 180", Tag + outcome }, ReviewLines(map));
        Assert.Equal(0, review.FlowsLaunched);
        Assert.InRange(prompt.secondsPlaying, 2, 3); // counted from 0 again at the request, nothing retried
        Assert.Equal(1, review.ClientsCreated);
    }

    /// <summary>A review service that reports a prepared flow without handing over its handle.</summary>
    private sealed class HandlelessReview : IReviewService, IReviewClient
    {
        public int Launches;
        public IReviewClient CreateClient() => this;

        public ReviewOperation<ReviewFlowInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewFlowInfo>();
            op.Complete();
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewFlowInfo info)
        {
            Launches++;
            var op = new ReviewOperation();
            op.Complete();
            return op;
        }
    }

    [Fact]
    public void A_first_step_that_reports_success_without_a_handle_is_a_failed_first_step()
    {
        using ShippedMapKit map = Boot();
        var service = new HandlelessReview();
        map.Runtime.Services.Review = service;
        PlayUntilCounted(map, map.Kit.One<ReviewPrompt>(), 180);
        Finish(map);
        map.Host.Step(60);

        Assert.Equal(new[] { Tag + "=> REQUEST REVIEW time: 180 minTime: 180", Tag + "PrepareReview : ERROR : ErrorRequestingFlow" },
            ReviewLines(map));
        Assert.Equal(0, service.Launches);
    }

    /// <summary>
    /// The player leaves the finish panel (buttons by their path under the rig's menus, "Escape" for the key) before
    /// the first step completes. Over the map list the card shows when the map is finished or the game paused; over
    /// a map in play it is dropped, the map list in front of a rolling ball included.
    /// </summary>
    [Theory]
    [InlineData("MenuFinished/Card/ButtonNextFinish", false)]
    [InlineData("MenuFinished/Card/ButtonsFinish/ButtonRetry", false)]
    [InlineData("MenuFinished/Card/ButtonsFinish/ButtonMaps", true)]
    [InlineData("MenuFinished/Card/ButtonsFinish/ButtonRetry MenuStart/ButtonMaps", false)]
    [InlineData("MenuFinished/Card/ButtonsFinish/ButtonRetry Escape MenuPause/Card/ButtonMaps", true)]
    public void A_slow_first_step_shows_its_card_over_the_map_list_and_drops_it_over_a_map_in_play(string moves, bool shown)
    {
        using ShippedMapKit map = Boot();
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        LocalReviewService review = map.Runtime.Services.LocalReview;
        review.RequestDelaySeconds = 5f; // a store slower than the finish sequence
        PlayUntilCounted(map, prompt, 180);
        Finish(map);
        double asked = map.Runtime.Time.UnscaledTime;
        map.StepUntil(() => ShippedMapKit.IsOn(map.Menu.buttonNextFinish), 5f, "the finish sequence ended");

        foreach (string move in moves.Split(' '))
        {
            if (move == "Escape") map.Host.TapKey(Key.Escape);
            else map.PressButton(move);
        }
        bool rolling = !shown && !ShippedMapKit.IsOn(GameManager.menuControl!.menuMaps);
        if (rolling) map.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>(); // back in play: down the track
        for (int frame = 0; frame < 60 * 5 && review.FlowsLaunched == 0 && ReviewLines(map).Length < 2; frame++)
        {
            Assert.True(ReviewLines(map).Length == 1 && !RatingCardUp(map), "the first step is still on its way");
            map.Host.Step();
        }
        Assert.InRange(map.Runtime.Time.UnscaledTime - asked, 4.9, 5.1); // the first step took its time
        if (!shown) Assert.Equal((ControlBalls.Mode.playing, 1f), (GameManager.control!.mode, map.Runtime.Time.TimeScale));
        Assert.Equal(!rolling, ShippedMapKit.IsOn(GameManager.menuControl!.menuMaps));
        if (rolling) Assert.True(map.Kit.One<Sphere>().GetComponent<RigidBody>()!.Velocity.Length() > 1f, "the ball rolls as the flow completes");
        bool cardSeen = false;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            if (RatingCardUp(map))
            {
                cardSeen = true;
                Assert.True(ShippedMapKit.IsOn(GameManager.menuControl!.menuMaps), "the card shows over the map list");
            }
            map.Host.Step();
        }

        Assert.Equal(shown, cardSeen);
        Assert.Equal(shown ? 1 : 0, review.FlowsLaunched);
        string outcome = shown ? Tag + "RequestReview : NoError" : Tag + "RequestReview : NOT LAUNCHED : a map is in play";
        Assert.Equal(new[] { Tag + "=> REQUEST REVIEW time: 180 minTime: 180", outcome }, ReviewLines(map));
    }

    [Fact]
    public void The_count_goes_on_across_maps_and_a_card_shows_at_most_once_per_180_counted_seconds()
    {
        using ShippedMapKit map = Boot();
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        LocalReviewService review = map.Runtime.Services.LocalReview;
        int cards = 0;
        bool cardUp = false;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                map.Host.Step();
                bool up = RatingCardUp(map);
                if (up && !cardUp) cards++;
                cardUp = up;
                if (up) map.Runtime.Services.Cards.CloseCurrent();
            }
        }

        PlayUntilCounted(map, prompt, 180);
        Finish(map);
        Play(60 * 3);
        Assert.Equal(1, cards);

        // The next map straight away: its finish comes a few counted seconds after the request and asks nothing.
        map.StepUntil(() => ShippedMapKit.IsOn(map.Menu.buttonNextFinish), 5f, "the finish sequence ended");
        map.PressButton("MenuFinished/Card/ButtonNextFinish");
        Assert.Equal(2, map.Runtime.Scenes.ActiveIndex);
        Assert.Same(prompt, map.Kit.One<ReviewPrompt>());
        Assert.True(prompt.SceneObject.IsKept);
        int soon = prompt.secondsPlaying;
        Assert.InRange(soon, 3, 6);
        Finish(map);
        Play(60 * 3);
        Assert.Equal(1, cards);
        Assert.Equal(1, review.ClientsCreated);

        // Map 2 once more: the count carries over the reload and the finish at 180 asks again, with a fresh client.
        map.StepUntil(() => ShippedMapKit.IsOn(GameManager.menuControl!.buttonNextFinish), 5f, "the finish sequence ended");
        map.PressButton("MenuFinished/Card/ButtonsFinish/ButtonRetry");
        Assert.True(prompt.secondsPlaying > soon);
        PlayUntilCounted(map, prompt, 180);
        Finish(map);
        Play(60 * 3);
        Assert.Equal(2, cards);
        Assert.Equal(2, review.ClientsCreated);
        Assert.Equal(new[]
        {
            Tag + "=> REQUEST REVIEW time: 180 minTime: 180",
            Tag + "RequestReview : NoError",
            Tag + "ASK REVIEW - NO time: " + soon + " minTime: 180",
            Tag + "=> REQUEST REVIEW time: 180 minTime: 180",
            Tag + "RequestReview : NoError",
        }, ReviewLines(map));
    }

    [Fact]
    public void Paused_time_is_not_counted()
    {
        using ShippedMapKit map = Boot();
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        PlayUntilCounted(map, prompt, 100);

        map.Host.TapKey(Key.Escape);
        Assert.Equal(0f, map.Runtime.Time.TimeScale);
        map.Host.Step(60 * 120);
        Assert.Equal(100, prompt.secondsPlaying);
        map.Host.TapKey(Key.Escape);
        Assert.Equal(1f, map.Runtime.Time.TimeScale);

        // 100 counted, 120 paused and 79 more played: over 180 s of frames, under 180 counted seconds.
        Hold(map, 60 * 79);
        int counted = prompt.secondsPlaying;
        Assert.InRange(counted, 176, 179);
        Finish(map);
        Assert.Equal(new[] { Tag + "ASK REVIEW - NO time: " + counted + " minTime: 180" }, ReviewLines(map));
        Assert.Equal(0, map.Runtime.Services.LocalReview.ClientsCreated);
    }

    /// <summary>Map 1 of the shipped game; no ad fills, so the only cards are the rating cards.</summary>
    private static ShippedMapKit Boot()
    {
        var map = new ShippedMapKit();
        map.Runtime.Services.LocalAds.FillRate = 0f;
        return map;
    }

    private static bool RatingCardUp(ShippedMapKit map) => map.Runtime.Services.Cards.Current?.Kind == ServiceCardKind.Rating;

    /// <summary>
    /// Runs frames until the prompt has just counted <paramref name="seconds"/>, the ball held where it is (the
    /// tracks slope, and a ball left alone would roll into the finish on its own).
    /// </summary>
    private static void PlayUntilCounted(ShippedMapKit map, ReviewPrompt prompt, int seconds)
    {
        Assert.True(prompt.secondsPlaying < seconds);
        for (int frame = 0; frame < 60 * 60 * 10 && prompt.secondsPlaying < seconds; frame++) Hold(map, 1);
        Assert.Equal(seconds, prompt.secondsPlaying);
        Assert.Equal(ControlBalls.Mode.playing, GameManager.control!.mode);
    }

    /// <summary>Runs <paramref name="frames"/> frames with the ball kept at the spot it is on.</summary>
    private static void Hold(ShippedMapKit map, int frames)
    {
        Sphere ball = map.Kit.One<Sphere>();
        RigidBody body = ball.GetComponent<RigidBody>()!;
        System.Numerics.Vector3 spot = ball.Transform.Position;
        for (int i = 0; i < frames; i++)
        {
            ball.Transform.Position = spot;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            map.Host.Step();
        }
    }

    /// <summary>Sends the ball into the finish and runs frames until the map controller has taken it.</summary>
    private static void Finish(ShippedMapKit map)
    {
        ControlBalls control = GameManager.control!;
        Sphere ball = map.Kit.One<Sphere>();
        SceneObject volume = map.Runtime.FindByName("FinishLine/FinishVolume")!;
        ball.Transform.Position = volume.Transform.Position;
        ball.GetComponent<RigidBody>()!.Velocity = System.Numerics.Vector3.Zero;
        map.StepUntil(() => control.mode == ControlBalls.Mode.finished, 0.5f, "the ball reached the finish");
    }

    private static void Tap(ShippedMapKit map, System.Numerics.Vector2 point)
    {
        map.Host.PointerDown(point);
        map.Host.Step();
        map.Host.PointerUp();
        map.Host.Step();
    }

    private static string[] ReviewLines(ShippedMapKit map) =>
        map.Kit.Log.Where(l => l.StartsWith(Tag, StringComparison.Ordinal)).ToArray();
}
