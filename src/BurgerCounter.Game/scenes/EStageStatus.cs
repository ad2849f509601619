/*
 * Names the three states of a stage: open, cleared or closed.
 */
namespace BurgerCounter.Game.Scenes;

public enum EStageStatus { Open = 0, Clear = 1, Close = 2 }
