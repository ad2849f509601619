/*
 * Names the music loops; None, the default value, has no clip in SoundCatalog.MusicPaths.
 */
namespace BurgerCounter.Game.Audio;

public enum EAudioBGM { None = 0, Main = 1, Game = 2 }
