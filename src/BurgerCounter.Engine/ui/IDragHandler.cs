/*
 * Marks an object as draggable; called for each dragged movement.
 */
namespace BurgerCounter.Engine.UI;

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
