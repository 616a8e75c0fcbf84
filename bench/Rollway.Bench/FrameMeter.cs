using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// Counts what each frame allocates, from one frame hook to the next, over steady play: the ball rolling, not lost or
/// finished, two seconds after the last load, loss or respawn.
/// </summary>
public sealed class FrameMeter : Component
{
    private const float SettleSeconds = 2f;

    private long last = -1;
    private float settled;
    private Sphere? ball;
    private ControlBalls? control;

    public long SteadyBytes { get; private set; }
    public long SteadyFrames { get; private set; }
    public long WorstSteadyBytes { get; private set; }
    /// <summary>The frame number and game time of the first steady frame that allocated <see cref="WorstSteadyBytes"/>.</summary>
    public long WorstSteadyFrame { get; private set; }
    public double WorstSteadySeconds { get; private set; }

    protected internal override void OnFrame()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        ball ??= FindFirst<Sphere>();
        control ??= FindFirst<ControlBalls>();
        bool steady = ball is { dead: false, finished: false } && control is { mode: ControlBalls.Mode.playing };
        if (steady && settled > SettleSeconds && last >= 0)
        {
            long bytes = now - last;
            SteadyBytes += bytes;
            SteadyFrames++;
            if (bytes > WorstSteadyBytes)
            {
                WorstSteadyBytes = bytes;
                WorstSteadyFrame = Time.FrameCount;
                WorstSteadySeconds = Time.Time;
            }
        }
        settled = steady ? settled + Time.DeltaTime : 0f;
        last = GC.GetAllocatedBytesForCurrentThread();
    }
}
