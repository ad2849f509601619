/*
 * Builds a three-page swipe pager in code: a page of buttons that open popups, a long list and an
 * icon grid. Build creates the canvas, the pager with its shared scrollbar, the tabs and dots,
 * then the pages, and stores on the component what its handlers use later. A tab asks the pager to
 * move, and the pager's subjectScroll drives ShowPage, which colours the dots. Popup handlers
 * subscribe to the popup's answer, show it, and write the outcome to the label on the first page.
 */
namespace BurgerCounter.Game.Dev;

/// <summary>
/// A development scene that shows the UI framework at work: every standard dialog, a toast, the loading
/// overlay, an error popup, a list of 10,000 rows, a 3-column grid and a swipe pager holding them.
/// </summary>
public sealed class GalleryScene : Component
{
    public const string SceneName = "Gallery";
    public Text? txResult;
    public ScrollViewSwipe? pager;
    public List<Image> pageDots = new();

    public static void Build(Scene scene)
    {
        JsonManager.Ins.LoadJson();
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        UiKit.Image(UiKit.Fill(root, "Backdrop"), "UI/Backdrop", Color.white);
        var ctl = root.gameObject.AddComponent<GalleryScene>();
        UiKit.Label(root, "txTitle", "UI Gallery", 44, Palette.OrangeDark, Anchor.Top, new Vector2(0, -52), new Vector2(500, 64), bold: true);

        var pagerRt = UiKit.Node(root, "Pager", Anchor.Center, new Vector2(0, -40), new Vector2(520, 720));
        // Nearly transparent, but a raycast target, so the pager's whole area can receive a drag.
        UiKit.Image(pagerRt, null, new Color(1, 1, 1, 0.001f), raycast: true);
        var sr = pagerRt.gameObject.AddComponent<ScrollRect>();
        sr.vertical = false;
        // Without inertia the content does not glide on after a drag, and Clamped keeps it from
        // moving past the first or last page.
        sr.inertia = false;
        sr.movementType = MovementType.Clamped;
        var viewport = UiKit.Fill(pagerRt, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        // Three page slots of 520 side by side, 1560 in all. The width, the factor in Page and the
        // number of tabs must change together.
        var content = UiKit.Node(viewport, "Content", Anchor.Left, Vector2.Zero, new Vector2(520 * 3, 720));
        // With the pivot on the left edge, x = 0 shows page 0, and each further page lies another
        // 520 to the left.
        content.pivot = new Vector2(0, 0.5f);
        sr.viewport = viewport;
        sr.content = content;
        var barRt = UiKit.Node(pagerRt, "Scrollbar", Anchor.Bottom, new Vector2(0, -14), new Vector2(200, 8));
        UiKit.Image(barRt, "UI/Pill", Palette.BrownSoft.WithAlpha(0.25f));
        var bar = barRt.gameObject.AddComponent<Scrollbar>();
        var handle = UiKit.Fill(barRt, "Handle");
        UiKit.Image(handle, "UI/Pill", Palette.Orange);
        handle.sizeDelta = Vector2.Zero;
        bar.handleRect = handle;
        // The scroll rect and the swipe component share this one bar, so both work on the same
        // scroll position.
        sr.horizontalScrollbar = bar;
        var swipe = pagerRt.gameObject.AddComponent<ScrollViewSwipe>();
        swipe.scrollbar = bar;
        swipe.contentTr = content;
        ctl.pager = swipe;

        string[] tabs = { "Dialogs", "List", "Grid" };
        for (int i = 0; i < tabs.Length; i++)
        {
            // The factor i - 1 centres the three tabs at x = -170, 0 and 170; a fourth tab would
            // need another offset.
            var tab = UiKit.Button(root, $"btTab{i}", tabs[i], Palette.Blue, Anchor.Top, new Vector2((i - 1) * 170, -124), new Vector2(160, 64), 26);
            tab.onClick.AddListener(() => { });
            // The page number is passed as an argument; a lambda that captured i would see 3 on
            // every click, its value after the loop.
            tab.onClick.AddPersistentListener(ctl, i, static (c, page) => c.OnClickTab(page));
            var dot = UiKit.Image(root, $"Dot{i}", "UI/Circle", Palette.Grey, Anchor.Bottom, new Vector2((i - 1) * 30, 40), new Vector2(16, 16));
            // Dots are added in page order, because ShowPage takes a dot's index as its page
            // number.
            ctl.pageDots.Add(dot);
        }

        var dialogs = Page(content, "PageDialogs", 0);
        ctl.txResult = UiKit.Label(dialogs, "txResult", "Open a dialog", 24, Palette.Brown, Anchor.Top, new Vector2(0, -40), new Vector2(480, 60));
        (string name, string caption, Color color, Action<GalleryScene> onClick)[] buttons =
        {
            ("btMessage", "Message", Palette.Orange, static c => c.OnClickMessage()),
            ("btQuestion", "Question", Palette.Green, static c => c.OnClickQuestion()),
            ("btToast", "Toast", Palette.Blue, static c => c.OnClickToast()),
            ("btLoading", "Loading (3 s)", Palette.Yellow, static c => c.OnClickLoading()),
            ("btError", "Error", Palette.Red, static c => c.OnClickError()),
            ("btNickname", "Nickname", Palette.Orange, static c => c.OnClickNickname()),
            ("btCoupon", "Coupon", Palette.Green, static c => c.OnClickCoupon()),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Buttons run down from y = -126 to -618 for the seventh; a step of 82 leaves 12
            // between buttons 70 high.
            var b = UiKit.Button(dialogs, buttons[i].name, buttons[i].caption, buttons[i].color, Anchor.Top, new Vector2(0, -126 - i * 82), new Vector2(340, 70), 26);
            b.onClick.AddPersistentListener(ctl, buttons[i].onClick);
            b.gameObject.AddComponent<AudioClickSound>();
        }

        var listPage = Page(content, "PageList", 1);
        // Ten thousand items rest on one template row, which is what makes the list a test of
        // recycling.
        GalleryListView.Build(listPage, 10_000);
        var gridPage = Page(content, "PageGrid", 2);
        GalleryGridView.Build(gridPage, 60);
    }

    /// <summary>A framed vertical scroll view of a gallery page, its content pinned at the top left.</summary>
    internal static (RectTransform view, ScrollRect scroll, RectTransform content) Frame(RectTransform parent, string name)
    {
        var view = UiKit.Node(parent, name, Anchor.Center, Vector2.Zero, new Vector2(460, 660));
        UiKit.Image(view, "UI/Card", Color.white, raycast: true);
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var viewport = UiKit.Fill(view, "Viewport", 8, 8, 8, 8);
        viewport.gameObject.AddComponent<RectMask2D>();
        // The viewport is inset by 8 on each side of the 460 by 660 view, which gives exactly this
        // 444 by 644.
        var content = UiKit.Node(viewport, "Content", Anchor.TopLeft, Vector2.Zero, new Vector2(444, 644));
        // A top-left pivot makes the content grow downwards when the fitter of the list or the
        // grid sets its height.
        content.pivot = new Vector2(0, 1);
        sr.viewport = viewport;
        sr.content = content;
        return (view, sr, content);
    }

    /// <summary>
    /// Places a page in its slot: x is the slot's middle, 260, 780 or 1300 for index 0, 1 or 2.
    /// Pages 500 wide in slots of 520 leave 20 between neighbours.
    /// </summary>
    private static RectTransform Page(RectTransform content, string name, int index)
    {
        var page = UiKit.Node(content, name, Anchor.Left, new Vector2(520 * index + 260, 0), new Vector2(500, 700));
        UiKit.Image(page, "UI/Panel", Color.white);
        return page;
    }

    protected override void Start()
    {
        // AddTo ties the subscription to this component, so ShowPage is not called after it is
        // destroyed. Build must have set pager before this runs, or the whole chain is skipped and
        // the dots stop following the pages.
        pager?.subjectScroll.Subscribe(ShowPage).AddTo(this);
        // Colours the first dot at once, without waiting for the pager to report a page.
        ShowPage(0);
    }

    private void ShowPage(int page)
    {
        // Repaints all the dots, so no previous page has to be remembered; a page number outside
        // the list leaves them all grey.
        for (int i = 0; i < pageDots.Count; i++) pageDots[i].color = i == page ? Palette.Orange : Palette.Grey;
    }

    /// <summary>
    /// Does not touch the dots itself; they change when the pager reports the page through
    /// subjectScroll.
    /// </summary>
    public void OnClickTab(int page) => pager?.TabClick(page);

    private void Result(string text)
    {
        if (txResult != null) txResult.text = text;
    }

    public void OnClickMessage()
    {
        var p = new PopupBoxYesParam { Title = "Fresh from the grill", Desc = "Your burger is ready. Serve it before the guest gets hungry!", btYesName = "OK", canvasType = PopupCanvasType.Popup_Middle, isNoTouch = true };
        // Subscribed before Show, so the answer cannot arrive unheard.
        p.subjectYes.Subscribe(_ => Result("Message closed")).AddTo(this);
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }

    public void OnClickQuestion()
    {
        // Each answer has its own subject, and a close that raises neither leaves the result label
        // as it was.
        var p = new PopupBoxYesNoParam { Title = "Leave the counter?", Desc = "The guests will miss you. Go back to the lobby?", btYesName = "Leave", btNoName = "Stay", canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true };
        p.subjectYes.Subscribe(_ => Result("Question: yes")).AddTo(this);
        p.subjectNo.Subscribe(_ => Result("Question: no")).AddTo(this);
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, p);
    }

    public void OnClickToast()
    {
        // Nothing is subscribed here, so a toast leaves the result label unchanged.
        PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam { NotifiText = "Saved! +50 gold", waitTime = 2, canvasType = PopupCanvasType.Popup_Top, isNoTouch = false });
    }

    /// <summary>
    /// The 3 matches the caption "Loading (3 s)" set in Build; change both together.
    /// </summary>
    public void OnClickLoading() => UserManager.Ins.LoadingSetActive(true, 0.5f, 3, true);

    /// <summary>
    /// The failed reply is made by hand, so the error popup can be shown without calling the
    /// backend.
    /// </summary>
    public void OnClickError() => ErrorPresenter.Show(BurgerCounter.Client.BackendReply.Fail("503", "Maintenance", "Service unavailable"), nameof(OnClickError));

    // Without a signed-in player a well-formed name or code is refused, which shows the refusal texts.
    public void OnClickNickname() => PopupBox.Ins.Show(PopupBoxType.PopupBoxNickNameChange, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });

    public void OnClickCoupon() => PopupBox.Ins.Show(PopupBoxType.PopupBoxCoupon, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
}
