/*
 * Names the cost codes; 0 is no member, so unset codes are undefined.
 */
namespace BurgerCounter.Game.Data;

public enum ECostType { Error = -100, Ads = -2, Purchase = -1, Dia = 1, Gold = 2 }
