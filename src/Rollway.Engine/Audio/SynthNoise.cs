namespace Rollway.Engine;

/// <summary>A seeded noise source with simple filters, one sample per call.</summary>
public sealed class SynthNoise
{
    private readonly Random random;
    private float low, lastRaw;

    public SynthNoise(int seed) => random = new Random(seed);

    /// <summary>White noise in [−1, 1).</summary>
    public float Next() => (float)(random.NextDouble() * 2 - 1);

    /// <summary>The next sample through a one-pole low-pass taking the share <paramref name="k"/> of each new sample.</summary>
    public float LowPassed(float k)
    {
        low += (Next() - low) * k;
        return low;
    }

    /// <summary>The next sample minus the one before, halved: noise with its low end taken away.</summary>
    public float HighPassed()
    {
        float raw = Next();
        float v = raw - lastRaw;
        lastRaw = raw;
        return v * 0.5f;
    }
}
