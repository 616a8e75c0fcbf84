namespace Rollway.Engine;

/// <summary>
/// The master mix over every sound source: one volume for sources marked as music, one for every other source (the
/// effects), and a mute for all. The host plays each source at <see cref="VolumeOf"/>.
/// </summary>
public sealed class AudioMix
{
    private float music = 1f;
    private float effects = 1f;

    /// <summary>0 to 1; anything else is held inside that range (not a number reads as silence).</summary>
    public float MusicVolume
    {
        get => music;
        set => music = Clamp(value);
    }

    /// <summary>0 to 1, like <see cref="MusicVolume"/>.</summary>
    public float EffectsVolume
    {
        get => effects;
        set => effects = Clamp(value);
    }

    public bool Mute { get; set; }

    /// <summary>The volume <paramref name="source"/> is heard at: its own volume and mute under the mix.</summary>
    public float VolumeOf(AudioSource source)
    {
        if (Mute || source.Mute) return 0f;
        return source.Volume * (source.IsMusic ? music : effects);
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
