/*
 * Checks how an audio source keeps its place in a clip as the headless host steps game time. The
 * main clip is played once through and then looped; one-shots follow, each with its own clock and
 * no need for Clip to be set. Frames are 0.1 s and the clips that run out have lengths between two
 * frame marks, so float rounding cannot decide the frame in which one ends.
 */
namespace Rollway.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second, 0.35 s becomes 350 zero samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Play_restarts_from_zero_and_a_one_off_clip_ends_in_game_time()
    {
        using HeadlessHost host = TestWorld.Boot();
        host.FrameTime = 0.1f;
        AudioSource s = host.Runtime.CreateObject("s").AddComponent<AudioSource>();
        s.Clip = Clip(0.35f);
        s.Play();
        int version = s.PlayVersion;
        host.Step(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.PlaybackPosition, 3);
        s.Play();
        Assert.Equal(0f, s.PlaybackPosition);
        // IsPlaying stays true across a restart, so this counter is what tells the two plays
        // apart.
        Assert.Equal(version + 1, s.PlayVersion);
        host.Runtime.Time.TimeScale = 0;
        host.Step(10);
        Assert.True(s.IsPlaying);
        host.Runtime.Time.TimeScale = 1;
        // Four frames make 0.4 s, past the 0.35 s clip; the paused frames added nothing.
        host.Step(4);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Looping_clip_wraps_and_switching_off_stops_it()
    {
        using HeadlessHost host = TestWorld.Boot();
        host.FrameTime = 0.1f;
        SceneObject o = host.Runtime.CreateObject("roll");
        AudioSource s = o.AddComponent<AudioSource>();
        s.Clip = Clip(0.25f);
        s.Loop = true;
        s.PlayOnEnable = true;
        // PlayOnEnable is set when the source is already on, so it needs a switch off and on to
        // act.
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        host.Step(3);
        Assert.True(s.IsPlaying);
        // 0.3 s played less one 0.25 s lap.
        Assert.Equal(0.05f, s.PlaybackPosition, 3);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play(); // a switched-off source does not start
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        using HeadlessHost host = TestWorld.Boot();
        host.FrameTime = 0.1f;
        AudioSource s = host.Runtime.CreateObject("fx").AddComponent<AudioSource>();
        s.PlayOneShot(Clip(0.15f), 0.5f);
        host.Step();
        s.PlayOneShot(Clip(0.45f));
        Assert.Equal(2, s.OneShots.Length);
        Assert.NotEqual(s.OneShots[0].Id, s.OneShots[1].Id);
        Assert.Equal(0.5f, s.OneShots[0].VolumeScale);
        host.Step();
        // The first has now run 0.2 s of its 0.15 s and is gone; the second has run 0.1 s of 0.45
        // s.
        Assert.Equal(1, s.OneShots.Length);
        host.Step(4);
        Assert.Equal(0, s.OneShots.Length);
        Assert.False(s.IsPlaying);
        // No frame runs in this loop, so no one-shot can end and only the cap limits the count.
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) s.PlayOneShot(Clip(1));
        Assert.Equal(AudioSource.MaxOneShots, s.OneShots.Length);
    }
}
