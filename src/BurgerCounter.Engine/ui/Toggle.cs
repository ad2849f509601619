/*
 * Keeps an on/off state and shows or hides an optional graphic to match. Clicks and both setters
 * end in Set, which stores the value and updates the graphic before listeners run.
 */
namespace BurgerCounter.Engine.UI;

/// <summary>An on/off control.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue = true;

    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event but still brings the graphic into line.
        if (isOnValue == value) { UpdateGraphic(); return; }
        isOnValue = value;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void Start() => UpdateGraphic();

    private void UpdateGraphic()
    {
        if (graphic != null) graphic.gameObject.SetActive(isOnValue);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}
