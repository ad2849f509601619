/*
 * Two choices for overlong lines; Wrap is the zero value.
 */
namespace BurgerCounter.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
