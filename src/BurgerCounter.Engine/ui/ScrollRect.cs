/*
 * Moves a content rectangle inside a view rectangle and reports its position. Pointer, wheel and
 * normalised-position calls move the content at once; LateUpdate then applies inertia or the edge
 * spring, refreshes the scrollbars and raises onValueChanged if something changed. The edge
 * arithmetic uses viewBounds and contentBounds, both in the local space of viewRect, so
 * UpdateBounds must run after a move and before CalculateOffset. A bar's event comes back through
 * SetNormalizedPosition, while the bars are written without notification, so the two cannot call
 * each other in a loop.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// A scroll view: the content moves inside a viewport by dragging and the mouse wheel, with inertia and
/// an elastic edge. Normalised position 0 is the left/bottom, 1 the right/top.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 40f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public UIEvent<Vector2> onValueChanged = new();
    public Vector2 velocity;

    /// <summary>
    /// Both start values are fixed in OnBeginDrag; OnDrag adds the whole pointer travel to them, so
    /// edge corrections do not build up from one event to the next.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private bool dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of LateUpdate, where it makes the edge spring three
    /// times slower for that pass.
    /// </summary>
    private bool scrolling;
    private Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    /// <summary>
    /// False until the first LateUpdate with content, which fills the bars and the prev fields
    /// without raising onValueChanged.
    /// </summary>
    private bool hasPrev;

    public RectTransform viewRect => viewport ?? transform;
    public bool IsDragging => dragging;

    /// <summary>
    /// The bars that hold our listeners now, which may differ from the public fields. Comparing the
    /// two lets OnEnable and Start both call ListenToBars without subscribing twice, and lets
    /// OnDisable unsubscribe from the right bar.
    /// </summary>
    [NonSerialized] private Scrollbar? listenedH, listenedV;

    protected internal override void OnEnable() => ListenToBars();

    protected internal override void Start() => ListenToBars();

    // The bars may be assigned after the component was enabled (scenes are built by code).
    private void ListenToBars()
    {
        if (listenedH != horizontalScrollbar)
        {
            listenedH?.onValueChanged.RemoveListener(SetHorizontalFromBar);
            horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalFromBar);
            listenedH = horizontalScrollbar;
        }
        if (listenedV != verticalScrollbar)
        {
            listenedV?.onValueChanged.RemoveListener(SetVerticalFromBar);
            verticalScrollbar?.onValueChanged.AddListener(SetVerticalFromBar);
            listenedV = verticalScrollbar;
        }
    }

    protected internal override void OnDisable()
    {
        listenedH?.onValueChanged.RemoveListener(SetHorizontalFromBar);
        listenedV?.onValueChanged.RemoveListener(SetVerticalFromBar);
        listenedH = listenedV = null;
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    public void StopMovement() => velocity = Vector2.Zero;

    private bool Usable => isActiveAndEnabled && content != null;

    private void UpdateBounds()
    {
        var vr = viewRect.rect;
        viewBounds = vr;
        if (content == null) { contentBounds = default; return; }
        // The content's corners go through world space into the view's space; Min and Max restore
        // the order of the corners if the transform flips them.
        var w = content.WorldRect;
        var a = viewRect.InverseTransformPoint(new Vector3(w.xMin, w.yMin, 0));
        var b = viewRect.InverseTransformPoint(new Vector3(w.xMax, w.yMax, 0));
        var cb = Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        var size = cb.size;
        var center = cb.center;
        // Content smaller than the view is treated as if it filled it, growing away from its
        // pivot. With a view of 400, content of 100 and pivot 0, the excess is 300 and the centre
        // moves by +150, so the left edge stays where it was.
        var excess = viewBounds.size - size;
        if (excess.X > 0) { center.X -= excess.X * (content.pivot.X - 0.5f); size.X = viewBounds.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (content.pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Returns the correction that closes a gap at an edge after the content moves by delta, or
    /// zero if there is none. It assumes that contentBounds match the current position. An axis
    /// that cannot scroll gets no correction.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = contentBounds.xMin, maxX = contentBounds.xMax, minY = contentBounds.yMin, maxY = contentBounds.yMax;
        if (horizontal)
        {
            minX += delta.X; maxX += delta.X;
            float maxOffset = viewBounds.xMax - maxX, minOffset = viewBounds.xMin - minX;
            // A left gap shows as a negative minOffset: with the view starting at 0 and the
            // content at 30, the result is -30. Differences within 0.001 count as touching, so
            // rounding does not start the spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            minY += delta.Y; maxY += delta.Y;
            float maxOffset = viewBounds.yMax - maxY, minOffset = viewBounds.yMin - minY;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns an overshoot into a smaller one that nears viewSize but does not reach it. For 100
    /// past the edge of a 400 view, 1 - 1 / 1.1375 is about 0.121, which gives about 48.
    /// </summary>
    private static float RubberDelta(float over, float viewSize)
        => (1 - 1 / (Math.Abs(over) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * Math.Sign(over);

    private Vector2 LocalCursor(Vector2 screen)
    {
        // The screen point is passed as a world point with z 0, so this relies on both using the
        // same coordinates.
        var p = viewRect.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Pressing the view stops content that is still gliding, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Usable) return;
        UpdateBounds();
        pointerStartLocal = LocalCursor(e.position);
        contentStartPosition = content!.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Usable) return;
        UpdateBounds();
        var delta = LocalCursor(e.position) - pointerStartLocal;
        var position = contentStartPosition + delta;
        // contentBounds describe the content where it is now, so the move is measured from the
        // current position and not from the start of the drag.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Adding the offset put the content exactly on the edge; subtracting the rubber value
            // lets it out again by the reduced amount. An offset of -100 in a 400 view leaves it
            // about 48 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!Usable) return;
        UpdateBounds();
        var delta = e.scrollDelta;
        // With y pointing up, a positive wheel Y must lower the content to show what is above.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // A view that scrolls on one axis takes the stronger wheel axis. In a horizontal view
            // a wheel of (0, 1) becomes (-1, 0), which moves the content left by
            // scrollSensitivity.
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic)
            position += CalculateOffset(position - content.anchoredPosition);
        scrolling = true;
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        // A locked axis keeps its current coordinate, whatever the caller worked out for it.
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The content moves by itself just when it is not held and is either off its edge or still
        // has speed. A positive dt is also required by the divisions by dt in SmoothDamp and in
        // the drag velocity.
        if (dt > 0 && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? velocity.X : velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                // Past an elastic edge the spring takes over from inertia on that axis; the other
                // axis can go on gliding in the same pass.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = elasticity * (scrolling ? 3 : 1);
                    pos = SmoothDamp(pos, pos + off, ref vel, smooth, dt);
                    if (Math.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // decelerationRate is the share of speed left after one second, whatever the
                    // frame rate: 1000 falls to 135 at 0.135. Speeds below 1 are cut to zero so
                    // that the movement ends.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (Math.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; velocity.X = vel; } else { position.Y = pos; velocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            // During a drag the speed is tracked from the movement since the last pass and blended
            // in, about 16% per frame at dt 0.016, so the release speed does not hang on one jerky
            // frame.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            if (hasPrev) onValueChanged.Invoke(normalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.anchoredPosition;
            hasPrev = true;
        }
        scrolling = false;
    }

    /// <summary>
    /// Moves current towards target like a damped spring, carrying the speed between calls in
    /// velocity; exp is a polynomial approximation of e to the power -x.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // If the step passes the target, it lands exactly on it and the speed becomes zero, so the
        // content does not swing back.
        if ((target - current > 0) == (output > target)) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar != null)
        {
            // The handle shows the visible share and shrinks while the content is past its edge: a
            // view of 400, an offset of 50 and content of 1000 give 0.35. Empty content gives a
            // full handle.
            horizontalScrollbar.size = contentBounds.width > 0 ? Math.Clamp((viewBounds.width - Math.Abs(offset.X)) / contentBounds.width, 0, 1) : 1;
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = contentBounds.height > 0 ? Math.Clamp((viewBounds.height - Math.Abs(offset.Y)) / contentBounds.height, 0, 1) : 1;
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing hidden there is no range to divide by, so the answer is 0 or, if the
            // content starts before the view, 1.
            if (contentBounds.width <= viewBounds.width + 0.001f) return viewBounds.xMin > contentBounds.xMin + 0.001f ? 1 : 0;
            return (viewBounds.xMin - contentBounds.xMin) / (contentBounds.width - viewBounds.width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.height <= viewBounds.height + 0.001f) return viewBounds.yMin > contentBounds.yMin + 0.001f ? 1 : 0;
            return (viewBounds.yMin - contentBounds.yMin) / (contentBounds.height - viewBounds.height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Moves the content so that the given share of its hidden length lies before the view's
    /// minimum edge. The value is not clamped here, and listeners hear of the move in the next
    /// LateUpdate.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        // Layout groups may not have run since the children changed, so the content is laid out
        // first; otherwise the hidden length could come from an old size.
        LayoutSystem.ForceRebuildLayoutImmediate(content);
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height;
        float viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        float contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        // With the view starting at 0, 600 hidden and a value of 0.25, the content must start at
        // -150.
        float minPosition = viewMin - value * hidden;
        var lp = content.localPosition;
        float current = axis == 0 ? lp.X : lp.Y;
        float next = current + minPosition - contentMin;
        if (Math.Abs(current - next) > 0.01f)
        {
            // Leftover speed on this axis would carry the content away from the position just set.
            if (axis == 0) { lp.X = next; velocity.X = 0; } else { lp.Y = next; velocity.Y = 0; }
            content.localPosition = lp;
            UpdateBounds();
        }
    }
}
