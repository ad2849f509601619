/*
 * Called when the wheel moves over it, pressed or not.
 */
namespace BurgerCounter.Engine.UI;

public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
