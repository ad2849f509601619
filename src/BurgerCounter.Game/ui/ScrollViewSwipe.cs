/*
 * Snaps a scroll view to equal pages through the value of its scrollbar. Setup spreads the pages
 * over 0 to 1; a drag records its starting page, and its end picks the nearest page or, after a
 * flick, a neighbour. Update then slides the scrollbar towards targetPos whenever no drag is on.
 * Subscribers hear of page changes made by drags and tabs, but not of those set through
 * currentPage or OnFirstPageSet.
 */
namespace BurgerCounter.Game.UI;

/// <summary>
/// Turns a horizontal scroll view with a scrollbar into a pager: the view snaps to pages, a quick flick moves
/// one page, and each page change is published.
/// </summary>
public sealed class ScrollViewSwipe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float FlickPixels = 18f;

    public Scrollbar? scrollbar;
    public RectTransform? contentTr;
    public int SIZE;
    public float[] pos = Array.Empty<float>();
    public float distance;
    public float curPos;
    public float targetPos;
    public bool isDrag;
    public int targetIndex;
    public bool moveactive = true;
    [NonSerialized] public Subject<int> subjectScroll = new();
    [NonSerialized] private int page;
    [NonSerialized] private System.Numerics.Vector2 lastDelta;

    public int currentPage
    {
        get => page;
        set
        {
            page = value;
            // Only the position looked up is clamped; page keeps the value as given.
            if (pos.Length > 0) targetPos = pos[Math.Clamp(value, 0, pos.Length - 1)];
        }
    }

    protected override void Start() => Setup();

    public void OnReflashSize()
    {
        currentPage = 0;
        Setup();
    }

    private void Setup()
    {
        moveactive = true;
        SIZE = contentTr?.childCount ?? 0;
        // Five pages lie 0.25 apart, at 0, 0.25, 0.5, 0.75 and 1; a single page sits at 0.
        distance = SIZE > 1 ? 1f / (SIZE - 1) : 0;
        pos = new float[SIZE];
        for (int i = 0; i < SIZE; i++) pos[i] = distance * i;
    }

    /// <summary>The position of the page nearest to the scrollbar value (and aims at it).</summary>
    public float SetPos()
    {
        if (!moveactive || scrollbar == null) return 0;
        float v = scrollbar.value;
        for (int i = 0; i < SIZE; i++)
        {
            // Each page owns half a distance on either side: with five pages, 0.4 lies between
            // 0.375 and 0.625 and so gives page 2 at 0.5.
            if (v > pos[i] - distance / 2 && v < pos[i] + distance / 2)
            {
                targetIndex = i;
                return pos[i];
            }
        }
        return 0;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!moveactive) return;
        curPos = SetPos();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!moveactive) return;
        isDrag = true;
        lastDelta = e.delta;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!moveactive) return;
        // Read before SetPos, which overwrites targetIndex; the comparison at the end needs the
        // old page.
        int before = targetIndex;
        isDrag = false;
        targetPos = SetPos();
        // The end event may carry no movement, so the last drag step then decides whether it was a
        // flick.
        float step = e.delta != System.Numerics.Vector2.Zero ? e.delta.X : lastDelta.X;
        // Exact comparison works, as both values come from the same array. A drag that already
        // reached another page gets no extra flick.
        if (targetPos == curPos)
        {
            if (step > FlickPixels && curPos - distance >= 0)
            {
                targetPos = curPos - distance;
                targetIndex--;
            }
            else if (step < -FlickPixels && curPos + distance <= 1.01f)
            {
                targetPos = curPos + distance;
                targetIndex++;
            }
        }
        lastDelta = System.Numerics.Vector2.Zero;
        if (targetIndex != before)
        {
            currentPage = targetIndex;
            subjectScroll.OnNext(targetIndex);
        }
    }

    protected override void Update()
    {
        if (isDrag || !moveactive || scrollbar == null) return;
        float v = scrollbar.value;
        if (Math.Abs(targetPos - v) < 0.0001f) return;
        // Covers a tenth of the remaining gap each frame: from 0 towards 0.25 the first steps
        // reach 0.025 and 0.0475.
        scrollbar.value = v + (targetPos - v) * 0.1f;
    }

    public void OnFirstPageSet(int _currentPage)
    {
        // May be called before Start, so the positions are built on demand; with no pages there is
        // nothing to show.
        if (pos.Length == 0) Setup();
        if (pos.Length == 0) return;
        var p = pos[Math.Clamp(_currentPage, 0, pos.Length - 1)];
        targetPos = p;
        // Moving the scrollbar along with the target makes the page appear without a slide.
        if (scrollbar != null) scrollbar.value = p;
        currentPage = _currentPage;
    }

    public void TabClick(int n)
    {
        // SetPos also writes targetIndex, so the chosen tab must be stored after it.
        curPos = SetPos();
        targetIndex = n;
        currentPage = n;
        subjectScroll.OnNext(n);
    }
}
