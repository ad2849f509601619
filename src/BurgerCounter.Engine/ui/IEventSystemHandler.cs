/*
 * Memberless common base of the UI event handler interfaces.
 */
namespace BurgerCounter.Engine.UI;

public interface IEventSystemHandler { }
