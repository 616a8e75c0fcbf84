namespace Rollway.Engine;

/// <summary>
/// Frame time δ (scaled), the physics step Δ, the time scale and the clocks. Inside a physics-step hook
/// <see cref="DeltaTime"/> reads Δ, so code that runs in both places measures the step it is in.
/// </summary>
public sealed class GameTime
{
    /// <summary>A frame longer than this (a stall, a debugger break) counts as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>The physics step Δ in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>0 pauses game time: physics steps, timed waits and scheduled calls stand still.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>δ in a frame hook, Δ in a physics-step hook.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real time of this frame after the long-frame clamp, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds covered by physics steps so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since start (clamped frames).</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Fraction of a physics step accumulated but not yet stepped, for drawing between poses.</summary>
    public float InterpolationFactor { get; internal set; }

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        frameDelta = UnscaledDeltaTime * timeScale;
        Time += frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        Accumulator += frameDelta;
        FrameCount++;
    }

    internal void CountPhysicsStep()
    {
        FixedTime += FixedDeltaTime;
        PhysicsStepCount++;
    }
}
