/*
 * Each public generator fills a float buffer sample by sample from sines, noise and exponential
 * decays, then hands it to the private Finish, which scales it and wraps it as a clip. AddNote and
 * AddTone mix into an existing buffer, so notes can overlap, while RollLoop builds both rolling
 * loops from different settings. The noise comes from fixed seeds, so changing a seed or the order
 * of the draws changes the sound.
 */
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The game's sound effects, made by code at start-up so no sound files ship: short effects (click, coin, checkpoint,
/// glass break, wood, metal and balloon hits, finish) and two seamless rolling loops (wood and metal).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static IReadOnlyDictionary<string, AudioClip> CreateAll()
    {
        // Keyed by each clip's own name; two clips with the same name would leave only the later
        // one.
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (AudioClip c in new[] { Click(), Coin(), Checkpoint(), GlassBreak(), WoodHit(), MetalHit(), BalloonHit(), Finish(), RollWood(), RollMetal() })
            clips[c.Name] = c;
        return clips;
    }

    public static AudioClip Click()
    {
        float[] s = Buffer(0.04f);
        var rng = new Random(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The decay has reached exp(-6.4), about 0.002, at the end of the 0.04 s buffer, so
            // the click isn't cut off audibly.
            s[i] = (MathF.Sin(MathF.Tau * 1900f * t) * 0.6f + Noise(rng) * 0.25f) * MathF.Exp(-t * 160f);
        }
        return Finish("click", s);
    }

    public static AudioClip Coin()
    {
        float[] s = Buffer(0.35f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 987.8f : 1318.5f;
            // Time since the current note began. It returns to 0 at 0.07 s, so the envelope jumps
            // from about 0.57 back to 1 and the second note is struck afresh.
            float local = t < 0.07f ? t : t - 0.07f;
            s[i] = Bell(f, t) * MathF.Exp(-local * (t < 0.07f ? 8f : 9f)) * 0.5f;
        }
        return Finish("coin", s);
    }

    public static AudioClip Checkpoint()
    {
        float[] notes = [523.3f, 659.3f, 784f, 1046.5f];
        float[] s = Buffer(0.75f);
        // Notes start 0.09 s apart but last 0.4 s, so they ring over each other; the last ends at
        // 0.67 s, inside the buffer.
        for (int n = 0; n < notes.Length; n++) AddNote(s, notes[n], 0.09f * n, 0.4f, 0.35f, 6f);
        return Finish("checkpoint", s);
    }

    public static AudioClip GlassBreak()
    {
        float[] s = Buffer(0.9f);
        var rng = new Random(7);
        // A sharp crack, then many small shards ringing high and dying quickly.
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] += Noise(rng) * MathF.Exp(-t * 40f) * 0.6f;
        }
        // Runs before the shards are added, so only the crack loses its low end.
        HighPass(s, 0.85f);
        for (int k = 0; k < 40; k++)
        {
            float start = (float)rng.NextDouble() * 0.5f;
            // Gives 2500 to 7500 Hz, below the 11025 Hz limit that the sample rate sets.
            float f = 2500f + (float)rng.NextDouble() * 5000f;
            float decay = 18f + (float)rng.NextDouble() * 30f;
            float amp = 0.05f + (float)rng.NextDouble() * 0.1f;
            AddTone(s, f, start, 0.25f, amp, decay);
        }
        return Finish("glass-break", s);
    }

    public static AudioClip WoodHit()
    {
        float[] s = Buffer(0.2f);
        var rng = new Random(3);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A simple low-pass: the value moves a quarter of the way toward each new noise
            // sample, which dulls the hiss.
            lp += (Noise(rng) - lp) * 0.25f;
            s[i] = (MathF.Sin(MathF.Tau * 190f * t) * 0.7f + MathF.Sin(MathF.Tau * 420f * t) * 0.25f + lp * 0.6f) * MathF.Exp(-t * 35f);
        }
        return Finish("wood-hit", s);
    }

    public static AudioClip MetalHit()
    {
        float[] s = Buffer(0.9f);
        float[] partials = [523f, 1347f, 2213f, 3161f, 4270f];
        // Higher partials are quieter and die sooner: the first has amplitude 0.27 and decay 4,
        // the fifth 0.094 and 14.
        for (int p = 0; p < partials.Length; p++) AddTone(s, partials[p], 0f, 0.9f, 0.22f / (p + 1) + 0.05f, 4f + p * 2.5f);
        var rng = new Random(5);
        // A noise burst of 300 samples, about 14 ms, fading linearly to mark the impact.
        for (int i = 0; i < 300; i++) s[i] += Noise(rng) * 0.3f * (1f - i / 300f);
        return Finish("metal-hit", s);
    }

    public static AudioClip BalloonHit()
    {
        float[] s = Buffer(0.25f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 120f + 200f * MathF.Exp(-t * 18f);
            // The pitch falls from 320 Hz toward 120 Hz, so phase is summed step by step;
            // computing it as f times t would bend the pitch wrongly.
            phase += MathF.Tau * f / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 14f) * 0.7f;
        }
        return Finish("balloon-hit", s);
    }

    public static AudioClip Finish()
    {
        float[] s = Buffer(1.5f);
        AddNote(s, 523.3f, 0.00f, 0.18f, 0.3f, 5f);
        AddNote(s, 659.3f, 0.15f, 0.18f, 0.3f, 5f);
        AddNote(s, 784.0f, 0.30f, 0.18f, 0.3f, 5f);
        foreach (float f in new[] { 523.3f, 659.3f, 784f, 1046.5f }) AddNote(s, f, 0.48f, 1.0f, 0.2f, 2.5f);
        return Finish("finish", s);
    }

    /// <summary>A low rumble of rolling on wood; its end runs into its start so it loops without a seam.</summary>
    public static AudioClip RollWood() => RollLoop("roll-wood", seed: 11, smoothing: 0.04f, ring: 0f, ringFreq: 0f, rumble: 7f);

    /// <summary>A brighter grind with a faint ring, for metal floors.</summary>
    public static AudioClip RollMetal() => RollLoop("roll-metal", seed: 13, smoothing: 0.18f, ring: 0.12f, ringFreq: 880f, rumble: 11f);

    private static AudioClip RollLoop(string name, int seed, float smoothing, float ring, float ringFreq, float rumble)
    {
        const float length = 2f, fade = 0.25f;
        // Gives n = 44100 and f = 5512; the extra f samples exist only to be blended into the
        // start.
        int n = (int)(length * SampleRate), f = (int)(fade * SampleRate);
        float[] raw = new float[n + f];
        var rng = new Random(seed);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += (Noise(rng) - lp) * smoothing;
            // A second pass through the same filter cuts the highs more steeply; the factor 3
            // below makes up for some of the lost level.
            lp2 += (lp - lp2) * smoothing;
            float wobble = 0.75f + 0.25f * MathF.Sin(MathF.Tau * rumble * t);
            raw[i] = lp2 * 3f * wobble + ring * MathF.Sin(MathF.Tau * ringFreq * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 3f * t));
        }
        float[] s = new float[n];
        for (int i = 0; i < n; i++) s[i] = raw[i];
        // Blend the tail past the end into the start, so the last sample leads into the first.
        for (int i = 0; i < f; i++)
        {
            // At i = 0 the weight is 0, so s[0] is raw[44100], the sample that directly follows
            // the loop's last one, raw[44099]. The weight then rises until the start is plain raw
            // again.
            float w = i / (float)f;
            s[i] = raw[n + i] * (1 - w) + raw[i] * w;
        }
        return Finish(name, s, 0.6f);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Noise(Random rng) => (float)(rng.NextDouble() * 2 - 1);

    /// <summary>
    /// The weights of the three harmonics add up to 1, so the result stays within -1 to 1.
    /// </summary>
    private static float Bell(float f, float t) =>
        MathF.Sin(MathF.Tau * f * t) * 0.7f + MathF.Sin(MathF.Tau * f * 2f * t) * 0.2f + MathF.Sin(MathF.Tau * f * 3f * t) * 0.1f;

    private static void AddNote(float[] s, float f, float start, float length, float amp, float decay)
    {
        // Anything beyond the buffer's end is dropped; start must not be negative, as only the end
        // is clamped.
        int a = (int)(start * SampleRate), b = Math.Min(s.Length, a + (int)(length * SampleRate));
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            // Rises from 0 to 1 over 5 ms, so that a note doesn't begin with a click.
            float attack = Math.Min(1f, t * 200f);
            s[i] += Bell(f, t) * amp * attack * MathF.Exp(-t * decay);
        }
    }

    private static void AddTone(float[] s, float f, float start, float length, float amp, float decay)
    {
        int a = (int)(start * SampleRate), b = Math.Min(s.Length, a + (int)(length * SampleRate));
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)SampleRate;
            s[i] += MathF.Sin(MathF.Tau * f * t) * amp * MathF.Exp(-t * decay);
        }
    }

    private static void HighPass(float[] s, float k)
    {
        float prevIn = 0, prevOut = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float o = k * (prevOut + s[i] - prevIn);
            // The input must be saved before s[i] is overwritten, since the filter works on the
            // difference between neighbouring inputs.
            prevIn = s[i];
            prevOut = o;
            s[i] = o;
        }
    }

    /// <summary>Scales to a peak of <paramref name="peak"/> and softens the last milliseconds against clicks.</summary>
    private static AudioClip Finish(string name, float[] s, float peak = 0.8f, bool fadeOut = true)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        // A silent buffer gets gain 0 instead of a division by zero; a peak of 1.6 with the
        // default target gives 0.5.
        float g = max > 0 ? peak / max : 0;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        // Clips whose names start with "roll" skip the fade, because a dip to silence would be
        // heard at each loop seam. A new loop needs that prefix or fadeOut set to false.
        if (fadeOut && !name.StartsWith("roll", StringComparison.Ordinal))
        {
            // 22050 / 200 gives 110 samples, about 5 ms; the very last sample is multiplied by 0.
            int tail = Math.Min(s.Length, SampleRate / 200);
            for (int i = 0; i < tail; i++) s[s.Length - 1 - i] *= i / (float)tail;
        }
        return new AudioClip(name, s, SampleRate);
    }
}
