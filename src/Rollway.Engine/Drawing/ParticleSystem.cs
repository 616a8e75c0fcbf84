using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Short bursts of particles, simulated by the engine so runs are the same headless and in a window.
/// A burst is emitted when the object is switched on (if <see cref="PlayOnEnable"/>) or on <see cref="Play"/>.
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
        public bool Alive;
    }

    private Particle[] particles = Array.Empty<Particle>();

    public int BurstCount { get; set; } = 20;
    public float Lifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Multiplier of world gravity on the particles.</summary>
    public float GravityScale { get; set; }
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis; 180 emits all around.</summary>
    public float ConeAngle { get; set; } = 180f;
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles;

    public void Play() => throw new NotImplementedException();
    public void Stop() => IsPlaying = false;
}
