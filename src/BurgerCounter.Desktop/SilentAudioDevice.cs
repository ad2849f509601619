/*
 * Null device that RaylibAudioDevice.Open falls back to; Play returns a voice that already counts
 * as finished, so callers can use it without checking for sound.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Desktop;

/// <summary>A device that plays nothing, for machines without sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new Voice();
    public void Update(double realTime) { }

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying => false;
        public void SetVolume(float volume) { }
        public void Stop() { }
    }
}
