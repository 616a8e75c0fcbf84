using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Turns the engine's sound sources into real sound once per frame. A source's main clip gets its own voice
/// (a sound for one-shot clips, a stream for looping ones so loops run without a gap), restarted whenever the source
/// is played again and stopped when it stops; its one-shot effects each take a free copy of their clip's sound.
/// Volumes follow the source (mute included) under the runtime's mix (<see cref="Runtime.Audio"/>: music or effects
/// volume, and its mute), changed at once for a playing clip. Without a sound device, or muted, nothing happens.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private const int MaxCopiesPerClip = 8;
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioSource> gone = new();
    private int frame;
    private GameLog? silentNotice;
    private IReadOnlyList<string> deviceMessages = [];

    private SoundPlayer() { }

    public bool Enabled { get; private set; }

    /// <summary>
    /// Opens the sound device unless muted; without one the player stays silent after one log line. What the sound
    /// libraries say while the device opens stays off the terminal (the game's own line says it in plain words);
    /// <paramref name="keepDeviceMessages"/> writes it to the log after that line.
    /// </summary>
    public static SoundPlayer Open(bool mute, GameLog log, bool keepDeviceMessages = false)
    {
        var player = new SoundPlayer();
        if (mute) return player;
        SoundLibraryErrors.Capture();
        NativeLog.BeginHolding();
        Raylib.InitAudioDevice();
        IReadOnlyList<string> deviceMessages = NativeLog.EndHolding();
        if (!Raylib.IsAudioDeviceReady())
        {
            // Written after the first frame, so the log still begins with the game's own boot line.
            player.silentNotice = log;
            if (keepDeviceMessages) player.deviceMessages = deviceMessages;
            return player;
        }
        player.Enabled = true;
        return player;
    }

    public void Update(Runtime runtime)
    {
        if (!Enabled)
        {
            if (silentNotice != null)
            {
                silentNotice.Write("No sound device could be opened; the game runs silent.");
                foreach (string message in deviceMessages) silentNotice.Write(message);
                deviceMessages = [];
            }
            silentNotice = null;
            return;
        }
        frame++;
        sources.Clear();
        runtime.FindAllIncludingInactive(sources);
        for (int i = 0; i < sources.Count; i++) UpdateSource(sources[i], runtime.Audio);

        gone.Clear();
        foreach (var (source, voice) in voices)
            if (voice.SeenFrame != frame) gone.Add(source);
        for (int i = 0; i < gone.Count; i++)
        {
            voices[gone[i]].Release();
            voices.Remove(gone[i]);
        }
    }

    private void UpdateSource(AudioSource source, AudioMix mix)
    {
        if (!voices.TryGetValue(source, out Voice? voice))
        {
            if (!source.IsPlaying && source.OneShots.Length == 0) return;
            voice = new Voice();
            voices[source] = voice;
        }
        voice.SeenFrame = frame;
        float volume = mix.VolumeOf(source);

        AudioClip? clip = source.Clip;
        bool wanted = source.IsActiveAndEnabled && source.IsPlaying && clip != null && clip.Samples.Length > 0;
        if (wanted && (voice.Clip != clip || voice.Looping != source.Loop))
        {
            voice.Release();
            voice.Bind(ClipOf(clip!), clip!, source.Loop);
        }
        if (voice.Bound)
        {
            if (wanted && (!voice.Started || voice.PlayVersion != source.PlayVersion))
            {
                voice.Start(volume, source.PlaybackPosition);
                voice.PlayVersion = source.PlayVersion;
            }
            else if (!wanted && voice.Started)
            {
                voice.Stop();
            }
            if (voice.Started) voice.Update(volume);
        }

        ReadOnlySpan<OneShotVoice> shots = source.OneShots;
        for (int i = 0; i < shots.Length; i++)
        {
            if (shots[i].Id <= voice.LastOneShot) continue;
            voice.LastOneShot = shots[i].Id;
            if (source.IsActiveAndEnabled) ClipOf(shots[i].Clip).PlayCopy(volume * shots[i].VolumeScale);
        }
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
        foreach (Voice v in voices.Values) v.Release();
        voices.Clear();
        foreach (ClipData c in clips.Values) c.Release();
        clips.Clear();
        if (Enabled) Raylib.CloseAudioDevice();
        Enabled = false;
    }

    /// <summary>A clip in native memory: its sound, copies of it for overlapping one-shots, and a WAV image for streams.</summary>
    private sealed class ClipData
    {
        public readonly Sound Sound;
        public readonly byte* Wav;
        public readonly int WavLength;
        private readonly List<Sound> copies = new();

        public ClipData(AudioClip clip)
        {
            byte[] wav = WavFile.Encode(clip.Samples, clip.SampleRate);
            WavLength = wav.Length;
            Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(Wav, wav.Length));
            Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
            Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }

        /// <summary>Plays a copy that is not busy; when all are, the first one starts over.</summary>
        public void PlayCopy(float volume)
        {
            Sound copy = default;
            bool found = false;
            for (int i = 0; i < copies.Count; i++)
            {
                if (Raylib.IsSoundPlaying(copies[i])) continue;
                copy = copies[i];
                found = true;
                break;
            }
            if (!found && copies.Count < MaxCopiesPerClip)
            {
                copy = Raylib.LoadSoundAlias(Sound);
                copies.Add(copy);
            }
            else if (!found)
            {
                copy = copies[0];
            }
            Raylib.SetSoundVolume(copy, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(copy);
        }

        public void Release()
        {
            foreach (Sound c in copies) Raylib.UnloadSoundAlias(c);
            copies.Clear();
            Raylib.UnloadSound(Sound);
            NativeMemory.Free(Wav);
        }
    }

    private sealed class Voice
    {
        private Sound alias;
        private Music music;
        private float volume = -1;
        public AudioClip? Clip;
        public bool Looping;
        public bool Bound;
        public bool Started;
        public int PlayVersion;
        public int LastOneShot;
        public int SeenFrame;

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
                alias = Raylib.LoadSoundAlias(data.Sound);
            }
            Bound = true;
        }

        public void Start(float v, float position)
        {
            SetVolume(v);
            if (Looping)
            {
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
                if (position > 0f) Raylib.SeekMusicStream(music, position);
            }
            else
            {
                Raylib.StopSound(alias);
                Raylib.PlaySound(alias);
            }
            Started = true;
        }

        public void Update(float v)
        {
            SetVolume(v);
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
            volume = -1;
        }
    }
}
