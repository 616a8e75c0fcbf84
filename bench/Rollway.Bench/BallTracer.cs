using System.Globalization;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// For map designers: prints the ball's place, speed and type ten times a second while the pilot is between two
/// distances along the track (ROLLWAY_TRACE="180-200"), to see where and why a run goes wrong.
/// </summary>
public sealed class BallTracer : Component
{
    public float from;
    public float to;

    private int frame;

    protected internal override void OnFrame()
    {
        TrackPilot? pilot = FindFirst<TrackPilot>();
        Sphere? ball = FindFirst<Sphere>();
        if (pilot == null || ball == null || pilot.Distance < from || pilot.Distance > to || frame++ % 6 != 0) return;
        RigidBody? body = ball.GetComponent<RigidBody>();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  t={Time.Time:0.00} d={pilot.Distance:0.0} at={ball.Transform.Position} v={body?.Velocity} {ball.mode}{(ball.dead ? " lost" : "")}"));
    }

    /// <summary>A tracer for the range in ROLLWAY_TRACE, or none.</summary>
    public static void AddIfAsked(Runtime runtime)
    {
        string? range = Environment.GetEnvironmentVariable("ROLLWAY_TRACE");
        if (string.IsNullOrEmpty(range)) return;
        string[] parts = range.Split('-');
        BallTracer tracer = runtime.CreateObject("Tracer").AddComponent<BallTracer>();
        tracer.from = float.Parse(parts[0], CultureInfo.InvariantCulture);
        tracer.to = parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : float.MaxValue;
    }
}
