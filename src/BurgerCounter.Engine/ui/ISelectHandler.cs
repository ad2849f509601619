/*
 * Called once an object becomes selected, by press or code.
 */
namespace BurgerCounter.Engine.UI;

public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
