/*
 * Called on the old selection before the new one's OnSelect.
 */
namespace BurgerCounter.Engine.UI;

public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
