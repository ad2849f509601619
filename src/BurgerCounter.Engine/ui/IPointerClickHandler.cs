/*
 * Called at release over the pressed click handler, unless dragged.
 */
namespace BurgerCounter.Engine.UI;

public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
