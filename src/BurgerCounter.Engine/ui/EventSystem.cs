/*
 * Compares the pointer's held state with the stored press on each Process call and so picks
 * PointerDown, PointerMove or PointerUp. One PointerEventData lives from press to release and
 * carries the targets found at the press, so drag and pointer-up calls reach those objects even
 * after the pointer has left them. FindHandler chooses the object and Execute calls its handlers.
 * The selection is held apart from the press and outlasts it.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// Turns the pointer into UI events: a raycast finds the topmost raycast target; handlers are looked up
/// from there towards the root. A press that moves past the drag threshold becomes a drag of the nearest
/// drag handler and no longer clicks.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineContext ctx;
    private PointerEventData? press;
    private Vector2 lastPosition;
    private GameObject? selected;

    internal EventSystem(EngineContext ctx) => this.ctx = ctx;

    public static EventSystem current => EngineContext.Current.EventSystem;

    /// <summary>Design units the pointer must travel before a press becomes a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;
    public bool enabled { get; set; } = true;
    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (selected == go) return;
        var old = selected;
        // The field changes before the callbacks run, so a handler that reads
        // currentSelectedGameObject already sees the new selection.
        selected = go;
        if (old.IsAlive()) foreach (var h in old!.GetComponents<IDeselectHandler>()) h.OnDeselect();
        if (go.IsAlive()) foreach (var h in go!.GetComponents<ISelectHandler>()) h.OnSelect();
    }

    /// <summary>The topmost raycast target under a point (design units, y up).</summary>
    public GameObject? Raycast(Vector2 point) => CanvasRenderer.RaycastTop(ctx, point);

    /// <summary>
    /// Returns the nearest object, from the start upwards, with an active and enabled component of
    /// type T; a null start gives null.
    /// </summary>
    public static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    public static void Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null) return;
        // The copy lets a handler add or remove components during the loop. An exception is
        // reported for its own handler and the remaining ones still run.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { target.context.ReportException(e, $"UI event on {target.name}"); }
        }
    }

    // Apart from Process, so that the closure over the wheel's values is made only when the wheel moved.
    private void Scroll(Vector2 pos, Vector2 wheel)
    {
        var h = FindHandler<IScrollHandler>(Raycast(pos));
        if (h != null) Execute<IScrollHandler>(h, x => x.OnScroll(new PointerEventData { position = pos, scrollDelta = wheel }));
    }

    internal void Process()
    {
        var frame = ctx.InputState.Current;
        var pos = frame.PointerPosition;
        bool held = frame.PointerHeld;
        var delta = pos - lastPosition;
        // Updated before the enabled check, so the first movement after enabling again does not
        // include the distance travelled while disabled.
        lastPosition = pos;
        if (!enabled) { press = null; return; }

        if (frame.Wheel != Vector2.Zero) Scroll(pos, frame.Wheel);

        if (held && press == null) PointerDown(pos);
        else if (held && press != null) PointerMove(pos, delta);
        else if (!held && press != null)
        {
            // The releasing frame may also bring movement; handling it first lets that last step
            // cross the threshold and turn the click into a drag.
            if (delta != Vector2.Zero) PointerMove(pos, delta);
            PointerUp(pos);
        }
    }

    private void PointerDown(Vector2 pos)
    {
        var hit = Raycast(pos);
        var e = new PointerEventData { position = pos, pressPosition = pos, rawPointerPress = hit, eligibleForClick = true, pointerEnter = hit };
        press = e;
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        // The click target stands in when nothing handles pointer-down, because PointerUp
        // considers a click only while pointerPress is alive.
        e.pointerPress = downTarget ?? clickTarget;
        if (downTarget != null) Execute<IPointerDownHandler>(downTarget, x => x.OnPointerDown(e));

        // A press with no selectable object under it gives null here and so clears the selection.
        var selectTarget = FindHandler<ISelectHandler>(hit);
        if (selectTarget != selected) SetSelectedGameObject(selectTarget);

        e.pointerDrag = FindHandler<IDragHandler>(hit);
        // Sent before any movement, so the drag handler can still switch off useDragThreshold,
        // which PointerMove reads.
        if (e.pointerDrag != null) Execute<IInitializePotentialDragHandler>(e.pointerDrag, x => x.OnInitializePotentialDrag(e));
    }

    private void PointerMove(Vector2 pos, Vector2 delta)
    {
        var e = press!;
        e.position = pos;
        e.delta = delta;
        if (e.pointerDrag.IsAlive() && !e.dragging)
        {
            // Squared lengths avoid a square root: with a threshold of 10, a move of (6, 8) gives
            // 36 + 64 = 100 and starts the drag.
            bool past = !e.useDragThreshold || Vector2.DistanceSquared(pos, e.pressPosition) >= pixelDragThreshold * pixelDragThreshold;
            if (past)
            {
                e.dragging = true;
                e.eligibleForClick = false;
                Execute<IBeginDragHandler>(e.pointerDrag, x => x.OnBeginDrag(e));
                // A pressed object other than the dragged one gets its pointer-up now; clearing
                // pointerPress keeps PointerUp from sending it again.
                if (e.pointerPress != null && e.pointerPress != e.pointerDrag)
                {
                    Execute<IPointerUpHandler>(e.pointerPress, x => x.OnPointerUp(e));
                    e.pointerPress = null;
                }
            }
        }
        if (e.dragging && e.pointerDrag.IsAlive() && delta != Vector2.Zero)
            Execute<IDragHandler>(e.pointerDrag, x => x.OnDrag(e));
    }

    private void PointerUp(Vector2 pos)
    {
        var e = press!;
        press = null;
        e.position = pos;
        if (e.pointerPress.IsAlive())
        {
            Execute<IPointerUpHandler>(e.pointerPress, x => x.OnPointerUp(e));
            var hit = Raycast(pos);
            var clickTarget = FindHandler<IPointerClickHandler>(hit);
            // Compares click handlers, not the objects hit, so pressing one child of a button and
            // releasing over another still clicks.
            if (e.eligibleForClick && clickTarget != null && clickTarget == FindHandler<IPointerClickHandler>(e.rawPointerPress))
            {
                e.clickCount = 1;
                Execute<IPointerClickHandler>(clickTarget, x => x.OnPointerClick(e));
            }
        }
        if (e.dragging && e.pointerDrag.IsAlive())
            Execute<IEndDragHandler>(e.pointerDrag, x => x.OnEndDrag(e));
        e.dragging = false;
    }
}
