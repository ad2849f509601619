/*
 * Carries the state of a pointer event to its handlers, which can also write to it.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>What a pointer event handler is told.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public PointerButton button;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? rawPointerPress;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>
    /// Starts true; Scrollbar and Slider clear it in OnInitializePotentialDrag, before any dragging
    /// begins.
    /// </summary>
    public bool useDragThreshold = true;
    public bool used;
    public int clickCount;
    public void Use() => used = true;
}
