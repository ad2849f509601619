/*
 * Names effects matching SoundCatalog.EffectPaths, whose Combo clips have no member; zero is
 * BackClick, not silence.
 */
namespace BurgerCounter.Game.Audio;

public enum EAudioSFX { BackClick = 0, Click = 1, Fever = 2, Ready = 3, Go = 4, Endgame = 5, HurryUp = 6, Timeover = 7, TimeSecond = 8, CardOpen = 9 }
