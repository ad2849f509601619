/*
 * Called at release, or earlier when another object starts dragging.
 */
namespace BurgerCounter.Engine.UI;

public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
