/*
 * Numbers the game types: the two modes are negative, the others start at 1.
 */
namespace BurgerCounter.Game.Data;

public enum EGameType { StatMode = -100, NoStatMode = -200, TimeCount = 1, TimeGold = 2, CountCount = 3, CountGold = 4 }
