/*
 * Passes drags that begin on an inner element to the scroll view around it. Start finds that
 * scroll view and the optional pager on the same object. The three drag handlers then forward
 * their events and keep the pager's drag state up to date, since the pager does not receive these
 * events by itself. Without a parent scroll view they do nothing.
 */
namespace BurgerCounter.Game.UI;

/// <summary>Sits on a draggable element inside an outer scroll view and hands drags over to it, axis by axis.</summary>
public sealed class ScrollViewLock : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? Parent_ScrollRect;
    public ScrollViewSwipe? scrollSwipe;
    public bool UnLock_X = true;
    public bool UnLock_Y = true;
    public float posSensitivity = 3;
    public int findCount = 8;

    protected override void Start()
    {
        if (Parent_ScrollRect == null)
        {
            var t = transform.parent;
            // Climbs at most findCount ancestors and stops at the first ScrollRect; one set
            // beforehand is kept.
            for (int i = 0; i < findCount && t != null; i++, t = t.parent)
            {
                Parent_ScrollRect = t.gameObject.GetComponent<ScrollRect>();
                if (Parent_ScrollRect != null) break;
            }
            if (Parent_ScrollRect == null) Log.Error("ScrollViewEvent Error, Not Find Parent_ScrollRect");
        }
        if (Parent_ScrollRect != null) scrollSwipe = Parent_ScrollRect.GetComponent<ScrollViewSwipe>();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Parent_ScrollRect == null) return;
        Parent_ScrollRect.OnBeginDrag(e);
        // Records the page the drag starts from, which the pager's OnEndDrag compares with the
        // page at release.
        if (scrollSwipe != null && scrollSwipe.isActiveAndEnabled) scrollSwipe.curPos = scrollSwipe.SetPos();
    }

    public void OnDrag(PointerEventData e)
    {
        if (Parent_ScrollRect == null) return;
        // The threshold applies to the movement in one event, not the whole drag: with 3, a step
        // of 3 is held back and a step of 4 is passed on.
        if (UnLock_X && Math.Abs(e.delta.X) > posSensitivity)
        {
            Parent_ScrollRect.OnDrag(e);
            // Stops the pager's Update from pulling the view back to its page during the drag.
            if (scrollSwipe != null && scrollSwipe.isActiveAndEnabled) scrollSwipe.isDrag = true;
        }
        if (UnLock_Y && Math.Abs(e.delta.Y) > posSensitivity)
        {
            Parent_ScrollRect.OnDrag(e);
            if (scrollSwipe != null && scrollSwipe.isActiveAndEnabled) scrollSwipe.isDrag = true;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Parent_ScrollRect == null) return;
        Parent_ScrollRect.OnEndDrag(e);
        scrollSwipe?.OnEndDrag(e);
    }
}
