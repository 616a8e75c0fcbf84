namespace Rollway.Desktop.Tests;

/// <summary>The synthesised sound effects and rolling loops.</summary>
public sealed class SoundSynthTests
{
    [Fact]
    public void EveryEffectIsMadeAudibleAndWithinRange()
    {
        var clips = SoundSynth.CreateAll();
        string[] names = ["click", "coin", "checkpoint", "glass-break", "wood-hit", "metal-hit", "balloon-hit", "finish", "roll-wood", "roll-metal"];

        Assert.Equal(names.OrderBy(n => n), clips.Keys.OrderBy(n => n));
        foreach (string name in names)
        {
            float[] s = clips[name].Samples;
            float peak = s.Max(MathF.Abs);
            Assert.True(peak is > 0.3f and <= 1f, $"{name} peaks at {peak}");
            Assert.True(clips[name].Length is > 0.02f and < 3f, $"{name} lasts {clips[name].Length} s");
        }
    }

    [Theory]
    [InlineData("roll-wood")]
    [InlineData("roll-metal")]
    public void RollingLoopsJoinWithoutASeam(string name)
    {
        float[] s = SoundSynth.CreateAll()[name].Samples;
        float typicalStep = 0;
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));

        // The jump from the last sample back to the first is no bigger than the largest step inside the loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"seam {MathF.Abs(s[0] - s[^1])} against steps up to {typicalStep}");
    }
}
