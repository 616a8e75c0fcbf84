using Rollway.Engine;
using static Rollway.Engine.SoundSynth;

namespace Rollway.Game;

/// <summary>
/// The game's sound effects, made by code: interface clicks, coin and checkpoint chimes, hits on glass, wood, metal and
/// rubber, a finish fanfare, two seamless rolling loops and the effects' bounce, ball-change and fall-out sweeps.
/// </summary>
internal static class GameSounds
{
    private static readonly float[] Chord = { 523.25f, 659.25f, 783.99f, 1046.5f };
    private static readonly float[] FanfareStarts = { 0f, 0.15f, 0.3f, 0.45f };

    public static AudioClip Click() => Clip("click", 0.06f, (t, _) => Sine(1400, t) * Decay(t, 60));

    public static AudioClip Back() => Clip("back", 0.1f, (t, _) => Sine(900 - 4000 * t, t) * Decay(t, 35));

    public static AudioClip Coin() => Clip("coin", 0.35f, (t, _) =>
    {
        float f = t < 0.07f ? 988f : 1319f;
        float local = t < 0.07f ? t : t - 0.07f;
        return (Square(f, t) * 0.35f + Sine(f, t) * 0.4f) * Decay(local, t < 0.07f ? 8 : 9);
    });

    /// <summary>The chord's four notes rising one after another.</summary>
    public static AudioClip Checkpoint() => Clip("checkpoint", 0.55f, (t, _) =>
    {
        int i = Math.Min(3, (int)(t / 0.09f));
        float local = t - i * 0.09f;
        float f = Chord[i];
        return (Sine(f, t) * 0.6f + Sine(2 * f, t) * 0.2f) * Attack(local, 0.005f) * Decay(local, i == 3 ? 6 : 14);
    });

    public static AudioClip GlassBreak() => Clip("glass-break", 0.7f, (t, noise) =>
    {
        float crash = noise.HighPassed() * Decay(t, 9);
        float pings = (Sine(3150, t) + Sine(4470, t) * 0.7f + Sine(5930, t) * 0.5f) * 0.25f * Decay(t, 6)
            * (noise.Next() > 0.2f ? 1f : 0.4f);
        return crash * 0.8f + pings;
    });

    public static AudioClip WoodHit() => Clip("wood-hit", 0.18f, (t, noise) =>
        Sine(190 - 300 * t, t) * Decay(t, 28) + noise.LowPassed(0.25f) * Decay(t, 60) * 0.6f);

    public static AudioClip MetalHit() => Clip("metal-hit", 0.8f, (t, noise) =>
        (Sine(523, t) * 0.5f + Sine(1371, t) * 0.35f + Sine(2229, t) * 0.25f + Sine(3105, t) * 0.15f) * Decay(t, 5)
        + noise.HighPassed() * Decay(t, 80) * 0.4f);

    public static AudioClip BalloonHit() => Clip("balloon-hit", 0.3f, (t, _) =>
        Sine(260 + 60 * MathF.Sin(t * 70f) - 150 * t, t) * Attack(t, 0.01f) * Decay(t, 12));

    /// <summary>The checkpoint chord's notes entering one after another and ringing together, the last one longest.</summary>
    public static AudioClip FinishFanfare() => Clip("finish", 1.4f, (t, _) =>
    {
        float sum = 0;
        for (int i = 0; i < Chord.Length; i++)
        {
            float local = t - FanfareStarts[i];
            if (local < 0) continue;
            float env = Attack(local, 0.02f) * Decay(local, i == 3 ? 2.2f : 7f);
            sum += (Saw(Chord[i], t) * 0.25f + Sine(Chord[i], t) * 0.5f) * env;
        }
        return sum;
    });

    /// <summary>Rumbling ground noise for a ball rolling on wood; the end joins the start without a click.</summary>
    public static AudioClip RollWood() => NoiseLoop("roll-wood", 2f, 0.035f, 0f, 2400f, 47f, 1234);

    /// <summary>A brighter, ringing rolling noise for metal surfaces; seamless like <see cref="RollWood"/>.</summary>
    public static AudioClip RollMetal() => NoiseLoop("roll-metal", 2f, 0.18f, 0.35f, 2400f, 97f, 4321);

    /// <summary>A low thud for a bouncing ball.</summary>
    public static AudioClip Bounce() => Sweep("fx-bounce", 0.16f, 140f, 70f, 30f, 0.15f);

    /// <summary>A rising sweep for a change of ball type.</summary>
    public static AudioClip BallChange() => Sweep("fx-change", 0.35f, 300f, 1400f, 7f, 0.1f);

    /// <summary>A long falling sweep for a ball lost off the track.</summary>
    public static AudioClip FallOut() => Sweep("fx-out", 0.6f, 700f, 90f, 4f, 0.35f);

    /// <summary>A short burst of crowd noise: a rising swell of murmur and claps that fades away.</summary>
    public static AudioClip Cheer() => Clip("crowd-cheer", 0.9f, (t, noise) =>
        (noise.LowPassed(0.35f) * 0.7f + noise.HighPassed() * (0.5f + 0.5f * Sine(23, t)) * 0.5f)
        * Attack(t, 0.15f) * Decay(t - 0.3f, 3.5f));

    /// <summary>Two quick rising whistles, as a small bird calls.</summary>
    public static AudioClip Chirp() => Clip("bird-chirp", 0.3f, (t, _) =>
    {
        float local = t < 0.14f ? t : t - 0.16f;
        if (local < 0) return 0f;
        return Sine(2900 + 9000 * local, local) * Attack(local, 0.01f) * Decay(local, 30);
    });

    /// <summary>A bumper's springy boing: a tone bending up with a wobble, over a short knock.</summary>
    public static AudioClip BumperHit() => Clip("bumper", 0.4f, (t, noise) =>
        Sine(320 + 500 * t + 40 * MathF.Sin(t * 90f), t) * Attack(t, 0.004f) * Decay(t, 9) * 0.8f
        + noise.LowPassed(0.3f) * Decay(t, 70) * 0.5f);

    /// <summary>A speed strip's rising zip.</summary>
    public static AudioClip SpeedStrip() => Sweep("speed-strip", 0.45f, 250f, 1800f, 5f, 0.3f);

    /// <summary>A heavy swing passing by: a swell of low rushing air.</summary>
    public static AudioClip PendulumWhoosh() => Clip("pendulum-whoosh", 0.6f, (t, noise) =>
        noise.LowPassed(0.12f) * MathF.Sin(MathF.PI * t / 0.6f) * 1.4f);

    /// <summary>A soft two-note chime for a notice on the HUD.</summary>
    public static AudioClip Notice() => Clip("notice", 0.5f, (t, _) =>
    {
        float local = t < 0.12f ? t : t - 0.12f;
        float f = t < 0.12f ? 784f : 1175f;
        return Sine(f, t) * 0.5f * Attack(local, 0.005f) * Decay(local, 8);
    });

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> with a share of noise, fading at <paramref name="decay"/> per second.</summary>
    private static AudioClip Sweep(string name, float seconds, float fromHz, float toHz, float decay, float noiseShare)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var random = new Random(name.Length * 7919 + n);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float f = fromHz + (toHz - fromHz) * (t / seconds);
            phase += MathF.Tau * f / SampleRate;
            float env = MathF.Exp(-decay * t) * Math.Min(1f, t / 0.005f) * Math.Min(1f, (seconds - t) / 0.01f);
            float noise = (float)(random.NextDouble() * 2 - 1);
            samples[i] = (MathF.Sin(phase) * (1f - noiseShare) + noise * noiseShare) * env * 0.8f;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
