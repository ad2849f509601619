/*
 * Builds a browsable sheet of the game's sprites entirely in code. Build lays out the catalogue
 * groups as pages of tappable cells, adds two hand-made pages for stacked orders and the map seam,
 * then creates the buttons and the zoom layer, and ends by showing the first page. After that the
 * buttons and the keys in Update go through Show, which activates one page and hides the rest. The
 * page list and the title list share one index, and positions assume a canvas 540 wide and 960
 * high.
 */
namespace BurgerCounter.Game.Dev;

/// <summary>
/// A development scene that shows every drawn sprite with its path under it, a group to a page. The arrow
/// keys or the two buttons turn the pages; tapping a sprite shows it large until the next tap.
/// </summary>
public sealed class ArtSheet : Component
{
    public const string SceneName = "ArtSheet";
    /// <summary>
    /// Top and Bottom keep the title and the buttons clear of the pages, leaving 960 - 78 - 96 =
    /// 786 units of height. Side is the margin at both edges, leaving 540 - 28 = 512 units of
    /// width.
    /// </summary>
    private const float Top = 78, Bottom = 96, Side = 14;

    /// <summary>
    /// Runs in step with titles: Show uses the same index for both, so code that adds a page must
    /// add its title too.
    /// </summary>
    public List<GameObject> pages = new();
    public Text? txTitle;
    public List<string> titles = new();
    /// <summary>
    /// Zero-based index of the shown page; Show wraps it into range, so change it through there.
    /// </summary>
    public int page;
    public GameObject? objZoom;
    public Image? imgZoom;
    public Text? txZoom;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        UiKit.Image(UiKit.Fill(root, "Backdrop"), null, Color.Rgb(0xF3EBDD));
        var ctl = root.gameObject.AddComponent<ArtSheet>();
        ctl.txTitle = UiKit.Label(root, "txTitle", "", 26, Palette.Brown, Anchor.Top, new Vector2(0, -38), new Vector2(520, 44), bold: true);

        foreach (var (title, paths) in ArtCatalog.SpriteGroups)
        {
            // A path that loads no sprite stays in the list as null, so the sheet shows it as
            // missing instead of leaving it out.
            var sprites = paths.Select(p => (path: p, sprite: Resources.Load<Sprite>(p))).ToList();
            var (cols, box) = Layout(sprites.Select(s => s.sprite).ToList());
            // The extra 30 units of cell height hold the path caption under the picture.
            float cw = (540 - 2 * Side) / cols, ch = box + 30;
            // Only whole rows count: a cell 180 high gives 786 / 180 = 4 rows, so 12 sprites at
            // three columns. At least one row is forced, because a page size of zero would keep
            // the loop below from advancing.
            int perPage = Math.Max(1, (int)((960 - Top - Bottom) / ch)) * cols;
            for (int start = 0; start < sprites.Count; start += perPage)
            {
                int n = ctl.pages.Count;
                var pageRt = UiKit.Fill(root, $"Page{n + 1}", 0, 0, Top, Bottom);
                ctl.pages.Add(pageRt.gameObject);
                int count = Math.Min(perPage, sprites.Count - start);
                ctl.titles.Add(sprites.Count > perPage ? $"{title} ({start / perPage + 1})" : title);
                for (int i = 0; i < count; i++)
                {
                    var (path, sprite) = sprites[start + i];
                    int c = i % cols, r = i / cols;
                    // Positions are measured from the top centre, so 270 is taken off x and y goes
                    // down as negative. With four columns cw is 128, and the column centres run
                    // from 14 + 64 - 270 = -192 to 192.
                    var pos = new Vector2(Side + cw * c + cw / 2 - 270, -(ch * r + ch / 2));
                    var cell = UiKit.Node(pageRt, path.Replace('/', '_'), Anchor.Top, pos, new Vector2(cw - 8, ch - 6));
                    UiKit.Image(cell, "UI/Card", Color.Rgb(0xE4D6C2), raycast: true);
                    var shown = sprite;
                    // The sprite and path are declared inside the loop, so each handler keeps its
                    // own pair.
                    cell.gameObject.AddComponent<Button>().onClick.AddListener(() => ctl.Zoom(shown, path));
                    var img = UiKit.Image(cell, "Sprite", null, Color.white, Anchor.Top, new Vector2(0, -4 - box / 2), new Vector2(cw - 18, box - 4));
                    img.sprite = sprite;
                    img.preserveAspect = true;
                    // A missing sprite leaves a pale red box; tapping it does nothing, since Zoom
                    // ignores null.
                    if (sprite == null) img.color = Palette.Red.WithAlpha(0.25f);
                    var label = UiKit.Label(cell, "txPath", sprite == null ? path + " (missing)" : path, 14, Palette.Brown, Anchor.Bottom, new Vector2(0, 13), new Vector2(cw - 10, 22));
                    label.resizeTextForBestFit = true;
                    label.resizeTextMaxSize = 14;
                    label.resizeTextMinSize = 8;
                }
            }
        }

        ctl.AddStackPage(root);
        ctl.AddTilePage(root);

        var prev = UiKit.Button(root, "btPrev", "Prev", Palette.BrownSoft, Anchor.Bottom, new Vector2(-150, 48), new Vector2(200, 68), 26);
        prev.onClick.AddPersistentListener(ctl, static c => c.OnClickPrev());
        var next = UiKit.Button(root, "btNext", "Next", Palette.Orange, Anchor.Bottom, new Vector2(150, 48), new Vector2(200, 68), 26);
        next.onClick.AddPersistentListener(ctl, static c => c.OnClickNext());
        // Created after the pages and buttons so that it covers them and catches the tap that
        // closes it.
        var zoom = UiKit.Fill(root, "Zoom");
        UiKit.Image(zoom, null, Color.Rgb(0xF3EBDD), raycast: true);
        zoom.gameObject.AddComponent<Button>().onClick.AddPersistentListener(ctl, static c => c.OnClickZoomClose());
        ctl.imgZoom = UiKit.Image(zoom, "Sprite", null, Color.white, Anchor.Center, new Vector2(0, 20), new Vector2(520, 860));
        ctl.imgZoom.preserveAspect = true;
        ctl.txZoom = UiKit.Label(zoom, "txPath", "", 24, Palette.Brown, Anchor.Bottom, new Vector2(0, 30), new Vector2(520, 36), bold: true);
        ctl.objZoom = zoom.gameObject;
        zoom.gameObject.SetActive(false);
        // Must come last: it hides all pages but the first and writes the page total into the
        // title.
        ctl.Show(0);
    }

    /// <summary>
    /// The fewest columns that fit a group on one page without shrinking its cells below 70 %; groups too big
    /// for that get four columns over several pages.
    /// </summary>
    private static (int cols, float box) Layout(List<Sprite?> sprites)
    {
        const float avail = 960 - Top - Bottom;
        // Height over width; a missing sprite counts as square, and a width below 1 is taken as 1
        // to avoid dividing by zero.
        var aspects = sprites.Select(s => s == null ? 1 : s.rect.height / Math.Max(1, s.rect.width)).Order().ToList();
        // The middle value keeps a few very tall or wide sprites from shaping the whole group. The
        // group needs at least one entry.
        float aspect = Math.Clamp(aspects[aspects.Count / 2], 0.6f, 1.3f);
        for (int cols = 2; cols <= 5; cols++)
        {
            float box = (540 - 2 * Side) / cols * aspect;
            int rows = (sprites.Count + cols - 1) / cols;
            // Ten square sprites: two columns want a box of 256 but five rows allow only 127.2,
            // under 70 %. Three columns want 170.7 and four rows allow 166.5, so the result is (3,
            // 166.5).
            float fitted = Math.Min(box, avail / rows - 30);
            if (fitted >= box * 0.7f) return (cols, fitted);
        }
        // Caps the box at 786 / 5 - 30 = 127.2, the height at which five captioned rows fill a
        // page.
        return (4, Math.Min((540 - 2 * Side) / 4 * aspect, avail / 5 - 30));
    }

    /// <summary>Whole orders built from the pieces 22 units apart, as the order box stacks them, at two sizes.</summary>
    private void AddStackPage(RectTransform root)
    {
        var pageRt = UiKit.Fill(root, $"Page{pages.Count + 1}", 0, 0, Top, Bottom);
        pages.Add(pageRt.gameObject);
        titles.Add("Stacked orders");
        string[][] orders =
        {
            new[] { "Burger/1_1", "Burger/3", "Burger/7", "Burger/6", "Burger/2", "Burger/5", "Burger/4", "Burger/1_2" },
            new[] { "Burger/1_1", "Burger/6", "Burger/3", "Burger/3", "Burger/1_2" },
            new[] { "Burger/1_1", "Burger/2", "Burger/4", "Burger/7", "Burger/1_2" },
        };
        (float x, float y, float scale)[] places = { (-130, -330, 1.6f), (130, -330, 1.3f), (130, -700, 1.0f) };
        for (int o = 0; o < orders.Length; o++)
        {
            // Orders and places pair up by index, so a new order needs a place as well. Pieces are
            // listed from the bottom up, and the step of 22 grows with the scale: at 1.6 the third
            // piece sits at 22 * 1.6 * 2 - 80 = -9.6.
            var (x, y, scale) = places[o];
            var group = UiKit.Node(pageRt, $"Order{o + 1}", Anchor.Top, new Vector2(x, y), new Vector2(10, 10));
            for (int i = 0; i < orders[o].Length; i++)
                UiKit.Image(group, orders[o][i], orders[o][i], Color.white, Anchor.Center, new Vector2(0, 22 * scale * i - 80), new Vector2(120 * scale * 0.8f, 48 * scale * 0.8f));
            if (o == 1) UiKit.Image(group, "Coke", "Burger/8", Color.white, Anchor.Center, new Vector2(95, -45), new Vector2(50, 70));
        }
        UiKit.Image(pageRt, "Tray", "Game/Tray", Color.white, Anchor.Top, new Vector2(-130, -760), new Vector2(240, 80));
        var burger = UiKit.Node(pageRt, "Built", Anchor.Top, new Vector2(-130, -740), new Vector2(10, 10));
        string[] built = { "Burger/1_1", "Burger/3", "Burger/7", "Burger/1_2" };
        for (int i = 0; i < built.Length; i++)
            UiKit.Image(burger, built[i], built[i], Color.white, Anchor.Center, new Vector2(0, 26 * i), new Vector2(150, 60));
    }

    /// <summary>The map backdrop twice, one under the other, to check that its edges meet.</summary>
    private void AddTilePage(RectTransform root)
    {
        // The two tiles are placed 384 apart, exactly their height, at -196 and -580, so a visible
        // seam comes from the picture and not from the spacing.
        var pageRt = UiKit.Fill(root, $"Page{pages.Count + 1}", 0, 0, Top, Bottom);
        pages.Add(pageRt.gameObject);
        titles.Add("Map tile seam");
        for (int i = 0; i < 2; i++)
            UiKit.Image(pageRt, $"Tile{i + 1}", "Map/Background", Color.white, Anchor.Top, new Vector2(0, -196 - 384 * i), new Vector2(216, 384));
    }

    public void Zoom(Sprite? sprite, string path)
    {
        if (objZoom == null || imgZoom == null || txZoom == null || sprite == null) return;
        imgZoom.sprite = sprite;
        txZoom.text = path;
        objZoom.SetActive(true);
    }

    public void OnClickZoomClose() => objZoom?.SetActive(false);

    public void OnClickNext() => Show(page + 1);
    public void OnClickPrev() => Show(page - 1);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown)) OnClickNext();
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp)) OnClickPrev();
    }

    public void Show(int index)
    {
        if (pages.Count == 0) return;
        // The remainder of a negative number is negative in C#, so the count is added before the
        // second remainder. Going back from page 0 of 8 gives -1, then 7, the last page.
        page = ((index % pages.Count) + pages.Count) % pages.Count;
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        if (txTitle != null) txTitle.text = $"{titles[page]}  {page + 1}/{pages.Count}";
    }
}
