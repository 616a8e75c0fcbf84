/*
 * Plays stretches of a map by stepping the host frame by frame, then checks positions,
 * GameManager's static counters, the log and the saved settings. TrackPilot steers where the track
 * must be followed; otherwise the ball is left alone or given its position and velocity directly.
 * Where the ball type matters, it is written to the setting OPT2 before Boot, so that the game
 * starts with it. The frame loops have an upper limit, counted at 60 frames a second, so a ball
 * that never arrives ends in a failed assertion and not in an endless run.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>Maps played headless by the scripted pilot on a fresh data folder: the shipped map 1, and small fixture maps for glass.</summary>
public class PlayThroughTests
{
    [Fact]
    public void Map_1_played_to_the_finish_without_a_fall_pays_12_coins_gives_three_stars_and_opens_map_2()
    {
        using var kit = new ContentKit().Boot();
        kit.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>();
        Sphere ball = kit.One<Sphere>();
        MenuControl menu = kit.One<MenuControl>();

        // Minus one means not finished yet. The loop stores the coins on the first frame that
        // shows the ball finished, before the reward is added, so the 12 coins can be checked
        // apart from those collected on the track.
        int coinsAtFinish = -1;
        for (int frame = 0; frame < 60 * 90 && !(menu.buttonNextFinish?.ActiveInHierarchy ?? false); frame++)
        {
            kit.Host.Step();
            if (ball.finished && coinsAtFinish < 0) coinsAtFinish = GameManager.coins;
        }

        Assert.True(ball.finished, "the ball reached the finish line");
        Assert.Equal(0, GameManager.ballsOut);
        Assert.True(coinsAtFinish >= 10, $"the track's coins were collected on the way ({coinsAtFinish})");
        Assert.Equal(coinsAtFinish + 12, GameManager.coins);
        // The default of -1 makes a missing setting fail, as it can't match a coin count.
        Assert.Equal(GameManager.coins, kit.Host.Settings.GetInt("Coins", -1));
        Assert.Equal(1f, menu.endStars!.FillAmount);
        Assert.True(menu.endStars.Enabled && menu.endStarsBack!.Enabled);
        int others = kit.Game.Maps.maps.Count - 2;
        // One digit per map, in map order: map 1 finished with three stars holds 9, the newly
        // opened map 2 holds 1 and the locked ones 0. With five maps the string is "91000".
        Assert.Equal("91" + new string('0', others), kit.Host.Settings.GetString("MAPS", ""));
        Assert.Equal(new[] { 9, 1 }.Concat(Enumerable.Repeat(0, others)), kit.Game.Maps.maps.Select(m => m.stars));

        menu.buttonNextFinish!.GetComponent<Button>()!.Click();
        kit.Host.Step();
        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.Equal(2, kit.Host.Settings.GetInt("LastMap", -1));
        // The menu is read again from GameManager, because the variable above was taken from map
        // 1's scene.
        Assert.Equal("LEVEL 2", GameManager.menuControl!.levelText!.Text);
    }

    [Theory]
    [InlineData(1, true)]    // bowling ball
    [InlineData(4, true)]    // stone
    [InlineData(0, false)]   // basketball
    public void Heavy_balls_go_through_the_glass_and_the_basketball_does_not(int ballType, bool breaks)
    {
        using var kit = ContentKit.WithMaps("glass.map");
        kit.Host.Settings.SetInt("OPT2", ballType);
        kit.Boot();
        kit.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>().sideOffset = -1.6f;
        SceneObject first = Assert.Single(kit.Named("Glass 60 m"));

        // The pilot aims at the left half of the track, straight into the pane that closes it.
        Sphere ball = kit.One<Sphere>();
        // The run stops 3 m short of the pane, or fails after 40 s. The 6 s that follow give the
        // ball time to break through or come to rest against it.
        float before = first.Transform.Position.Z - 3f;
        for (int frame = 0; frame < 60 * 40 && ball.Transform.Position.Z < before; frame++) kit.Host.Step();
        Assert.True(ball.Transform.Position.Z >= before, $"the ball reached the pane (z {ball.Transform.Position.Z:0.0})");
        kit.Advance(6f);

        Assert.Equal(0, GameManager.ballsOut);
        // A broken pane is recognised by its object being switched off.
        Assert.Equal(breaks, !first.ActiveSelf);
        if (breaks) Assert.True(ball.Transform.Position.Z > first.Transform.Position.Z, "the heavy ball went on through the pane");
        else Assert.True(ball.Transform.Position.Z < first.Transform.Position.Z, "the basketball is held back by the pane");
    }

    [Fact]
    public void A_balloon_that_floats_away_is_lost_once_and_comes_back_at_the_start()
    {
        using var kit = new ContentKit();
        // Ball 2 is the balloon. No pilot is added, so it rises by itself until it meets the
        // OutSky trigger.
        kit.Host.Settings.SetInt("OPT2", 2);
        kit.Boot();
        Sphere ball = kit.One<Sphere>();
        var start = ball.Transform.Position;

        // Stops at the first loss, or after 6 s, so the count below must be exactly one.
        for (int frame = 0; frame < 60 * 6 && GameManager.ballsOut == 0; frame++) kit.Host.Step();

        Assert.Equal(1, GameManager.ballsOut);
        Assert.Contains(kit.Log, l => l == "<BALL> Trigger OutSky");
        Assert.True(ball.dead);
        // Just over the one second for which a lost ball stays dead. The distance below is loose
        // because the balloon can already be moving again.
        kit.Advance(1.05f);
        Assert.False(ball.dead);
        Assert.True(System.Numerics.Vector3.Distance(start, ball.Transform.Position) < 1.5f, "respawned at the start");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_way_closed_by_two_panes_opens_only_to_a_heavy_ball(int ballType, bool takesShortcut)
    {
        using var kit = ContentKit.WithMaps("glass.map");
        kit.Host.Settings.SetInt("OPT2", ballType);
        kit.Boot();
        kit.Advance(0.5f);
        Sphere ball = kit.One<Sphere>();
        RigidBody body = ball.GetComponent<RigidBody>()!;
        List<SceneObject> panes = kit.Named("Glass 96 m");
        Assert.Equal(2, panes.Count);
        SceneObject left = panes.OrderBy(p => p.Transform.Position.X).First(), right = panes.OrderBy(p => p.Transform.Position.X).Last();
        // The way narrows 4 m past the panes, over 8 m, to a bridge 3 m wide.
        float paneZ = left.Transform.Position.Z, bridge = paneZ + 4f + 8f;

        // Rolling straight at the two panes from the middle of the platform before them, pushed on again each second
        // as a player would while the ball is held at the panes.
        ball.Transform.Position = new System.Numerics.Vector3(0f, ball.Transform.Position.Y + 0.2f, paneZ - 8f);
        // Moving the ball does not stop its spin, and what is left from the start could carry it
        // off the straight line.
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        for (int push = 0; push < 3; push++)
        {
            // The upward or downward speed is kept so that gravity goes on working, while sideways
            // speed is cleared. A ball already 1 m past the panes gets no further push and must
            // cross the bridge on its own.
            if (ball.Transform.Position.Z < paneZ + 1f) body.Velocity = new System.Numerics.Vector3(0f, body.Velocity.Y, 7f);
            kit.Advance(1f);
        }
        kit.Advance(4f);

        Assert.Equal(0, GameManager.ballsOut);
        // One broken pane is enough to open the way; for the basketball both must still stand.
        Assert.Equal(takesShortcut, !left.ActiveSelf || !right.ActiveSelf);
        if (takesShortcut) Assert.True(ball.Transform.Position.Z > bridge + 5f, $"the bowling ball went on through the panes over the bridge (z {ball.Transform.Position.Z:0.0})");
        else Assert.True(ball.Transform.Position.Z < left.Transform.Position.Z, "the basketball stays on the platform");
    }

    [Fact]
    public void A_fall_after_the_checkpoint_on_map_1_brings_the_ball_back_there_a_second_later()
    {
        using var kit = new ContentKit().Boot();
        kit.Runtime.CreateObject("Pilot").AddComponent<TrackPilot>();
        Sphere ball = kit.One<Sphere>();
        // The log line is the sign that the checkpoint was reached. If it never comes, the loop
        // ends after 60 s and the collider check below fails.
        for (int frame = 0; frame < 60 * 60 && !kit.Host.Log.Lines.Contains("<BALL> Trigger CheckpointVolume"); frame++) kit.Host.Step();
        var gate = kit.Runtime.FindByName("Checkpoint 1/CheckpointVolume")!;
        // The volume switches its collider off once used, so the same checkpoint can't trigger
        // again.
        Assert.False(gate.GetComponent<Collider>()!.Enabled);

        // Off the side of the track, over the water.
        ball.Transform.Position += new System.Numerics.Vector3(12f, 0f, 0f);
        for (int frame = 0; frame < 60 * 10 && !ball.dead; frame++) kit.Host.Step();
        Assert.True(ball.dead);
        Assert.Equal(1, GameManager.ballsOut);
        // Just longer than the one-second wait before the ball comes back.
        kit.Advance(1.02f);

        Assert.False(ball.dead);
        Assert.True(System.Numerics.Vector3.Distance(ball.Transform.Position, gate.Transform.Position) < 3f,
            $"respawned at the checkpoint ({ball.Transform.Position} near {gate.Transform.Position})");
    }
}
