/*
 * Selects InputField's character filter; Password changes only the display.
 */
namespace BurgerCounter.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, Alphanumeric, Password }
