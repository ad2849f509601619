/*
 * Names the pointer button an event carries; Left is the sole value.
 */
namespace BurgerCounter.Engine.UI;

public enum PointerButton { Left = 0 }
