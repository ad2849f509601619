/*
 * Keeps a number within a range and draws it by moving the anchors of a fill and a handle. A press
 * or drag becomes a share of the track, then a value through normalizedValue, and ends in Set,
 * which clamps, stores, redraws and notifies. The range fields are plain, so changing them redraws
 * nothing until Set, OnEnable or UpdateVisuals runs.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle, set by dragging.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float valueField;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();

    public Slider() => pressedScale = 1;

    public float value
    {
        get => wholeNumbers ? MathF.Round(valueField) : valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero.
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        // Maps a share onto the range: 0.25 between 10 and 20 is 12.5, which Set rounds to 12 with
        // wholeNumbers, since MathF.Round takes halves to the even number.
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // The limits are put in order first, because Math.Clamp throws when the minimum is above
        // the maximum.
        var clamped = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) clamped = MathF.Round(clamped);
        bool changed = clamped != valueField;
        valueField = clamped;
        UpdateVisuals();
        // Listeners run last, so they see the new value already stored and drawn.
        if (changed && notify) onValueChanged.Invoke(clamped);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = fillRect.anchorMin;
            var max = fillRect.anchorMax;
            // A reversed fill grows from the far end: at 0.3 it covers 0.7 to 1.
            if (reverse) { Set(ref min, axis, 1 - n); Set(ref max, axis, 1); }
            else { Set(ref min, axis, 0); Set(ref max, axis, n); }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float p = reverse ? 1 - n : n;
            Set(ref min, axis, p);
            // Equal anchors pin the handle to a point on the axis, leaving its size to its own
            // settings.
            Set(ref max, axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        e.useDragThreshold = false;
        // The value jumps to the pointer on the press itself, without waiting for a drag.
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 point)
    {
        // The fill's anchors are shares of its parent, so the pointer is measured against that
        // same rectangle; without a fill or a parent, the slider's own is used.
        var area = (fillRect?.parent ?? transform).WorldRect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float t = vertical ? (area.height <= 0 ? 0 : (point.Y - area.y) / area.height) : (area.width <= 0 ? 0 : (point.X - area.x) / area.width);
        t = Math.Clamp(t, 0, 1);
        // Undoes the mirroring in UpdateVisuals: on a reversed slider, a press at 0.2 of the track
        // means 0.8.
        normalizedValue = reverse ? 1 - t : t;
    }
}
