/*
 * Carries sound from game components to a replaceable output device. An AudioSource asks the
 * device in EngineContext.Current to play a clip and keeps the voices it gets back, one main voice
 * plus a list of overlapping one-shots, so that later volume, mute and stop calls reach them.
 * RecordingAudioDevice makes no sound: it logs events and judges whether a voice has ended by the
 * time last given to Update, so clips without loop finish only if Update is called.
 */
namespace BurgerCounter.Engine;

/// <summary>Sound as 32-bit float PCM, interleaved by channel.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        Samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>
    /// Counted per channel: 88200 values in 2 channels are 44100 samples, which makes length 1
    /// second at 44100 Hz. The integer division drops an incomplete last group.
    /// </summary>
    public int samples => Samples.Length / channels;
    public float length => (float)samples / frequency;
    /// <summary>The device's own handle for this clip, made on first play.</summary>
    public object? DeviceHandle { get; set; }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void Stop();
}

/// <summary>The seam to the sound device.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once a frame with the real time, for looping and finished sounds.</summary>
    void Update(double realTime);
}

public readonly record struct AudioEvent(string Kind, string Clip, float Volume, bool Loop);

/// <summary>A silent device that records what it was asked to do; voices end after their clip's length.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<Voice> voices = new();
    private double now;

    public bool IsAvailable => true;
    public List<AudioEvent> Events { get; } = new();
    public IEnumerable<(string clip, float volume, bool loop)> Playing =>
        voices.Where(v => v.IsPlaying).Select(v => (v.Clip.name, v.Volume, v.Loop));

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(this, clip, volume, loop, now);
        voices.Add(v);
        Events.Add(new AudioEvent("play", clip.name, volume, loop));
        return v;
    }

    public void Update(double realTime)
    {
        // The time is set first because IsPlaying reads it while voices are pruned.
        now = realTime;
        voices.RemoveAll(v => !v.IsPlaying);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RecordingAudioDevice device;
        private readonly double started;
        private bool stopped;

        public Voice(RecordingAudioDevice device, AudioClip clip, float volume, bool loop, double started)
        {
            this.device = device; Clip = clip; Volume = volume; Loop = loop; this.started = started;
        }

        public AudioClip Clip { get; }
        public float Volume { get; private set; }
        public bool Loop { get; }
        /// <summary>
        /// A 0.5 s clip started at 2.0 still plays at 2.4 and has ended at 2.5; a looping voice
        /// ends only by Stop.
        /// </summary>
        public bool IsPlaying => !stopped && (Loop || device.now - started < Clip.length);

        public void SetVolume(float volume)
        {
            if (Volume == volume) return;
            Volume = volume;
            device.Events.Add(new AudioEvent("volume", Clip.name, volume, Loop));
        }

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            device.Events.Add(new AudioEvent("stop", Clip.name, Volume, Loop));
        }
    }
}

/// <summary>Plays a clip on the engine's sound device.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private readonly List<IAudioVoice> oneShots = new();
    private float volumeValue = 1f;
    private bool muteValue;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => volumeValue;
        set
        {
            // Clamped to 0..1 and passed to the main voice at once; one-shots already playing are
            // not touched here.
            volumeValue = Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(EffectiveVolume);
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            voice?.SetVolume(EffectiveVolume);
            foreach (var v in oneShots) v.SetVolume(value ? 0 : 1);
        }
    }

    /// <summary>
    /// Muting leaves volumeValue as it is, so the main voice gets its level back on unmute.
    /// </summary>
    private float EffectiveVolume => muteValue ? 0 : volumeValue;

    public bool isPlaying => voice?.IsPlaying ?? false;

    protected internal override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        // The running voice stops before the clip check, so Play without a clip just silences the
        // main voice.
        voice?.Stop();
        voice = null;
        if (clip == null) return;
        voice = EngineContext.Current.Audio.Play(clip, EffectiveVolume, loop);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        // Finished one-shots are dropped here so that the list doesn't grow with every call.
        oneShots.RemoveAll(v => !v.IsPlaying);
        oneShots.Add(EngineContext.Current.Audio.Play(oneShot, muteValue ? 0 : volumeValue * volumeScale, false));
    }

    /// <summary>
    /// Ends the main voice only; one-shots play on until they finish or the component is disabled
    /// or destroyed.
    /// </summary>
    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    /// <summary>
    /// If both hooks run, the second finds no voice and an empty list, so it does nothing.
    /// </summary>
    protected internal override void OnDisable() => StopAllVoices();
    protected internal override void OnDestroy() => StopAllVoices();

    private void StopAllVoices()
    {
        Stop();
        foreach (var v in oneShots) v.Stop();
        oneShots.Clear();
    }
}
