/*
 * Logs play, volume and stop requests to a shared Events list instead of making sound. Time moves
 * only through Update: each voice compares the device's clock with its own start time, so a clip
 * runs out without logging any event.
 */
namespace BurgerCounter.Engine;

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
        now = realTime;
        // Only the device forgets ended voices; an AudioSource may still hold one and ask whether
        // it plays.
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
        /// A 2-second clip started at time 10 plays while the clock is below 12. A looping voice
        /// ends only through Stop.
        /// </summary>
        public bool IsPlaying => !stopped && (Loop || device.now - started < Clip.length);

        public void SetVolume(float volume)
        {
            // Setting the same level again logs nothing, so the log holds real changes only.
            if (Volume == volume) return;
            Volume = volume;
            device.Events.Add(new AudioEvent("volume", Clip.name, volume, Loop));
        }

        public void Stop()
        {
            // Only the first Stop is logged, even when the clip has already run out.
            if (stopped) return;
            stopped = true;
            device.Events.Add(new AudioEvent("stop", Clip.name, Volume, Loop));
        }
    }
}
