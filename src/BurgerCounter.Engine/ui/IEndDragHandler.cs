/*
 * Called at release, after any OnPointerUp, if a drag began.
 */
namespace BurgerCounter.Engine.UI;

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
