/*
 * Builds a scroll list from engine parts and checks how its base class recycles rows: content
 * size, columns and rows, which indexes get filled, and the empty marker. RecordingList notes
 * every index it is asked to fill, and the tests compare those with the rows that fit a 300-unit
 * viewport. The list sets itself up during the first frames, so most tests run frames before
 * setting a count. Tests clear the notes before a step to see only that step's fills.
 */
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Tests;

public sealed class RecordingList : ScrollViewContentSizeFilter
{
    public int count;
    public readonly List<int> fills = new();

    public override void InitList(GameObject gui, int index)
    {
        // Noted before the range check, so indexes past the last record are seen as well.
        fills.Add(index);
        // A grid's last line can ask for places without a record; those rows are hidden here.
        gui.SetActive(index >= 0 && index < count);
    }
}

public class RecyclingListTests : GameTest
{
    private enum Layout { Vertical, Grid3, Flexible }

    /// <summary>
    /// Returns before any frame has run, so the list is not set up yet. A countBeforeStart is given
    /// to it in that state.
    /// </summary>
    private (RecordingList list, ScrollRect sr, RectTransform content, GameObject empty) Build(Layout layout, Vector2 cell, int? countBeforeStart = null)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var view = UiKit.Node(canvas.transform, "List", Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        view.gameObject.AddComponent<Image>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = false;
        sr.inertia = false;
        var viewport = UiKit.Fill(view, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport, "Content", Anchor.TopLeft, Vector2.Zero, new Vector2(400, 300));
        // With the pivot at the top left, columns run to positive x and rows to negative y, and
        // scrolling down raises the content's y.
        content.pivot = new Vector2(0, 1);
        sr.viewport = viewport;
        sr.content = content;
        switch (layout)
        {
            case Layout.Vertical:
                var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
                v.padding = new RectOffset(5, 5, 10, 20);
                v.spacing = 4;
                break;
            default:
                var g = content.gameObject.AddComponent<GridLayoutGroup>();
                g.cellSize = cell;
                g.spacing = new Vector2(2, 2);
                g.constraint = layout == Layout.Grid3 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible;
                // The three columns matter only for Grid3; the flexible layout chooses its own
                // number.
                g.constraintCount = 3;
                break;
        }
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var row = UiKit.Node(content, "Row", Anchor.TopLeft, Vector2.Zero, cell);
        row.gameObject.AddComponent<Image>();
        var empty = UiKit.Node(view, "Empty", Anchor.Center, Vector2.Zero, new Vector2(100, 40)).gameObject;
        // Added after the layout group and the row exist, and given its references before the
        // first frame, when it sets itself up.
        var list = view.gameObject.AddComponent<RecordingList>();
        list.m_scrollRect = sr;
        list.m_element = row.gameObject;
        list.m_emptyObject = empty;
        if (countBeforeStart is int n)
        {
            list.count = n;
            list.SetListCount(n, -1);
        }
        return (list, sr, content, empty);
    }

    /// <summary>
    /// Counts only active children, so hidden rows don't add to the number.
    /// </summary>
    private static int LiveRows(RectTransform content) => content.children.Count(c => c.gameObject.activeSelf);

    [Fact]
    public void A_vertical_list_fits_its_height_to_the_records()
    {
        var (list, _, content, empty) = Build(Layout.Vertical, new Vector2(390, 50));
        Host.Frames(2);
        Assert.True(list.IsInitialised);
        list.count = 20;
        list.SetListCount(20, -1);
        // 20 rows of 50 make 1000, the padding adds 10 + 20 and the 19 gaps of 4 add 76: 1106 in
        // all.
        Assert.Equal(20 * 50 + 10 + 20 + 19 * 4, content.sizeDelta.Y, 2);
        Assert.Equal(new Int2(1, 20), list.m_elementCount);
        Assert.False(empty.activeSelf);
        // Rows start every 54 units after a padding of 10. Row 5 starts at 280, inside the
        // 300-unit viewport, and row 6 at 334, outside it.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.fills.OrderBy(x => x));
        Assert.Equal(6, list.m_activeElements.Count);
        // The layout group must be off once the list places rows itself, or it would move them
        // back into a plain stack.
        Assert.False(content.gameObject.GetComponent<VerticalLayoutGroup>()!.enabled);
    }

    [Fact]
    public void Zero_records_show_the_empty_marker_and_no_rows()
    {
        var (list, _, content, empty) = Build(Layout.Vertical, new Vector2(390, 50));
        Host.Frames(2);
        list.SetListCount(0, -1);
        Assert.True(empty.activeSelf);
        Assert.Equal(new Int2(0, 0), list.m_elementCount);
        Assert.Empty(list.m_activeElements);
        Assert.Equal(0, LiveRows(content));
    }

    [Fact]
    public void A_three_column_grid_of_seven_hands_out_indexes_seven_and_eight_to_hide()
    {
        var (list, _, content, _) = Build(Layout.Grid3, new Vector2(120, 60));
        Host.Frames(2);
        list.count = 7;
        list.SetListCount(7, -1);
        // Columns first, then rows: 7 records in 3 columns need 3 rows, which is 9 places, so
        // indexes 7 and 8 are handed out and hidden.
        Assert.Equal(new Int2(3, 3), list.m_elementCount);
        Assert.Equal(Enumerable.Range(0, 9), list.fills.OrderBy(x => x));
        Assert.Equal(7, LiveRows(content));
        var cell = list.GetPositionByIndex(new Int2(2, 1));
        // One step is the cell plus its spacing: 120 + 2 across, 60 + 2 down.
        Assert.Equal(new Vector2(2 * 122, -62), cell);
    }

    [Fact]
    public void A_flexible_grid_of_ten_square_cells_is_three_by_four()
    {
        var (list, _, _, _) = Build(Layout.Flexible, new Vector2(60, 60));
        Host.Frames(2);
        list.count = 10;
        list.SetListCount(10, -1);
        // Six such cells would fit the 400-unit width (6 * 60 + 5 * 2 = 370), yet the list takes
        // three columns; four rows then give 12 places for 10 records.
        Assert.Equal(new Int2(3, 4), list.m_elementCount);
    }

    [Fact]
    public void A_count_set_before_set_up_is_laid_out_once_with_the_marker_already_right()
    {
        var (list, _, content, empty) = Build(Layout.Vertical, new Vector2(390, 50), countBeforeStart: 0);
        Assert.True(empty.activeSelf);
        Assert.False(list.IsInitialised);
        list.count = 3;
        list.SetListCount(3, -1);
        Assert.False(empty.activeSelf);
        // Before set-up a new count only updates the marker; the rows are filled once frames run.
        Assert.Empty(list.fills);
        Host.Frames(2);
        Assert.Equal(new[] { 0, 1, 2 }, list.fills.OrderBy(x => x));
        Assert.Equal(3, LiveRows(content));
    }

    [Fact]
    public void Scrolling_fills_only_rows_that_come_into_view_and_every_count_refills()
    {
        var (list, sr, content, _) = Build(Layout.Vertical, new Vector2(390, 50));
        Host.Frames(2);
        list.count = 100;
        list.SetListCount(100, -1);
        list.fills.Clear();

        content.anchoredPosition = new Vector2(0, 120);
        Host.Frames(1);
        // The view now spans 120 to 420. Row 6 starts at 334 and row 7 at 388, while row 8 at 442
        // is still below; rows 2 to 5 stay and are not filled again.
        Assert.Equal(new[] { 6, 7 }, list.fills.OrderBy(x => x));
        list.fills.Clear();
        content.anchoredPosition = new Vector2(0, 0);
        Host.Frames(1);
        Assert.Equal(new[] { 0, 1 }, list.fills.OrderBy(x => x));

        list.fills.Clear();
        list.SetListCount(100, -1);
        // The count is unchanged, but the records behind it may differ, so all six visible rows
        // are filled again.
        Assert.Equal(6, list.fills.Count);

        list.fills.Clear();
        list.SetListCount(100, 50);
        Assert.Contains(50, list.fills);
        Assert.True(sr.verticalNormalizedPosition is > 0.4f and < 0.6f);
        // The requested index is used up by the jump, so a later layout won't scroll there again.
        Assert.Equal(-1, list.m_defaultScollIndex);
    }

    [Fact]
    public void Rows_stay_bounded_by_the_viewport_however_far_the_list_scrolls()
    {
        var (list, _, content, _) = Build(Layout.Vertical, new Vector2(390, 50));
        Host.Frames(2);
        list.count = 10_000;
        list.SetListCount(10_000, -1);
        int maxChildren = 0;
        // Each step of 137 passes more than two rows, so rows leave and enter the view all the way
        // down.
        for (float y = 0; y < content.sizeDelta.Y - 300; y += 137)
        {
            content.anchoredPosition = new Vector2(0, y);
            Host.Frames(1);
            maxChildren = Math.Max(maxChildren, content.childCount);
        }
        // Counts hidden children too, so rows created without being reused would show up here.
        Assert.InRange(maxChildren, 6, 10);
        Assert.InRange(list.m_activeElements.Count, 6, 8);
    }
}
