/*
 * Two text styles, with Normal as the zero value.
 */
namespace BurgerCounter.Engine.UI;

public enum FontStyle { Normal, Bold }
