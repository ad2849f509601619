/*
 * Fills a gallery page with a scrolling three-column grid of item icons. Build takes its scroll
 * frame from GalleryScene.Frame, lays out the content, makes one template cell and hands it to a
 * RecycledList with the numbers from 0 to cells - 1. The list gets Fill as its callback, which
 * finds a cell's icon and label by child name and writes them for the given index.
 */
namespace BurgerCounter.Game.Dev;

/// <summary>The gallery's grid: three columns of item icons.</summary>
public static class GalleryGridView
{
    /// <summary>The item ids whose icons the cells show in turn.</summary>
    private static readonly string[] Items = { "GD", "FD", "TK", "CI_1", "CI_2", "CI_3" };
    /// <summary>
    /// The icons repeat after six cells: index 6 shows "GD" again under the label "#7".
    /// </summary>
    private static void Fill(GameObject gui, int index)
    {
        var icon = gui.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        if (icon != null) icon.sprite = UIFunctionLib.Ins.GetItemSprite(Items[index % Items.Length]) ?? UIFunctionLib.Ins.GetNoneSprite();
        var label = gui.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = $"#{index + 1}";
    }

    public static RecycledList<int> Build(RectTransform parent, int cells)
    {
        var (view, sr, content) = GalleryScene.Frame(parent, "svGrid");
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(132, 150);
        grid.spacing = new Vector2(12, 12);
        grid.padding = new RectOffset(6, 6, 6, 6);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Three cells take 3 * 132 + 2 * 12 + 2 * 6 = 432 units, which fits the 444 wide content
        // that Frame makes.
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // Fill looks up "Icon" and "Text" by name under this cell; after a rename it would skip
        // them silently.
        var cell = UiKit.Node(content, "Cell", Anchor.TopLeft, Vector2.Zero, new Vector2(132, 150));
        UiKit.Image(cell, "UI/Panel", Color.white);
        UiKit.Image(cell, "Icon", null, Color.white, Anchor.Center, new Vector2(0, 14), new Vector2(84, 84)).preserveAspect = true;
        UiKit.Label(cell, "Text", "", 20, Palette.BrownSoft, Anchor.Bottom, new Vector2(0, 22), new Vector2(120, 30));
        view.gameObject.AddComponent<ScrollViewLock>().UnLock_Y = false;
        var list = view.gameObject.AddComponent<RecycledList<int>>();
        list.m_scrollRect = sr;
        list.m_element = cell.gameObject;
        list.SetListItems(Enumerable.Range(0, cells).ToList(), Fill);
        return list;
    }
}
