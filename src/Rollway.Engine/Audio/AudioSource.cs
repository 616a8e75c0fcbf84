namespace Rollway.Engine;

/// <summary>Plays a clip at a volume, once or looping. The program turns sources into real sound each frame.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }

    public void Play() => throw new NotImplementedException();
    public void Stop() => IsPlaying = false;
}
