/*
 * Called at press on the nearest handler towards the root.
 */
namespace BurgerCounter.Engine.UI;

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
