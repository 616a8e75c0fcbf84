using System.Collections;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>Turns its object a little every frame.</summary>
public sealed class BenchSpinner : Component
{
    public float degreesPerSecond = 90f;

    protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
}

/// <summary>Moves its object along a velocity in each physics step, bouncing back and forth.</summary>
public sealed class BenchStepper : Component
{
    public Vector3 velocity = new(0, 0, 1);
    private float travelled;

    protected internal override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        travelled += dt;
        if (travelled > 1f)
        {
            travelled = 0;
            velocity = -velocity;
        }
        Transform.LocalPosition += velocity * dt;
    }
}

/// <summary>A routine that waits game time, counts, and waits again forever.</summary>
public sealed class BenchPulser : Component
{
    public float period = 0.25f;
    public int pulses;
    private WaitSeconds wait = null!;

    protected internal override void OnSceneStart()
    {
        wait = new WaitSeconds(period);
        StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return wait;
            pulses++;
            yield return null;
            yield return WaitEndOfFrame.Instance;
        }
    }
}

/// <summary>A scheduled call that schedules itself again each time it runs.</summary>
public sealed class BenchTicker : Component
{
    public float delay = 0.1f;
    public int ticks;
    private Action tick = null!;

    protected internal override void OnCreate() => tick = Tick;

    protected internal override void OnSceneStart() => Schedule(tick, delay);

    private void Tick()
    {
        ticks++;
        Schedule(tick, delay);
    }
}

/// <summary>Data only: takes no hooks, like most of a map's objects.</summary>
public sealed class BenchMarker : Component
{
    public int id;
    public Color tint = Color.White;
}
