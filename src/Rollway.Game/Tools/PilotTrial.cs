using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// One map played by the <see cref="TrackPilot"/> on a headless host until the finish or a time limit: how long it
/// took, every ball lost and where, where the ball got stuck, how many coins it took. The map tests and the
/// benchmark use it; the <see cref="Summary"/> names the map and the distance along the track of what went wrong.
/// </summary>
public sealed class PilotTrial
{
    /// <summary>Seconds without a metre of progress after which the ball counts as stuck.</summary>
    public const float StuckSeconds = 12f;

    public int Map { get; private init; }
    public string MapName { get; private init; } = "";
    public bool Finished { get; private set; }
    public float Seconds { get; private set; }
    public float Limit { get; private init; }
    public float Length { get; private init; }
    public float Furthest { get; private set; }
    public int CoinsTaken { get; private set; }
    public int CoinsPlaced { get; private init; }
    public List<(float Distance, int Ball)> Losses { get; } = new();
    public float? StuckAt { get; private set; }

    /// <summary>Where the game stopped its clock (a panel or card left open) for longer than <see cref="StillFrames"/> frames.</summary>
    public float? StoodStillAt { get; private set; }

    /// <summary>Frames without game time passing after which a trial gives up.</summary>
    public const int StillFrames = 600;

    /// <summary>
    /// Plays the map now open on <paramref name="host"/>, stepping its frames, with a limit of
    /// <paramref name="limitFactor"/> times the map's expected time.
    /// </summary>
    public static PilotTrial Run(HeadlessHost host, int map, float limitFactor = 2f)
    {
        Runtime runtime = host.Runtime;
        MapFacts? facts = runtime.FindFirst<MapFacts>();
        TrackPilot pilot = runtime.FindFirst<TrackPilot>() ?? runtime.CreateObject("Pilot").AddComponent<TrackPilot>();
        Sphere ball = runtime.FindFirst<Sphere>() ?? throw new InvalidOperationException($"map {map} has no ball");
        int coinsAtStart = GameManager.coins;
        var trial = new PilotTrial
        {
            Map = map,
            MapName = facts?.mapName ?? "",
            Limit = (facts?.expectedSeconds ?? 90f) * limitFactor,
            Length = facts?.length ?? 0f,
            CoinsPlaced = facts?.coins ?? runtime.FindAllWithTag(Tags.Coin).Count,
        };
        double start = runtime.Time.Time;
        float progressAt = 0f, progressTime = 0f;
        bool wasDead = false;
        int stillFrames = 0;
        while (runtime.Time.Time - start < trial.Limit && !ball.finished)
        {
            // An ad or rating card stops the game behind it: the pilot closes it as a player would.
            if (runtime.Services.Cards.Current != null) runtime.Services.Cards.CloseCurrent();
            double before = runtime.Time.Time;
            host.Step();
            stillFrames = runtime.Time.Time > before ? 0 : stillFrames + 1;
            if (stillFrames > StillFrames)
            {
                trial.StoodStillAt = pilot.Distance;
                break;
            }
            float now = (float)(runtime.Time.Time - start);
            if (ball.dead && !wasDead) trial.Losses.Add((pilot.Distance, GameManager.ballsOut));
            wasDead = ball.dead;
            trial.Furthest = Math.Max(trial.Furthest, pilot.Distance);
            if (pilot.Distance > progressAt + 1f || ball.dead)
            {
                progressAt = pilot.Distance;
                progressTime = now;
            }
            else if (now - progressTime > StuckSeconds)
            {
                trial.StuckAt = pilot.Distance;
                break;
            }
        }
        trial.Seconds = (float)(runtime.Time.Time - start);
        trial.Finished = ball.finished;
        trial.CoinsTaken = GameManager.coins - coinsAtStart;
        return trial;
    }

    /// <summary>One line: "map 4 (Glass House, 412 m): finished in 63 s, no ball lost, 38 of 40 coins" or what went wrong.</summary>
    public string Summary
    {
        get
        {
            var c = CultureInfo.InvariantCulture;
            string head = string.Format(c, "map {0} ({1}, {2:0} m): ", Map, MapName, Length);
            string losses = Losses.Count == 0 ? "no ball lost"
                : "lost " + string.Join(", ", Losses.Select(l => string.Format(c, "ball {0} at {1:0} m", l.Ball, l.Distance)));
            if (Finished) return head + string.Format(c, "finished in {0:0} s, {1}, {2} of {3} coins", Seconds, losses, CoinsTaken, CoinsPlaced);
            if (StoodStillAt is float still) return head + string.Format(c, "the game stood still (paused) at {0:0} m, {1}", still, losses);
            if (StuckAt is float s) return head + string.Format(c, "stuck at {0:0} m for {1:0} s, {2}", s, StuckSeconds, losses);
            return head + string.Format(c, "not finished within {0:0} s (furthest {1:0} m), {2}", Limit, Furthest, losses);
        }
    }
}
