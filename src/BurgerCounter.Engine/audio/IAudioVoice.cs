/*
 * Lets the caller query, re-level or end a sound already started.
 */
namespace BurgerCounter.Engine;

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void Stop();
}
