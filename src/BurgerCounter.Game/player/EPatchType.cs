/*
 * Patch kinds with explicit numbers, so reordering members keeps their values.
 */
namespace BurgerCounter.Game.Player;

public enum EPatchType { None = 0, Internal = 1, Beta = 2, Real = 3 }
