/*
 * Plays the engine's audio clips through raylib and frees each native handle once its voice has
 * ended. Play starts a voice and puts it on a list; Update, called regularly, feeds the music
 * streams and clears out the finished voices. Loaded sounds are cached per clip and stay until
 * Dispose, because the aliases that play them share their samples.
 */
using System.Runtime.InteropServices;
using BurgerCounter.Engine;
using Raylib_cs;

namespace BurgerCounter.Desktop;

/// <summary>
/// Sound through the window's audio device. One-shot sounds play as aliases of a loaded sound, so a clip
/// can overlap itself; looping clips stream as music, which loops without a gap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<Voice> voices = new();
    /// <summary>
    /// Keyed by the clip object itself, so two clips with equal content are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);

    public bool IsAvailable => true;

    /// <summary>
    /// The caller gets a usable device either way: a silent one stands in when no audio device
    /// becomes ready.
    /// </summary>
    public static IAudioDevice Open()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Log.Warning("No audio device: the game runs silent");
        return new SilentAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        s = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        sounds[clip] = s;
        return s;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        Voice v;
        if (loop)
        {
            var bytes = WavEncoder.Encode(clip);
            // Raylib reads from these bytes for as long as the music streams, so they stay pinned
            // until the voice is released.
            var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            Music music;
            unsafe
            {
                fixed (byte* ext = ".wav\0"u8)
                    music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)pin.AddrOfPinnedObject(), bytes.Length);
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            v = new Voice { Music = music, Pin = pin, IsMusic = true, Volume = volume };
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
            v = new Voice { Sound = alias, Volume = volume };
        }
        voices.Add(v);
        return v;
    }

    public void Update(double realTime)
    {
        // Backwards, so that RemoveAt does not shift a voice that is still to be visited.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.IsMusic && !v.Stopped) Raylib.UpdateMusicStream(v.Music);
            if (v.Stopped || !v.IsPlaying)
            {
                v.Release();
                voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they use, and the device closes last.
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice : IAudioVoice
    {
        /// <summary>
        /// IsMusic tells which handle is valid: Sound for an alias, Music together with Pin for a
        /// stream.
        /// </summary>
        public Sound Sound;
        public Music Music;
        public GCHandle Pin;
        public bool IsMusic;
        public bool Stopped;
        public float Volume;
        /// <summary>
        /// A caller may keep a voice after Update has dropped it; this flag keeps later calls away
        /// from the unloaded handles.
        /// </summary>
        private bool released;

        public bool IsPlaying => !Stopped && !released && (IsMusic ? Raylib.IsMusicStreamPlaying(Music) : Raylib.IsSoundPlaying(Sound));

        public void SetVolume(float volume)
        {
            if (released) return;
            Volume = volume;
            if (IsMusic) Raylib.SetMusicVolume(Music, volume);
            else Raylib.SetSoundVolume(Sound, volume);
        }

        public void Stop()
        {
            if (released || Stopped) return;
            // Only silences the voice; the next Update releases it.
            Stopped = true;
            if (IsMusic) Raylib.StopMusicStream(Music);
            else Raylib.StopSound(Sound);
        }

        public void Release()
        {
            if (released) return;
            released = true;
            if (IsMusic)
            {
                // The stream must be unloaded before the bytes it reads are unpinned.
                Raylib.UnloadMusicStream(Music);
                if (Pin.IsAllocated) Pin.Free();
            }
            else Raylib.UnloadSoundAlias(Sound);
        }
    }
}
