/*
 * Names the sell-type codes; 0 is undefined and Error sits at -100.
 */
namespace BurgerCounter.Game.Data;

public enum ESellType { Error = -100, Always = -1, Daily = 1, Account = 2 }
