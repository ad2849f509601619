/*
 * Music tracks; AudioManager builds clip paths from these names, like "Audio/Main".
 */
namespace BurgerCounter.Game.Services;

public enum EAudioBGM { None = 0, Main = 1, Game = 2 }
