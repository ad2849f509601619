namespace BurgerCounter.Engine.UI;

/// <summary>A pressable control; a click (press and release on it without dragging) fires onClick.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
