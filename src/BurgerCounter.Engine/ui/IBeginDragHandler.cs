/*
 * Called once per drag, before its first OnDrag.
 */
namespace BurgerCounter.Engine.UI;

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
