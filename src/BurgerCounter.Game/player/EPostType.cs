/*
 * Two post kinds; Admin is zero, so it is the default.
 */
namespace BurgerCounter.Game.Player;

public enum EPostType { Admin, Rank }
