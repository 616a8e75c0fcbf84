namespace Rollway.Engine.Tests.Audio;

public class SoundSynthTests
{
    public static IEnumerable<object[]> All() => new[]
    {
        new object[] { "click" }, new object[] { "back" }, new object[] { "coin" }, new object[] { "checkpoint" },
        new object[] { "glass" }, new object[] { "wood" }, new object[] { "metal" }, new object[] { "balloon" },
        new object[] { "finish" }, new object[] { "rollWood" }, new object[] { "rollMetal" },
    };

    private static AudioClip Make(string which) => which switch
    {
        "click" => SoundSynth.Click(),
        "back" => SoundSynth.Back(),
        "coin" => SoundSynth.Coin(),
        "checkpoint" => SoundSynth.Checkpoint(),
        "glass" => SoundSynth.GlassBreak(),
        "wood" => SoundSynth.WoodHit(),
        "metal" => SoundSynth.MetalHit(),
        "balloon" => SoundSynth.BalloonHit(),
        "finish" => SoundSynth.FinishFanfare(),
        "rollWood" => SoundSynth.RollWood(),
        _ => SoundSynth.RollMetal(),
    };

    [Theory]
    [MemberData(nameof(All))]
    public void Every_sound_is_audible_bounded_and_the_same_each_time(string which)
    {
        AudioClip a = Make(which), b = Make(which);
        Assert.True(a.Length is > 0.03f and < 3f, $"{which}: {a.Length} s");
        Assert.All(a.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        double rms = Math.Sqrt(a.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{which} is nearly silent (rms {rms})");
        Assert.Equal(a.Samples, b.Samples);
    }

    [Theory]
    [InlineData("rollWood")]
    [InlineData("rollMetal")]
    public void Rolling_loops_join_without_a_jump(string which)
    {
        float[] s = Make(which).Samples;
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam < meanStep * 4, $"seam {seam} against a typical step of {meanStep}");
    }
}
