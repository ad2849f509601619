/*
 * Market codes with explicit, non-consecutive numbers; an unset value is None.
 */
namespace BurgerCounter.Game.Services;

public enum EMarketType { None = 0, AOS = 20, IOS = 30 }
