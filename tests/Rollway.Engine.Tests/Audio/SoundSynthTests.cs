/*
 * Checks generated sound by measuring its samples. Finished clips and loops are tested for length,
 * peak level and how their ends behave; noise for being repeatable and for how rough it is;
 * oscillators and envelopes at points worked out by hand. Clip takes a function of time and a
 * noise source, and a noise source moves on with each draw, so equal results need the same seed
 * and the same order of draws.
 */
namespace Rollway.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// The largest distance from zero on either side; an empty array would throw.
    /// </summary>
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    [Fact]
    public void A_clip_from_a_function_has_its_length_its_peak_and_a_silent_end()
    {
        AudioClip c = SoundSynth.Clip("tone", 0.5f, (t, _) => 0.1f * SoundSynth.Sine(440, t));
        Assert.Equal("tone", c.Name);
        Assert.Equal(SoundSynth.SampleRate, c.SampleRate);
        Assert.Equal(SoundSynth.SampleRate / 2, c.Samples.Length);
        Assert.Equal(SoundSynth.ClipPeak, Peak(c.Samples), 3); // a quiet voice is scaled up to the peak
        Assert.Equal(0f, c.Samples[^1]);
        // The last samples fade to silence under a straight ramp, so the clip cannot end on a jump.
        for (int i = 0; i < SoundSynth.EndFade; i++)
            Assert.True(MathF.Abs(c.Samples[^(i + 1)]) <= SoundSynth.ClipPeak * i / SoundSynth.EndFade + 1e-6f, $"sample {i} from the end");

        AudioClip silent = SoundSynth.Clip("silence", 0.1f, (_, _) => 0f);
        Assert.All(silent.Samples, s => Assert.Equal(0f, s)); // nothing to scale: no division by zero
        // A length of zero still gives one sample rather than an empty array.
        Assert.Single(SoundSynth.Clip("blip", 0f, (_, _) => 1f).Samples);
    }

    [Fact]
    public void Noise_is_seeded_from_the_clip_name_so_a_clip_is_the_same_in_every_run()
    {
        static AudioClip Hiss(string name) => SoundSynth.Clip(name, 0.2f, (_, noise) => noise.HighPassed() + noise.LowPassed(0.2f));
        Assert.Equal(Hiss("hiss").Samples, Hiss("hiss").Samples);
        Assert.NotEqual(Hiss("hiss").Samples, Hiss("hush").Samples);
        Assert.Equal(SoundSynth.StableSeed("hiss"), SoundSynth.StableSeed("hiss"));
        Assert.NotEqual(SoundSynth.StableSeed("hiss"), SoundSynth.StableSeed("hush"));
        // This pins the 32-bit FNV-1a hash with the sign bit cleared: for "a" it is 0xE40C292C,
        // which becomes 0x640C292C. Comparing two calls in one run would not notice a hash that
        // changes between runs, as string.GetHashCode does.
        Assert.Equal(unchecked((int)((2166136261u ^ 'a') * 16777619u) & 0x7fffffff), SoundSynth.StableSeed("a"));
    }

    [Fact]
    public void Noise_filters_keep_to_their_range_and_the_low_pass_is_smoother_than_white_noise()
    {
        // One generator per filter, all with the same seed, so that drawing from one does not move
        // the others on.
        var white = new SynthNoise(7);
        var low = new SynthNoise(7);
        var high = new SynthNoise(7);
        float[] w = Enumerable.Range(0, 4000).Select(_ => white.Next()).ToArray();
        float[] l = Enumerable.Range(0, 4000).Select(_ => low.LowPassed(0.1f)).ToArray();
        float[] h = Enumerable.Range(0, 4000).Select(_ => high.HighPassed()).ToArray();
        Assert.All(w, v => Assert.InRange(v, -1f, 1f));
        Assert.All(h, v => Assert.InRange(v, -1f, 1f));
        // The mean jump between neighbouring samples: the smaller it is, the smoother the signal.
        static double MeanStep(float[] s) => Enumerable.Range(1, s.Length - 1).Average(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(MeanStep(l) < MeanStep(w) * 0.3, $"low-passed step {MeanStep(l)} against white {MeanStep(w)}");
        Assert.True(MeanStep(h) > MeanStep(l) * 3);
    }

    [Fact]
    public void Oscillators_and_envelopes_have_their_shapes()
    {
        // At 100 Hz a period is 0.01 s, so 0.001 lies in the square's high half and 0.006 in its
        // low half.
        Assert.Equal(0f, SoundSynth.Sine(100, 0f));
        Assert.Equal(1f, SoundSynth.Sine(100, 0.0025f), 4); // a quarter period
        Assert.Equal(1f, SoundSynth.Square(100, 0.001f));
        Assert.Equal(-1f, SoundSynth.Square(100, 0.006f));
        // The saw is 0.5 at a quarter period and -0.5 at three quarters, which fits twice the
        // phase, less 2 in the second half.
        Assert.Equal(0.5f, SoundSynth.Saw(100, 0.0025f), 4);
        Assert.Equal(-0.5f, SoundSynth.Saw(100, 0.0075f), 4);
        // Before time zero the decay holds at 1 and the attack at 0; past its 0.2 s the attack
        // holds at 1.
        Assert.Equal(1f, SoundSynth.Decay(-1f, 10));
        Assert.Equal(MathF.Exp(-1f), SoundSynth.Decay(0.1f, 10), 5);
        Assert.Equal(0f, SoundSynth.Attack(-0.1f, 0.2f));
        Assert.Equal(0.5f, SoundSynth.Attack(0.1f, 0.2f), 5);
        Assert.Equal(1f, SoundSynth.Attack(0.5f, 0.2f));
    }

    /// <summary>
    /// In a one-second loop, hums of 47 and 97 Hz finish whole cycles but 13.3 Hz does not, so the
    /// last row would jump at the join if the hum were simply cut off.
    /// </summary>
    [Theory]
    [InlineData(0.035f, 0f, 47f)]
    [InlineData(0.18f, 0.35f, 97f)]
    [InlineData(0.5f, 1f, 13.3f)]
    public void A_noise_loop_joins_its_end_to_its_start_without_a_jump(float lowPass, float ring, float humHz)
    {
        AudioClip c = SoundSynth.NoiseLoop("loop", 1f, lowPass, ring, 2400f, humHz, 99);
        float[] s = c.Samples;
        Assert.Equal(SoundSynth.SampleRate, s.Length);
        Assert.Equal(SoundSynth.LoopPeak, Peak(s), 3);
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // When the loop repeats, the last sample is followed by the first, so this is one more
        // step. It is held to four times the mean because single steps of noise vary widely.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam < meanStep * 4, $"seam {seam} against a typical step of {meanStep}");
        Assert.Equal(s, SoundSynth.NoiseLoop("loop", 1f, lowPass, ring, 2400f, humHz, 99).Samples);
    }
}
