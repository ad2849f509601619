/*
 * Shows a long list with few rows by working out a grid of equal cells and filling just those in
 * view. Set-up runs a frame after the object becomes active: it reads the geometry from the
 * content's layout component, switches that off and makes the row pool. SetListCount then sizes
 * the content and drops the old rows, and OnScroll, run there and on each scroll event, recycles
 * rows and has InitList fill the new ones. A count given before set-up is kept and applied at its
 * end. The grid size, start position and active rows are shared by these steps, so the grid must
 * be computed before any index or position is converted.
 */
using System.Collections;

namespace BurgerCounter.Game.UI;

/// <summary>
/// A virtualised list over a scroll view: only the cells that meet the viewport exist, as rows taken from a
/// pool. The geometry comes from the layout component on the content, which is then switched off. Lists are
/// <see cref="RecycledList{T}"/>s: the owner gives the items and how a row shows one.
/// </summary>
public abstract class ScrollViewContentSizeFilter : Component
{
    public sealed class ActiveElement
    {
        public Vector2 position;
        /// <summary>
        /// Column in x and row in y, not the place in the list.
        /// </summary>
        public Int2 index;
        public GameObject elementObject = null!;
    }

    public ScrollRect? m_scrollRect;
    public GameObject? m_element;
    public GameObject? m_emptyObject;
    [NonSerialized] public List<ActiveElement> m_activeElements = new();
    [NonSerialized] public RectTransform? m_content;
    [NonSerialized] public VerticalLayoutGroup? m_verticalLayoutGroup;
    [NonSerialized] public HorizontalLayoutGroup? m_horizontalLayoutGroup;
    [NonSerialized] public GridLayoutGroup? m_gridLayoutGroup;
    [NonSerialized] public ContentSizeFitter? m_contentSizeFitter;
    [NonSerialized] public SceneObjectPool? m_elementPool;
    public RectOffset m_padding = new();
    public int m_childAlignment;
    public Vector2 m_elementSize;
    /// <summary>
    /// A positive x fixes the number of columns, otherwise a positive y fixes the number of rows;
    /// with both 0, SetListCount works out the columns itself.
    /// </summary>
    public Int2 m_columnRowCount = new(1, 0);
    public Vector2 m_spaceing;
    public Int2 m_elementCount;
    public int m_listCount;
    public int m_defaultScollIndex = -1;
    public Vector2 m_elementStartPosition;
    public Vector2 m_viewportSize;
    public bool m_verticalSizeFit;
    public bool m_horizontalSizeFit;

    [NonSerialized] private bool initStarted;
    [NonSerialized] private bool subscribed;

    /// <summary>Fills a row for a list index; called after the row was placed and activated.</summary>
    public abstract void InitList(GameObject gui, int index);

    /// <summary>Rows filled so far, for tests and benchmarks.</summary>
    [NonSerialized] public int FillCount;

    protected override void Start() => StartInitialisation();

    /// <summary>Starts the deferred set-up once; the list calls it when its object is made.</summary>
    protected void StartInitialisation()
    {
        // An inactive object returns without setting the flag, so a later Start can still begin
        // the set-up.
        if (initStarted || !gameObject.activeInHierarchy) return;
        initStarted = true;
        StartCoroutine(InitNextFrame());
    }

    private IEnumerator InitNextFrame()
    {
        // Set-up done by other code in the same frame is finished before sizes and layout settings
        // are read.
        yield return null;
        Initialise();
    }

    public bool IsInitialised => m_content != null;

    private void Initialise()
    {
        // A content already found means the set-up has run; repeating it would make a second pool.
        if (m_scrollRect == null || m_content != null) return;
        m_content = m_scrollRect.content;
        if (m_content == null) return;
        m_viewportSize = m_scrollRect.viewRect.rect.size;
        if (!subscribed)
        {
            m_scrollRect.onValueChanged.AddListener(OnScroll);
            subscribed = true;
        }
        m_verticalLayoutGroup = m_content.gameObject.GetComponent<VerticalLayoutGroup>();
        m_horizontalLayoutGroup = m_content.gameObject.GetComponent<HorizontalLayoutGroup>();
        m_gridLayoutGroup = m_content.gameObject.GetComponent<GridLayoutGroup>();
        m_contentSizeFitter = m_content.gameObject.GetComponent<ContentSizeFitter>();
        if (m_element != null) m_elementSize = m_element.transform.rect.size;

        if (m_verticalLayoutGroup != null)
        {
            // Left on, the group would move the rows that OnScroll places by hand.
            m_verticalLayoutGroup.enabled = false;
            m_padding = m_verticalLayoutGroup.padding;
            m_childAlignment = (int)m_verticalLayoutGroup.childAlignment;
            m_columnRowCount = new Int2(1, 0);
            m_spaceing = new Vector2(m_verticalLayoutGroup.spacing, m_verticalLayoutGroup.spacing);
        }
        if (m_horizontalLayoutGroup != null)
        {
            m_horizontalLayoutGroup.enabled = false;
            m_padding = m_horizontalLayoutGroup.padding;
            m_childAlignment = (int)m_horizontalLayoutGroup.childAlignment;
            m_columnRowCount = new Int2(0, 1);
            m_spaceing = new Vector2(m_horizontalLayoutGroup.spacing, m_horizontalLayoutGroup.spacing);
        }
        if (m_gridLayoutGroup != null)
        {
            m_gridLayoutGroup.enabled = false;
            m_padding = m_gridLayoutGroup.padding;
            m_childAlignment = (int)m_gridLayoutGroup.childAlignment;
            // The grid's cell size replaces the size measured from the row template.
            m_elementSize = m_gridLayoutGroup.cellSize;
            m_spaceing = m_gridLayoutGroup.spacing;
            m_columnRowCount = m_gridLayoutGroup.constraint switch
            {
                GridConstraint.FixedColumnCount => new Int2(m_gridLayoutGroup.constraintCount, 0),
                GridConstraint.FixedRowCount => new Int2(0, m_gridLayoutGroup.constraintCount),
                _ => new Int2(0, 0),
            };
        }
        if (m_contentSizeFitter != null)
        {
            // The fitter's choice is remembered per axis, since SetListCount now writes the
            // content size in its place.
            m_contentSizeFitter.enabled = false;
            m_horizontalSizeFit = m_contentSizeFitter.horizontalFit != FitMode.Unconstrained;
            m_verticalSizeFit = m_contentSizeFitter.verticalFit != FitMode.Unconstrained;
        }
        if (m_element != null)
        {
            m_element.SetActive(false);
            m_elementPool = new SceneObjectPool(m_element, 1, m_content, true, false);
        }
        // Applies a count that arrived before the content was known; 0 needs no layout.
        if (m_listCount != 0) SetListCount(m_listCount, m_defaultScollIndex);
    }

    /// <summary>
    /// Lays the list out afresh for a count and, when the index is 0 or more, scrolls to that item;
    /// -1 leaves the scroll position alone. Before set-up it just stores both values and switches
    /// the empty notice.
    /// </summary>
    public void SetListCount(int count, int defaultScollIndex)
    {
        if (m_scrollRect != null) m_viewportSize = m_scrollRect.viewRect.rect.size;
        m_listCount = count;
        m_defaultScollIndex = defaultScollIndex;
        if (m_emptyObject != null) m_emptyObject.SetActive(count == 0);
        if (m_content == null) return;

        int cols, rows;
        if (count == 0) { cols = 0; rows = 0; }
        else if (m_columnRowCount.x > 0) { cols = Math.Min(count, m_columnRowCount.x); rows = (count + m_columnRowCount.x - 1) / m_columnRowCount.x; }
        else if (m_columnRowCount.y > 0) { cols = (count + m_columnRowCount.y - 1) / m_columnRowCount.y; rows = Math.Min(count, m_columnRowCount.y); }
        else
        {
            // The free grid takes the root of the count times the cell's width-to-height ratio: 16
            // items of 100 by 50 give 4 * 2 = 8 columns and 2 rows. The lower limits prevent
            // division by zero.
            cols = Math.Max(1, (int)(Math.Sqrt(count) * (m_elementSize.X / Math.Max(0.0001f, m_elementSize.Y))));
            rows = (count + cols - 1) / cols;
        }
        m_elementCount = new Int2(cols, rows);

        // Gaps lie only between cells: 3 columns of 100 with spacing 10 and padding 5 on each side
        // need 300 + 10 + 20 - 10 + 10 = 330, as there are two gaps, not three.
        float neededW = m_elementSize.X * cols + m_padding.left + m_padding.right + m_spaceing.X * (cols - 1);
        float neededH = m_elementSize.Y * rows + m_padding.top + m_padding.bottom + m_spaceing.Y * (rows - 1);
        var size = m_content.sizeDelta;
        // An axis without a fit keeps its size, and the alignment below shares out the difference.
        if (m_horizontalSizeFit) size.X = neededW;
        if (m_verticalSizeFit) size.Y = neededH;
        m_content.sizeDelta = size;

        var start = new Vector2(m_padding.left, m_padding.top);
        float contentW = m_content.sizeDelta.X, contentH = m_content.sizeDelta.Y;
        if (contentW != neededW)
        {
            // The alignment number is row * 3 + column, so 1, 4 and 7 are centred and 2, 5 and 8
            // sit right. Content 500 wide with 330 needed shifts a centred grid by 85.
            if (m_childAlignment is 1 or 4 or 7) start.X += (contentW - neededW) / 2;
            else if (m_childAlignment is 2 or 5 or 8) start.X += contentW - neededW;
        }
        if (contentH != neededH)
        {
            if (m_childAlignment is 6 or 7 or 8) start.Y = m_padding.top + (contentH - neededH);
            else if (m_childAlignment is 3 or 4 or 5) start.Y = m_padding.top + (contentH - neededH) / 2;
        }
        m_elementStartPosition = start;

        // OnScroll skips cells that already have a row, so the old rows must go back first or they
        // would keep showing the previous items.
        foreach (var e in m_activeElements) m_elementPool?.Push(e.elementObject);
        m_activeElements.Clear();

        if (defaultScollIndex >= 0 && m_scrollRect != null)
        {
            m_scrollRect.normalizedPosition = GetScrollNormalizedPosition(defaultScollIndex);
            // The request is used up, so it does not scroll the list again.
            m_defaultScollIndex = -1;
        }
        // Fills the visible cells at once instead of waiting for a scroll event.
        OnScroll(m_scrollRect?.normalizedPosition ?? Vector2.Zero);
    }

    private void OnScroll(Vector2 _)
    {
        if (m_content == null) return;
        var p = m_content.anchoredPosition;
        var v = m_viewportSize;
        // Negating the content's offset gives the viewport's corners in content space. With an
        // offset of 250 down, a view 400 high and rows 110 apart from 0, the corners lie at -250
        // and -650, which gives rows 2 to 5.
        var first = GetIndexByPosition(new Vector2(-p.X, -p.Y));
        var last = GetIndexByPosition(new Vector2(v.X - p.X, -p.Y - v.Y));
        // Rows leaving the range are released before new cells are filled, so that they can be
        // used again in this pass.
        if (m_elementPool != null) ScrollViewContentSizeFilterHelper.RemoveAllOutRange(m_activeElements, first, last, m_elementPool);
        // The marker for an empty grid; going on would fill a cell at (-1, -1).
        if (first == new Int2(-1, -1) && last == new Int2(-1, -1)) return;
        if (m_elementPool == null) return;
        for (int x = first.x; x <= last.x; x++)
            for (int y = first.y; y <= last.y; y++)
            {
                var idx = new Int2(x, y);
                // A row still in view is kept as it is, which saves filling it on every scroll
                // event.
                if (ScrollViewContentSizeFilterHelper.ExistIndex(m_activeElements, idx)) continue;
                var obj = m_elementPool.Pop();
                var corner = GetPositionByIndex(idx);
                var rt = obj.transform;
                // Moves from the cell's corner to the row's pivot: corner (5, -5), size 100 by 50
                // and a middle pivot give (55, -30).
                rt.anchoredPosition = new Vector2(corner.X + m_elementSize.X * rt.pivot.X, corner.Y - m_elementSize.Y * rt.pivot.Y);
                m_activeElements.Add(new ActiveElement { position = corner, index = idx, elementObject = obj });
                FillCount++;
                // In a last row that is not full the index can reach past the count, so InitList
                // must cope with that.
                InitList(obj, GetListIndexByLayoutIndex(idx));
            }
    }

    /// <summary>
    /// Cells are numbered along each row: with 3 columns, index 7 is column 1, row 2, and back
    /// again 1 + 2 * 3 = 7. The minimum of 1 avoids dividing by zero while there is no grid.
    /// </summary>
    public Int2 GetLayoutIndexByListIndex(int index)
    {
        int c = Math.Max(1, m_elementCount.x);
        return new Int2(index % c, index / c);
    }

    public int GetListIndexByLayoutIndex(Int2 index) => index.x + index.y * m_elementCount.x;

    /// <summary>The top-left corner of a cell in content space (y negative downwards).</summary>
    public Vector2 GetPositionByIndex(Int2 index) => new(
        m_elementStartPosition.X + (m_elementSize.X + m_spaceing.X) * index.x,
        -(m_elementStartPosition.Y + (m_elementSize.Y + m_spaceing.Y) * index.y));

    public Int2 GetIndexByPosition(Vector2 pos)
    {
        if (m_elementCount.x == 0 || m_elementCount.y == 0) return new Int2(-1, -1);
        // The division counts a gap as part of the cell before it. The clamps below keep the
        // result inside the grid when the view is pulled past an end.
        int col = (int)((pos.X - m_elementStartPosition.X) / (m_elementSize.X + m_spaceing.X));
        int row = (int)((-pos.Y - m_elementStartPosition.Y) / (m_elementSize.Y + m_spaceing.Y));
        col = Math.Min(Math.Max(col, 0), m_elementCount.x - 1);
        row = Math.Min(Math.Max(row, 0), m_elementCount.y - 1);
        return new Int2(col, row);
    }

    /// <summary>
    /// Finds the scroll position that puts the item's middle in the middle of the view, where
    /// vertical 1 is the top. Row 5 of rows 100 high and 110 apart, in content 1000 high and a view
    /// of 400, gives 1 - (550 + 50 - 200) / 600, about 0.33. Items near an end are clamped, and an
    /// axis whose content fits stays at 1.
    /// </summary>
    public Vector2 GetScrollNormalizedPosition(int itemIndex)
    {
        var idx = GetLayoutIndexByListIndex(itemIndex);
        var view = m_scrollRect?.viewRect.rect.size ?? m_viewportSize;
        var content = m_content?.rect.size ?? Vector2.Zero;
        float vertical = 1;
        if (view.Y < content.Y)
            vertical = 1 - (m_elementStartPosition.Y + (m_elementSize.Y + m_spaceing.Y) * idx.y + m_elementSize.Y / 2 - view.Y / 2) / (content.Y - view.Y);
        float horizontal = 1;
        if (view.X < content.X)
            horizontal = 1 - (m_elementStartPosition.X + (m_elementSize.X + m_spaceing.X) * idx.x + m_elementSize.X / 2 - view.X / 2) / (content.X - view.X);
        return new Vector2(Math.Clamp(horizontal, 0, 1), Math.Clamp(vertical, 0, 1));
    }
}
