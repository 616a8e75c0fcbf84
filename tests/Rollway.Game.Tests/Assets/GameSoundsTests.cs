/*
 * Guards the synthesised sound effects through one table, Sounds, that maps a clip's name to the
 * method making it. The theories look a clip up there, then measure its level and length, the join
 * of the rolling loops, or a hash of its raw samples. The last fact compares the clips registered
 * in an AssetLibrary with those the table makes. A new sound needs an entry in the table to get
 * the general checks, and an InlineData row to have its samples pinned.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Rollway.Engine;

namespace Rollway.Game.Tests.Assets;

/// <summary>The game's sound effects: audible, bounded, the same on every run, and sample for sample as they have always been.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Each key must equal the Name of the clip its method returns, as the first theory compares
    /// the two. The values are methods, not clips, so a test can call one twice and compare the
    /// results.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Sounds = new()
    {
        ["click"] = GameSounds.Click,
        ["back"] = GameSounds.Back,
        ["coin"] = GameSounds.Coin,
        ["checkpoint"] = GameSounds.Checkpoint,
        ["glass-break"] = GameSounds.GlassBreak,
        ["wood-hit"] = GameSounds.WoodHit,
        ["metal-hit"] = GameSounds.MetalHit,
        ["balloon-hit"] = GameSounds.BalloonHit,
        ["finish"] = GameSounds.FinishFanfare,
        ["roll-wood"] = GameSounds.RollWood,
        ["roll-metal"] = GameSounds.RollMetal,
        ["fx-bounce"] = GameSounds.Bounce,
        ["fx-change"] = GameSounds.BallChange,
        ["fx-out"] = GameSounds.FallOut,
    };

    public static TheoryData<string> All() => new(Sounds.Keys);

    /// <summary>
    /// Hashes the bytes of the floats, not rounded values, so one changed bit in one sample gives
    /// another result. Sixteen hex digits are the first 8 bytes of the hash.
    /// </summary>
    private static string Fingerprint(float[] samples) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples.AsSpan())))[..16];

    [Theory]
    [MemberData(nameof(All))]
    public void Every_sound_is_audible_bounded_and_the_same_each_time(string which)
    {
        AudioClip a = Sounds[which](), b = Sounds[which]();
        Assert.Equal(which, a.Name);
        Assert.True(a.Length is > 0.03f and < 3f, $"{which}: {a.Length} s");
        Assert.All(a.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The root mean square weighs the whole clip, so a single loud click in a silent clip does
        // not pass for an audible sound.
        double rms = Math.Sqrt(a.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{which} is nearly silent (rms {rms})");
        Assert.Equal(a.Samples, b.Samples);
    }

    [Theory]
    [InlineData("roll-wood")]
    [InlineData("roll-metal")]
    public void Rolling_loops_join_without_a_jump(string which)
    {
        float[] s = Sounds[which]().Samples;
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        // A clip of n samples has n - 1 steps between neighbours.
        meanStep /= s.Length - 1;
        // When the loop repeats, the last sample is followed by the first, so this difference is
        // the step heard at the join. With a mean step of 0.01, it must stay under 0.04.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam < meanStep * 4, $"seam {seam} against a typical step of {meanStep}");
    }

    /// <summary>
    /// The first 16 hex digits of the SHA-256 of each clip's samples as the game has always made them, so that moving or
    /// tidying the sound code cannot change a sound unnoticed. The figures hold for the runtime's maths on x64 Linux;
    /// a platform whose sine or exponent rounds differently in the last bit would make different samples.
    /// </summary>
    [Theory]
    [InlineData("click", 1323, "343A7EE181EA04AC")]
    [InlineData("back", 2205, "0D25D5245FD4597F")]
    [InlineData("coin", 7717, "DCFB08AD274CC483")]
    [InlineData("checkpoint", 12127, "3F55F1B51E23B168")]
    [InlineData("glass-break", 15435, "269440AA3F042A9B")]
    [InlineData("wood-hit", 3969, "85B382CA9D26721C")]
    [InlineData("metal-hit", 17640, "3FEDD5E448186DF4")]
    [InlineData("balloon-hit", 6615, "2E9CB4B2D89BD94D")]
    [InlineData("finish", 30870, "34C62B058AB2F41C")]
    [InlineData("roll-wood", 44100, "3BC303C475624FC5")]
    [InlineData("roll-metal", 44100, "21E676463593E2AC")]
    [InlineData("fx-bounce", 3528, "C736AB02099BFADD")]
    [InlineData("fx-change", 7717, "BC57EA0079D5BB52")]
    [InlineData("fx-out", 13230, "A1A9D5164EAA659D")]
    public void Every_sound_keeps_its_exact_samples(string which, int length, string fingerprint)
    {
        AudioClip c = Sounds[which]();
        Assert.Equal(SoundSynth.SampleRate, c.SampleRate);
        // Checked before the fingerprint, so a changed duration shows as two sample counts rather
        // than two unlike hashes.
        Assert.Equal(length, c.Samples.Length);
        Assert.Equal(fingerprint, Fingerprint(c.Samples));
    }

    [Fact]
    public void The_effect_templates_clips_are_the_game_sounds_under_their_effect_names()
    {
        AssetLibrary assets = EffectAssets.Register(new AssetLibrary());
        (string Effect, string Sound)[] pairs =
        {
            ("fx-coin", "coin"), ("fx-checkpoint", "checkpoint"), ("fx-glass-break", "glass-break"), ("fx-wood-hit", "wood-hit"),
            ("fx-metal-hit", "metal-hit"), ("fx-balloon-hit", "balloon-hit"), ("fx-bounce", "fx-bounce"),
            ("fx-change", "fx-change"), ("fx-out", "fx-out"),
        };
        // The effect's clip must carry the effect's name while its samples equal those of the game
        // sound, which may go by another name: "fx-coin" against "coin".
        foreach (var (effect, sound) in pairs)
        {
            AudioClip? clip = assets.Get<AudioClip>(effect);
            Assert.True(clip != null, effect);
            Assert.Equal(effect, clip.Name);
            Assert.Equal(Sounds[sound]().Samples, clip.Samples);
        }
    }
}
