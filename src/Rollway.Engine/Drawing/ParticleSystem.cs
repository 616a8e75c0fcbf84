using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Short bursts of particles, simulated by the engine in game time so runs are the same headless and in a window.
/// A burst is emitted when the object is switched on (if <see cref="PlayOnEnable"/>) or on <see cref="Play"/>;
/// particles leave in a cone around <see cref="EmissionAxis"/> (local axes), fall with a share of world gravity and
/// blend their size and colour over their life. The particle buffer is made once, so a pooled effect that is
/// switched on again starts fresh and allocates nothing. Positions are in world space.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public bool Alive;
    }

    private static readonly Vector3 Gravity = new(0, -9.81f, 0);
    private Particle[] particles = Array.Empty<Particle>();
    private int aliveCount;
    private float emitClock;
    private float emitCarry;

    public int BurstCount { get; set; } = 20;
    public float Lifetime { get; set; } = 1f;
    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float LifetimeVariation { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 3f;
    /// <summary>Each particle's speed varies by up to this fraction either way.</summary>
    public float SpeedVariation { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Multiplier of world gravity on the particles.</summary>
    public float GravityScale { get; set; }
    /// <summary>Half-angle in degrees of the emission cone around <see cref="EmissionAxis"/>; 180 emits all around.</summary>
    public float ConeAngle { get; set; } = 180f;
    /// <summary>The cone's axis in the object's local axes (forward by default).</summary>
    public Vector3 EmissionAxis { get; set; } = new(0, 0, 1);
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Particles per second emitted after the burst, for <see cref="EmitDuration"/> seconds.</summary>
    public float RatePerSecond { get; set; }
    public float EmitDuration { get; set; }
    /// <summary>Picture drawn for each particle (a soft dot when null).</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Adds light instead of covering what is behind (sparks, glows).</summary>
    public bool Additive { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public int AliveCount => aliveCount;
    /// <summary>The buffer; only entries with <see cref="Particle.Alive"/> set are drawn.</summary>
    public ReadOnlySpan<Particle> Particles => particles;

    /// <summary>Clears any particles and emits a new burst.</summary>
    public void Play()
    {
        EnsureCapacity();
        Array.Clear(particles);
        aliveCount = 0;
        emitClock = 0;
        emitCarry = 0;
        IsPlaying = true;
        int n = Math.Min(Math.Max(0, BurstCount), particles.Length);
        for (int i = 0; i < n; i++) Emit();
        if (aliveCount == 0 && !Emitting) IsPlaying = false;
    }

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Array.Clear(particles);
        aliveCount = 0;
    }

    private bool Emitting => RatePerSecond > 0 && emitClock < EmitDuration;

    private int Capacity => Math.Max(0, BurstCount) + (int)MathF.Ceiling(Math.Max(0, RatePerSecond) * Math.Max(0, Math.Min(EmitDuration, Lifetime * (1 + Math.Abs(LifetimeVariation))) + 1));

    private void EnsureCapacity()
    {
        int cap = Math.Min(Capacity, 10000);
        if (particles.Length < cap) particles = new Particle[cap];
    }

    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCopied(CopyMap map)
    {
        particles = new Particle[particles.Length];
        aliveCount = 0;
        IsPlaying = false;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        if (Emitting)
        {
            float span = Math.Min(dt, EmitDuration - emitClock);
            emitClock += dt;
            emitCarry += span * RatePerSecond;
            while (emitCarry >= 1f) { emitCarry -= 1f; Emit(); }
        }
        Vector3 g = Gravity * GravityScale * dt;
        int alive = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref Particle p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Lifetime) { p.Alive = false; continue; }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            float f = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * f;
            p.Color = Color.Lerp(StartColor, EndColor, f);
            alive++;
        }
        aliveCount = alive;
        if (alive == 0 && !Emitting) IsPlaying = false;
    }

    private void Emit()
    {
        int slot = -1;
        for (int i = 0; i < particles.Length; i++) if (!particles[i].Alive) { slot = i; break; }
        if (slot < 0) return;
        GameRandom rnd = Runtime.Random;
        Vector3 axis = EmissionAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(EmissionAxis) : new Vector3(0, 0, 1);
        Vector3 dir = Transform.TransformDirection(ConeDirection(axis, Math.Clamp(ConeAngle, 0f, 180f), rnd));
        float speed = StartSpeed * (1f + SpeedVariation * rnd.Range(-1f, 1f));
        float life = Math.Max(0.01f, Lifetime * (1f + LifetimeVariation * rnd.Range(-1f, 1f)));
        Vector3 offset = EmitRadius > 0 ? rnd.OnUnitSphere() * (EmitRadius * MathF.Cbrt(rnd.Value)) : Vector3.Zero;
        particles[slot] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * speed,
            Age = 0,
            Lifetime = life,
            Size = StartSize,
            Color = StartColor,
            Alive = true,
        };
        aliveCount++;
    }

    /// <summary>A direction spread evenly over the cap of half-angle <paramref name="angle"/> around <paramref name="axis"/>.</summary>
    private static Vector3 ConeDirection(Vector3 axis, float angle, GameRandom rnd)
    {
        float cosMax = MathF.Cos(angle * Maths.Deg2Rad);
        float cos = 1f - rnd.Value * (1f - cosMax);
        float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        float phi = rnd.Value * 2f * MathF.PI;
        Vector3 t1 = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Maths.Up : Maths.Right));
        Vector3 t2 = Vector3.Cross(axis, t1);
        return axis * cos + (t1 * MathF.Cos(phi) + t2 * MathF.Sin(phi)) * sin;
    }
}
