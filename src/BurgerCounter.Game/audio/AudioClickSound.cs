/*
 * On start, subscribes to the Button beside it and plays the chosen effect per click; without a
 * Button it does nothing.
 */
namespace BurgerCounter.Game.Audio;

/// <summary>Gives a button its click sound.</summary>
public sealed class AudioClickSound : Component
{
    public EAudioSFX audioSound = EAudioSFX.Click;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null) return;
        button.OnClickAsObservable().Subscribe(_ => AudioManager.Ins.PlaySFX(audioSound)).AddTo(this);
    }
}
