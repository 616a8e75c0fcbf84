namespace Rollway.Engine;

/// <summary>
/// Building blocks for sounds made by code, so no recordings ship: oscillators, envelopes, seeded noise, a clip from a
/// function of time and a seamless loop of filtered noise. A clip made twice from the same inputs has the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The peak a clip from <see cref="Clip"/> is scaled to.</summary>
    public const float ClipPeak = 0.9f;

    /// <summary>The peak a loop from <see cref="NoiseLoop"/> is scaled to.</summary>
    public const float LoopPeak = 0.8f;

    /// <summary>Samples faded out at the end of a clip, so a cut-off never clicks.</summary>
    public const int EndFade = 64;

    /// <summary>
    /// A clip of <paramref name="seconds"/> whose sample at time t is <c>voice(t, noise)</c>, scaled to
    /// <see cref="ClipPeak"/> and faded over its last <see cref="EndFade"/> samples. The noise source is seeded from
    /// <paramref name="name"/>, so the clip is the same in every process.
    /// </summary>
    public static AudioClip Clip(string name, float seconds, Func<float, SynthNoise, float> voice)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var noise = new SynthNoise(StableSeed(name));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            samples[i] = voice(t, noise);
        }
        Normalize(samples, ClipPeak);
        int fade = Math.Min(n, EndFade);
        for (int i = 0; i < fade; i++) samples[n - 1 - i] *= (float)i / fade;
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// A loop of low-passed noise (<paramref name="lowPass"/> is the filter's share per sample), a share
    /// <paramref name="ring"/> of a lightly damped resonator at <paramref name="ringHz"/>, and a hum near
    /// <paramref name="humHz"/> whose frequency fits the loop a whole number of times. The filters run round the
    /// buffer twice, so their state at the end equals their state at the start and the loop has no seam.
    /// </summary>
    public static AudioClip NoiseLoop(string name, float seconds, float lowPass, float ring, float ringHz, float humHz, int seed)
    {
        int n = (int)(seconds * SampleRate);
        var rnd = new Random(seed);
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = (float)(rnd.NextDouble() * 2 - 1);
        var output = new float[n];
        float lp = 0, band = 0, bandVel = 0;
        float ringW = 2 * MathF.PI * ringHz / SampleRate;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                lp += (white[i] - lp) * lowPass;
                bandVel += (white[i] * 0.02f - band * ringW * ringW - bandVel * 0.02f);
                band += bandVel;
                if (pass == 1) output[i] = lp + band * ring;
            }
        }
        float cycles = MathF.Round(humHz * seconds);
        for (int i = 0; i < n; i++)
            output[i] += 0.3f * MathF.Sin(2 * MathF.PI * cycles * i / n) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 3 * i / n));
        Normalize(output, LoopPeak);
        return new AudioClip(name, output, SampleRate);
    }

    public static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    public static float Square(float hz, float t) => Sine(hz, t) >= 0 ? 1f : -1f;

    public static float Saw(float hz, float t)
    {
        float p = hz * t;
        return 2 * (p - MathF.Floor(p + 0.5f));
    }

    /// <summary>An exponential fall from 1 at t = 0 (and before) by <paramref name="rate"/> per second.</summary>
    public static float Decay(float t, float rate) => MathF.Exp(-rate * Math.Max(0, t));

    /// <summary>A linear rise from 0 at t = 0 to 1 at t = <paramref name="length"/>.</summary>
    public static float Attack(float t, float length) => t >= length ? 1f : Math.Max(0, t) / length;

    /// <summary>A seed from the name that is the same in every process (string hashes are not).</summary>
    public static int StableSeed(string name)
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
}
