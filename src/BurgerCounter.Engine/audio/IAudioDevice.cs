namespace BurgerCounter.Engine;

/// <summary>The seam to the sound device.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once a frame with the real time, for looping and finished sounds.</summary>
    void Update(double realTime);
}
