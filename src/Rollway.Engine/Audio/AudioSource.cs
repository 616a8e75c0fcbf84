namespace Rollway.Engine;

/// <summary>
/// Plays a clip at a volume, once or looping, plus overlapping one-shot effects. Playback positions advance in game
/// time, so a headless run sees a sound end. The program turns sources into real sound each frame: it starts the main
/// clip from <see cref="PlaybackPosition"/> whenever <see cref="PlayVersion"/> changes, stops it when <see cref="IsPlaying"/> turns
/// false, and starts each one-shot voice whose <see cref="OneShotVoice.Id"/> it has not seen yet.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Most one-shots one source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private OneShotVoice[] voices = new OneShotVoice[MaxOneShots];
    private int voiceCount;
    private int nextVoiceId;

    public AudioClip? Clip { get; set; }
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }
    /// <summary>Music rather than an effect: the mix's music volume applies to it instead of the effects volume.</summary>
    public bool IsMusic { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float PlaybackPosition { get; private set; }

    /// <summary>Grows by one at every <see cref="Play"/>: the program restarts the clip when it changes.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>One-shot effects playing now.</summary>
    public ReadOnlySpan<OneShotVoice> OneShots => voices.AsSpan(0, voiceCount);

    private float volume = 1f;

    /// <summary>Starts the clip from the beginning (a playing clip restarts).</summary>
    public void Play()
    {
        PlaybackPosition = 0f;
        PlayVersion++;
        IsPlaying = Clip != null && IsActiveAndEnabled;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackPosition = 0f;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || clip.Length <= 0) return;
        if (voiceCount == MaxOneShots)
        {
            Array.Copy(voices, 1, voices, 0, MaxOneShots - 1);
            voiceCount--;
        }
        voices[voiceCount++] = new OneShotVoice(++nextVoiceId, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, 0f);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        PlaybackPosition = 0f;
        voiceCount = 0;
    }

    protected internal override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (IsPlaying)
        {
            float length = Clip?.Length ?? 0f;
            PlaybackPosition += dt;
            if (length <= 0) IsPlaying = false;
            else if (PlaybackPosition >= length)
            {
                if (Loop) PlaybackPosition %= length;
                else { IsPlaying = false; PlaybackPosition = 0f; }
            }
        }
        int w = 0;
        for (int i = 0; i < voiceCount; i++)
        {
            OneShotVoice v = voices[i];
            float t = v.Time + dt;
            if (t >= v.Clip.Length) continue;
            voices[w++] = v with { Time = t };
        }
        for (int i = w; i < voiceCount; i++) voices[i] = default;
        voiceCount = w;
    }

    protected internal override void OnCopied(CopyMap map)
    {
        // The copy starts silent with its own voice list.
        voices = new OneShotVoice[MaxOneShots];
        voiceCount = 0;
        IsPlaying = false;
        PlaybackPosition = 0f;
    }
}

/// <summary>A one-shot effect being played: its clip, volume scale and position in seconds.</summary>
public readonly record struct OneShotVoice(int Id, AudioClip Clip, float VolumeScale, float Time);
