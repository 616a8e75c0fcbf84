namespace Rollway.Engine;

/// <summary>
/// Makes the game's sound effects by code, so no recordings ship: interface clicks, coin and checkpoint chimes, hits on
/// glass, wood, metal and rubber, a finish fanfare and two seamless rolling loops. Every sound is the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static AudioClip Click() => Make("click", 0.06f, (t, _) => Sine(1400, t) * Decay(t, 60));

    public static AudioClip Back() => Make("back", 0.1f, (t, _) =>
        Sine(900 - 4000 * t, t) * Decay(t, 35));

    public static AudioClip Coin() => Make("coin", 0.35f, (t, _) =>
    {
        float f = t < 0.07f ? 988f : 1319f;
        float local = t < 0.07f ? t : t - 0.07f;
        return (Square(f, t) * 0.35f + Sine(f, t) * 0.4f) * Decay(local, t < 0.07f ? 8 : 9);
    });

    public static AudioClip Checkpoint() => Make("checkpoint", 0.55f, (t, _) =>
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        int i = Math.Min(3, (int)(t / 0.09f));
        float local = t - i * 0.09f;
        float f = notes[i];
        return (Sine(f, t) * 0.6f + Sine(2 * f, t) * 0.2f) * Attack(local, 0.005f) * Decay(local, i == 3 ? 6 : 14);
    });

    public static AudioClip GlassBreak() => Make("glass-break", 0.7f, (t, noise) =>
    {
        float crash = noise.HighPassed() * Decay(t, 9);
        float pings = (Sine(3150, t) + Sine(4470, t) * 0.7f + Sine(5930, t) * 0.5f) * 0.25f * Decay(t, 6)
            * (noise.Next() > 0.2f ? 1f : 0.4f);
        return crash * 0.8f + pings;
    });

    public static AudioClip WoodHit() => Make("wood-hit", 0.18f, (t, noise) =>
        Sine(190 - 300 * t, t) * Decay(t, 28) + noise.LowPassed(0.25f) * Decay(t, 60) * 0.6f);

    public static AudioClip MetalHit() => Make("metal-hit", 0.8f, (t, noise) =>
        (Sine(523, t) * 0.5f + Sine(1371, t) * 0.35f + Sine(2229, t) * 0.25f + Sine(3105, t) * 0.15f) * Decay(t, 5)
        + noise.HighPassed() * Decay(t, 80) * 0.4f);

    public static AudioClip BalloonHit() => Make("balloon-hit", 0.3f, (t, _) =>
        Sine(260 + 60 * MathF.Sin(t * 70f) - 150 * t, t) * Attack(t, 0.01f) * Decay(t, 12));

    public static AudioClip FinishFanfare() => Make("finish", 1.4f, (t, _) =>
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        float[] starts = { 0f, 0.15f, 0.3f, 0.45f };
        float sum = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            float local = t - starts[i];
            if (local < 0) continue;
            float env = Attack(local, 0.02f) * Decay(local, i == 3 ? 2.2f : 7f);
            sum += (Saw(notes[i], t) * 0.25f + Sine(notes[i], t) * 0.5f) * env;
        }
        return sum;
    });

    /// <summary>Rumbling ground noise for a ball rolling on wood; the end joins the start without a click.</summary>
    public static AudioClip RollWood() => MakeLoop("roll-wood", 2f, 0.035f, 0f, 47f, 1234);

    /// <summary>A brighter, ringing rolling noise for metal surfaces; seamless like <see cref="RollWood"/>.</summary>
    public static AudioClip RollMetal() => MakeLoop("roll-metal", 2f, 0.18f, 0.35f, 97f, 4321);

    // ------------------------------------------------------------------ building blocks

    private static AudioClip Make(string name, float seconds, Func<float, Noise, float> voice)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var noise = new Noise(StableSeed(name));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            samples[i] = voice(t, noise);
        }
        Normalize(samples, 0.9f);
        // A few samples of fade at the end so a cut-off never clicks.
        int fade = Math.Min(n, 64);
        for (int i = 0; i < fade; i++) samples[n - 1 - i] *= (float)i / fade;
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Filtered noise and a hum whose frequency fits the loop a whole number of times. The filters run round the
    /// buffer twice, so their state at the end equals their state at the start and the loop has no seam.
    /// </summary>
    private static AudioClip MakeLoop(string name, float seconds, float lowPass, float ring, float humHz, int seed)
    {
        int n = (int)(seconds * SampleRate);
        var rnd = new Random(seed);
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = (float)(rnd.NextDouble() * 2 - 1);
        var output = new float[n];
        float lp = 0, band = 0, bandVel = 0;
        float ringW = 2 * MathF.PI * 2400f / SampleRate;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                lp += (white[i] - lp) * lowPass;
                // A lightly damped resonator gives metal its ring.
                bandVel += (white[i] * 0.02f - band * ringW * ringW - bandVel * 0.02f);
                band += bandVel;
                if (pass == 1) output[i] = lp + band * ring;
            }
        }
        float cycles = MathF.Round(humHz * seconds);
        for (int i = 0; i < n; i++)
            output[i] += 0.3f * MathF.Sin(2 * MathF.PI * cycles * i / n) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 3 * i / n));
        Normalize(output, 0.8f);
        return new AudioClip(name, output, SampleRate);
    }

    /// <summary>A seed from the name that is the same in every process (string hashes are not).</summary>
    private static int StableSeed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = Math.Max(max, MathF.Abs(v));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);
    private static float Square(float hz, float t) => Sine(hz, t) >= 0 ? 1f : -1f;
    private static float Saw(float hz, float t) { float p = hz * t; return 2 * (p - MathF.Floor(p + 0.5f)); }
    private static float Decay(float t, float rate) => MathF.Exp(-rate * Math.Max(0, t));
    private static float Attack(float t, float length) => t >= length ? 1f : Math.Max(0, t) / length;

    /// <summary>A seeded noise source with simple filters, one sample per call.</summary>
    private sealed class Noise
    {
        private readonly Random random;
        private float low, lastRaw;

        public Noise(int seed) => random = new Random(seed);

        public float Next() => (float)(random.NextDouble() * 2 - 1);

        public float LowPassed(float k)
        {
            low += (Next() - low) * k;
            return low;
        }

        public float HighPassed()
        {
            float raw = Next();
            float v = raw - lastRaw;
            lastRaw = raw;
            return v * 0.5f;
        }
    }
}
