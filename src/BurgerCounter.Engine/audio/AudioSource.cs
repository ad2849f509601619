/*
 * Starts clips through the context's audio device and keeps the returned voices so they can be
 * adjusted or stopped later. Play and Stop work on one replaceable voice, while overlapping
 * one-shots collect in a list; disabling or destroying the component silences both.
 */
namespace BurgerCounter.Engine;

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
    /// Muting leaves volumeValue untouched, so a main voice at 0.4 drops to 0 and returns to 0.4.
    /// </summary>
    private float EffectiveVolume => muteValue ? 0 : volumeValue;

    public bool isPlaying => voice?.IsPlaying ?? false;

    protected internal override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        // Stopping comes before the clip check, so Play with a null clip still ends the previous
        // sound.
        voice?.Stop();
        voice = null;
        if (clip == null) return;
        voice = gameObject.context.Audio.Play(clip, EffectiveVolume, loop);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        // Finished voices are dropped first, otherwise the list would grow with every shot until
        // the component is disabled.
        oneShots.RemoveAll(v => !v.IsPlaying);
        oneShots.Add(gameObject.context.Audio.Play(oneShot, muteValue ? 0 : volumeValue * volumeScale, false));
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected internal override void OnDisable() => StopAllVoices();
    protected internal override void OnDestroy() => StopAllVoices();

    private void StopAllVoices()
    {
        Stop();
        foreach (var v in oneShots) v.Stop();
        oneShots.Clear();
    }
}
