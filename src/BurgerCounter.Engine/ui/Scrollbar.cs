/*
 * Keeps a position and a handle size, both within 0 to 1, and shows them through the handle's
 * anchors. Dragging and the value setter go through Set and raise onValueChanged on a real change;
 * ScrollRect uses the silent setter to mirror its own position.
 */
namespace BurgerCounter.Engine.UI;

/// <summary>A scroll position from 0 to 1 with a handle whose size shows the visible share.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float valueField;
    private float sizeField = 0.2f;

    public RectTransform? handleRect;
    public ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    public UIEvent<float> onValueChanged = new();

    /// <summary>
    /// A scale of 1 turns off the press shrink inherited from Selectable.
    /// </summary>
    public Scrollbar() => pressedScale = 1;

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => sizeField;
        set { sizeField = Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        var c = Math.Clamp(v, 0, 1);
        bool changed = c != valueField;
        valueField = c;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(c);
    }

    private void UpdateVisuals()
    {
        if (handleRect == null) return;
        bool vertical = direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        // The handle travels over the space it does not fill: size 0.2 and value 0.5 give anchors
        // from 0.4 to 0.6, and value 1 ends exactly at 1.
        float start = (1 - sizeField) * valueField;
        var min = handleRect.anchorMin;
        var max = handleRect.anchorMax;
        if (vertical) { min.Y = start; max.Y = start + sizeField; }
        else { min.X = start; max.X = start + sizeField; }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var area = transform.WorldRect;
        bool vertical = direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        // The pointer's share of the bar's world rectangle; the minimum of 1 prevents division by
        // zero on a collapsed bar.
        float t = vertical ? (e.position.Y - area.y) / Math.Max(1, area.height) : (e.position.X - area.x) / Math.Max(1, area.width);
        value = Math.Clamp(t, 0, 1);
    }
}
