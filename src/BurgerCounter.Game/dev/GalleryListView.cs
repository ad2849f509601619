/*
 * Fills a gallery page with a long list of numbered, striped rows. Build makes one template row
 * inside the frame from GalleryScene.Frame and gives it to a RecycledList along with Fill, which
 * writes a row's number and colour from its index.
 */
namespace BurgerCounter.Game.Dev;

/// <summary>The gallery's long list: numbered rows, recycled.</summary>
public static class GalleryListView
{
    private static void Fill(GameObject gui, int index)
    {
        var label = gui.transform.Find("Text")?.gameObject.GetComponent<Text>();
        // Numbers start at one and are grouped in thousands, so index 9999 reads "Row 10,000"
        // where the culture groups with commas.
        if (label != null) label.text = $"Row {index + 1:#,##0}";
        var img = gui.GetComponent<Image>();
        // Both stripes are set explicitly, because a row object reused for another index would
        // otherwise keep its old colour.
        if (img != null) img.color = index % 2 == 0 ? Palette.White : Palette.Cream;
    }

    public static RecycledList<int> Build(RectTransform parent, int rows)
    {
        var (view, sr, content) = GalleryScene.Frame(parent, "svList");
        var vlg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.padding = new RectOffset(6, 6, 6, 6);
        vlg.spacing = 6;
        vlg.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var row = UiKit.Node(content, "Row", Anchor.TopLeft, Vector2.Zero, new Vector2(420, 56));
        row.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Image(row, "UI/Pill", Color.white);
        // The child must keep the name "Text", by which Fill finds the label.
        UiKit.Label(UiKit.Fill(row, "Text", 24, 24), "", 22, Palette.Brown, TextAnchor.MiddleLeft);
        view.gameObject.AddComponent<ScrollViewLock>().UnLock_Y = false;
        var list = view.gameObject.AddComponent<RecycledList<int>>();
        list.m_scrollRect = sr;
        list.m_element = row.gameObject;
        list.SetListItems(Enumerable.Range(0, rows).ToList(), Fill);
        return list;
    }
}
