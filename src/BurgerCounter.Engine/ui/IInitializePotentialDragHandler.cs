/*
 * Called on the drag target at press, before any movement.
 */
namespace BurgerCounter.Engine.UI;

public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
