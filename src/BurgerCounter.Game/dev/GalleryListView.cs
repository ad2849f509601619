/*
 * Shows numbered rows in a scrolling list. Build makes the frame through GalleryScene.Frame,
 * creates one template row and hands it to the base class with the row count. InitList writes the
 * number and stripe for an index into the row object it is given.
 */
namespace BurgerCounter.Game.Dev;

/// <summary>The gallery's long list: numbered rows, recycled.</summary>
public sealed class GalleryListView : ScrollViewContentSizeFilter
{
    public int count;

    protected override void Awake() => StartInitialisation();

    public override void InitList(GameObject gui, int index)
    {
        // A row object can be hidden for one index and needed for another, so both branches set
        // its active state.
        if (index < 0 || index >= count) { gui.SetActive(false); return; }
        gui.SetActive(true);
        var label = gui.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = $"Row {index + 1:#,##0}";
        // Both colours are assigned outright, since a reused row still carries the stripe of its
        // earlier index.
        var img = gui.GetComponent<Image>();
        if (img != null) img.color = index % 2 == 0 ? Palette.White : Palette.Cream;
    }

    public static GalleryListView Build(RectTransform parent, int rows)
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
        // The child must keep the name Text, because InitList looks the label up by it.
        UiKit.Label(UiKit.Fill(row, "Text", 24, 24), "", 22, Palette.Brown, TextAnchor.MiddleLeft);
        view.gameObject.AddComponent<ScrollViewLock>().UnLock_Y = false;
        var list = view.gameObject.AddComponent<GalleryListView>();
        list.m_scrollRect = sr;
        list.m_element = row.gameObject;
        list.count = rows;
        list.m_listCount = rows;
        return list;
    }
}
