/*
 * Once per frame, Update gathers the audio sources and gives each one that wants to play a Voice,
 * which is then started, adjusted or stopped to match the source. Voices draw on ClipData, the
 * native copy of a clip, which is built on first use and shared by the sources that play it.
 * Instances come from Open, and Enabled stays false when muted or without a device, which turns
 * Update into a no-op. Native memory is owned here, so Dispose must run to give it back.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Turns the engine's sound sources into real sound once per frame: each playing source gets its own voice
/// (one-shot clips as sounds, looping clips as streams, so loops run without a gap), at the source's volume.
/// Without a sound device, or muted, it does nothing.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>
    /// Keyed by object identity and kept until Dispose, so each clip is encoded once; samples
    /// edited after that are not heard.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioSource> gone = new();
    /// <summary>
    /// Stamp of the current update; a voice that doesn't carry it belongs to a source that is no
    /// longer found.
    /// </summary>
    private int frame;

    private SoundPlayer() { }

    public bool Enabled { get; private set; }

    /// <summary>Opens the sound device unless muted; without one the player stays silent after one log line.</summary>
    public static SoundPlayer Open(bool mute, GameLog log)
    {
        var player = new SoundPlayer();
        if (mute) return player;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("No sound device could be opened; the game runs silent.");
            return player;
        }
        player.Enabled = true;
        return player;
    }

    public void Update(Runtime runtime)
    {
        if (!Enabled) return;
        frame++;
        sources.Clear();
        // Inactive sources are included so that a disabled one keeps its voice and is merely
        // stopped, not released as if it had vanished.
        runtime.FindAllIncludingInactive(sources);
        for (int i = 0; i < sources.Count; i++) UpdateSource(sources[i]);

        gone.Clear();
        foreach (var (source, voice) in voices)
            if (voice.SeenFrame != frame) gone.Add(source);
        for (int i = 0; i < gone.Count; i++)
        {
            voices[gone[i]].Release();
            voices.Remove(gone[i]);
        }
    }

    private void UpdateSource(AudioSource source)
    {
        AudioClip? clip = source.Clip;
        // A missing or empty clip counts as not playing, so no native sound is ever made from zero
        // samples.
        bool wanted = source.IsActiveAndEnabled && source.IsPlaying && clip != null && clip.Samples.Length > 0;
        if (!voices.TryGetValue(source, out Voice? voice))
        {
            if (!wanted) return;
            voice = new Voice();
            voices[source] = voice;
        }
        voice.SeenFrame = frame;
        // The loop flag decides between stream and alias, so changing it needs a new binding just
        // as a new clip does. If the source isn't wanted now, the voice stays unbound with a null
        // Clip, and this test binds it on the first frame it is wanted.
        if (clip != null && (voice.Clip != clip || voice.Looping != source.Loop))
        {
            voice.Release();
            if (wanted) voice.Bind(ClipOf(clip), clip, source.Loop);
        }
        if (!voice.Bound) return;

        float volume = Math.Clamp(source.Volume, 0f, 1f);
        // Acts only on a change of state. A one-shot that has run out stays Started while its
        // source still reports playing, so it isn't retriggered every frame.
        if (wanted && !voice.Started) voice.Start(volume);
        else if (!wanted && voice.Started) voice.Stop();
        if (voice.Started) voice.Update(volume);
    }

    private ClipData ClipOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out ClipData? data)) return data;
        data = new ClipData(clip);
        clips[clip] = data;
        return data;
    }

    public void Dispose()
    {
        // Voices go first, because aliases and streams still use the clip memory, and the device
        // closes last.
        foreach (Voice v in voices.Values) v.Release();
        voices.Clear();
        foreach (ClipData c in clips.Values) c.Release();
        clips.Clear();
        if (Enabled) Raylib.CloseAudioDevice();
        Enabled = false;
    }

    /// <summary>A clip's samples as native memory: a sound for one-shots and a WAV image that loop streams read from.</summary>
    private sealed class ClipData
    {
        public readonly Sound Sound;
        /// <summary>
        /// Loop streams keep reading from this block while they play, so it must outlive every
        /// voice bound to it. It is unmanaged so that the garbage collector can't move it.
        /// </summary>
        public readonly byte* Wav;
        public readonly int WavLength;

        public ClipData(AudioClip clip)
        {
            byte[] wav = WavFile.Encode(clip.Samples, clip.SampleRate);
            WavLength = wav.Length;
            Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(Wav, wav.Length));
            Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
            Sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the decoded wave can go at once.
            Raylib.UnloadWave(wave);
        }

        public void Release()
        {
            Raylib.UnloadSound(Sound);
            NativeMemory.Free(Wav);
        }
    }

    private sealed class Voice
    {
        private Sound alias;
        private Music music;
        public AudioClip? Clip;
        public bool Looping;
        public bool Bound;
        public bool Started;
        public int SeenFrame;
        /// <summary>
        /// Outside the 0 to 1 range, so the first SetVolume after a binding always reaches the
        /// device.
        /// </summary>
        private float volume = -1;

        public void Bind(ClipData data, AudioClip clip, bool loop)
        {
            Clip = clip;
            Looping = loop;
            if (loop)
            {
                fixed (byte* ext = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavLength);
                music.Looping = true;
            }
            else
            {
                // An alias shares the samples but has its own playback state, so several sources
                // can play one clip at the same time.
                alias = Raylib.LoadSoundAlias(data.Sound);
            }
            Bound = true;
        }

        public void Start(float v)
        {
            SetVolume(v);
            if (Looping) Raylib.PlayMusicStream(music);
            else Raylib.PlaySound(alias);
            Started = true;
        }

        public void Update(float v)
        {
            SetVolume(v);
            // A stream plays from small buffers that must be refilled regularly, whereas a
            // one-shot needs no such care.
            if (Looping) Raylib.UpdateMusicStream(music);
        }

        private void SetVolume(float v)
        {
            if (v == volume) return;
            volume = v;
            if (Looping) Raylib.SetMusicVolume(music, v);
            else Raylib.SetSoundVolume(alias, v);
        }

        public void Stop()
        {
            if (Looping) Raylib.StopMusicStream(music);
            else Raylib.StopSound(alias);
            Started = false;
        }

        public void Release()
        {
            if (!Bound) return;
            if (Started) Stop();
            if (Looping) Raylib.UnloadMusicStream(music);
            else Raylib.UnloadSoundAlias(alias);
            Bound = false;
            Clip = null;
            // Forgets the cached volume, since the next alias or stream starts at its own default.
            volume = -1;
        }
    }
}
