/*
 * Numbers the item classes; 0 is undefined and ERROR is -1.
 */
namespace BurgerCounter.Game.Data;

public enum EItemClass { ERROR = -1, FD = 1, CD = 2, GD = 3, TK = 4, AD = 5, CI = 6 }
