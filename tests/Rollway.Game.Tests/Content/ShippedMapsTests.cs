using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>
/// Every map of the shipped build list, played as a player would: the pilot finishes each without losing a ball
/// within twice the map's expected time, every coin lies within reach of the track, and the ball waits at the start
/// until someone steers.
/// </summary>
public class ShippedMapsTests
{
    public static TheoryData<int> Maps()
    {
        var maps = new TheoryData<int>();
        int count = GameContent.Load().BuildCatalog().Count;
        for (int i = 1; i < count; i++) maps.Add(i);
        return maps;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_pilot_finishes_the_map_without_losing_a_ball_within_twice_its_expected_time(int map)
    {
        using var kit = Open(map);
        MapFacts facts = kit.One<MapFacts>();

        PilotTrial trial = PilotTrial.Run(kit.Host, map);

        Assert.True(trial.Finished && trial.Losses.Count == 0, trial.Summary);
        Assert.InRange(facts.expectedSeconds, 45f, 150f);
        Assert.InRange(facts.checkpoints, 2, 5);
        Assert.InRange(facts.coins, 20, 60);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Without_input_the_ball_waits_at_the_start(int map)
    {
        using var kit = Open(map);
        Sphere ball = kit.One<Sphere>();
        kit.Advance(1f);
        Vector3 settled = ball.Transform.Position;

        kit.Advance(10f);

        float moved = Vector3.Distance(settled, ball.Transform.Position);
        Assert.True(moved < 1f, $"map {map}: the ball moved {moved:0.00} m in 10 s without input");
        Assert.Equal(0, GameManager.ballsOut);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_coin_lies_within_reach_of_the_track(int map)
    {
        using var kit = Open(map);
        BezierSpline spline = kit.One<BezierSpline>();
        var tracks = new List<TrackPiece>();
        kit.Runtime.FindAllIncludingInactive(tracks);
        var floor = tracks.SelectMany(t => t.points.Select((p, i) => (Point: p, Width: i < t.widths.Length ? t.widths[i] : t.width))).ToList();
        Assert.NotEmpty(floor);

        foreach (SceneObject coin in kit.Runtime.FindAllWithTag(Tags.Coin))
        {
            // The finish bonus coin waits far below the map until the finish sequence copies it.
            if (coin.Name == "BonusCoin") continue;
            Vector3 at = coin.Transform.Position;
            // The nearest floor point beneath or beside the coin: a ball on it, or jumping from it, reaches the coin.
            (Vector3 point, float width) = floor.MinBy(f => HorizontalDistance(f.Point, at));
            float side = HorizontalDistance(point, at);
            float above = at.Y - point.Y;
            bool overFloor = side <= width * 0.5f + 0.3f && above is > 0.2f and < 3f;
            // Over a gap the coins hang on the ball's path between two floors.
            float t = spline.FindNearestPointTo(at, 100f, 7, 0.025f);
            Vector3 onPath = spline.GetPoint(t);
            bool onJumpPath = Vector3.Distance(onPath, at) < 3.5f && at.Y > onPath.Y;
            Assert.True(overFloor || onJumpPath, $"map {map}: {coin.Name} at {at} is out of reach ({side:0.0} m from the floor's centre, {above:0.0} m above it)");
        }
    }

    /// <summary>The game booted as a player starts it, opening <paramref name="map"/> as the map played last.</summary>
    private static ContentKit Open(int map)
    {
        var kit = new ContentKit();
        kit.Host.Settings.SetInt("LastMap", map);
        kit.Boot();
        Assert.Equal(map, kit.Runtime.Scenes.ActiveIndex);
        return kit;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}

/// <summary>The whole game as a fresh player meets it: map 1 to the last, each finish opening the next.</summary>
public class WholeGameTests
{
    [Fact]
    public void A_fresh_player_plays_every_map_in_order_each_finish_unlocking_and_opening_the_next()
    {
        using var kit = new ContentKit().Boot();
        int maps = kit.Game.Maps.maps.Count;
        Assert.Equal(21, maps);
        var log = new List<string>();
        for (int map = 1; map <= maps; map++)
        {
            Assert.Equal(map, kit.Runtime.Scenes.ActiveIndex);
            PilotTrial trial = PilotTrial.Run(kit.Host, map);
            log.Add(trial.Summary);
            Assert.True(trial.Finished, trial.Summary);
            MenuControl menu = kit.One<MenuControl>();
            for (int frame = 0; frame < 600 && !(menu.buttonNextFinish?.ActiveInHierarchy ?? false); frame++) kit.Host.Step();
            Assert.True(map == maps || kit.Game.Maps.maps[map].stars >= 1, $"map {map + 1} is unlocked after map {map}");
            menu.buttonNextFinish!.GetComponent<Button>()!.Click();
            kit.Host.Step();
            kit.Host.Step();
        }
        // After the last map, NEXT shows the card that says every map is finished.
        Assert.True(kit.One<MenuControl>().menuGameEnd!.ActiveInHierarchy, string.Join("\n", log));
        Assert.DoesNotContain('0', kit.Host.Settings.GetString("MAPS", ""));
        Assert.DoesNotContain('1', kit.Host.Settings.GetString("MAPS", ""));
    }
}
