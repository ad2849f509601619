/*
 * Drives a swipe pager and a handful of small screen helpers through a test host whose frames and
 * clock advance when a test asks for it. The pager tests share one builder that assembles the
 * scroll view and records the page numbers it emits; a UI driver then performs drags, where the
 * number of steps decides how fast the finger moves. The remaining tests create the component they
 * need, advance time where its work is deferred, and read the result. Screen size and safe area
 * are static state, so the tests that change them put them back in a finally block.
 */
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game.Tests;

public class PagerAndGlueTests : GameTest
{
    private readonly UiDriver driver;

    public PagerAndGlueTests()
    {
        driver = new UiDriver(Host);
        UiArt.Register(Host.Context.Resources);
    }

    /// <summary>
    /// Builds a 400-wide view over a strip of 400-wide pages, so page i is centred at 400 * i + 200
    /// and one page of travel is 400 units. The returned list grows as the pager emits page
    /// numbers, which lets a test check both which pages were chosen and that nothing extra fired.
    /// </summary>
    private (ScrollViewSwipe swipe, Scrollbar bar, List<int> pages) Pager(int count)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var view = UiKit.Node(canvas.transform, "Pager", Anchor.Center, Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<Image>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.vertical = false;
        sr.inertia = false;
        sr.movementType = MovementType.Clamped;
        var viewport = UiKit.Fill(view, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport, "Content", Anchor.Left, Vector2.Zero, new Vector2(400 * count, 400));
        // With the pivot on the left edge, position zero puts page 0 flush with the viewport. A
        // centred pivot would shift the strip left by half its width and start the pager between
        // pages.
        content.pivot = new Vector2(0, 0.5f);
        for (int i = 0; i < count; i++) UiKit.Node(content, $"Page{i}", Anchor.Left, new Vector2(400 * i + 200, 0), new Vector2(400, 400));
        sr.viewport = viewport;
        sr.content = content;
        var bar = UiKit.Node(view, "Bar", Anchor.Bottom, Vector2.Zero, new Vector2(100, 10)).gameObject.AddComponent<Scrollbar>();
        sr.horizontalScrollbar = bar;
        var swipe = view.gameObject.AddComponent<ScrollViewSwipe>();
        swipe.scrollbar = bar;
        swipe.contentTr = content;
        var pages = new List<int>();
        // Subscribed before the first frames run, so a page number emitted during setup would also
        // land in the list and break the exact comparisons in the tests.
        swipe.subjectScroll.Subscribe(pages.Add);
        Host.Frames(2);
        return (swipe, bar, pages);
    }

    [Fact]
    public void Five_pages_sit_a_quarter_apart()
    {
        var (swipe, _, _) = Pager(5);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, swipe.pos);
    }

    /// <summary>
    /// The drag covers 260 of 400 units, 0.65 of a page, in 40 steps of 6.5 units, so distance
    /// rather than speed picks the page. The page number is expected on release, while the
    /// scrollbar needs time to glide to 0.25, hence the wait between the two checks.
    /// </summary>
    [Fact]
    public void A_slow_drag_past_half_a_page_snaps_to_the_next_page()
    {
        var (swipe, bar, pages) = Pager(5);
        driver.Drag("Canvas/Pager", new Vector2(-260, 0), steps: 40);
        Assert.Equal(new[] { 1 }, pages);
        Host.Wait(1.5);
        Assert.Equal(0.25f, bar.value, 2);
        Assert.Equal(1, swipe.currentPage);
    }

    [Fact]
    public void A_flick_moves_exactly_one_page_even_a_short_one()
    {
        var (swipe, bar, pages) = Pager(5);
        // 80 units is a fifth of a page, too short to snap by distance, but three steps make it
        // about 27 units each, which counts as a flick.
        driver.Drag("Canvas/Pager", new Vector2(-80, 0), steps: 3);
        Assert.Equal(new[] { 1 }, pages);
        Host.Wait(1.5);
        Assert.Equal(0.25f, bar.value, 2);
        driver.Drag("Canvas/Pager", new Vector2(80, 0), steps: 3);
        Assert.Equal(new[] { 1, 0 }, pages);
    }

    /// <summary>
    /// The first drag is fast but pulls right from page 0, where no earlier page exists. The second
    /// moves 60 units at 2 per step, 0.15 of a page, so it falls back to page 0. Neither may emit,
    /// because the page did not change.
    /// </summary>
    [Fact]
    public void A_flick_towards_no_page_and_a_release_where_the_drag_began_fire_nothing()
    {
        var (_, bar, pages) = Pager(5);
        driver.Drag("Canvas/Pager", new Vector2(90, 0), steps: 3);
        driver.Drag("Canvas/Pager", new Vector2(-60, 0), steps: 30);
        Host.Wait(1);
        Assert.Empty(pages);
        Assert.Equal(0f, bar.value, 2);
    }

    /// <summary>
    /// The inner scroll rect sits on top of page 0 and would receive the drag first. The lock has
    /// to pass the horizontal movement on, which shows as the outer pager emitting page 1.
    /// </summary>
    [Fact]
    public void A_lock_inside_the_pager_hands_horizontal_drags_to_it()
    {
        var (_, _, pages) = Pager(3);
        var page = GameObject.Find("Canvas/Pager/Viewport/Content/Page0")!.transform;
        var inner = UiKit.Node(page, "Inner", Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        inner.gameObject.AddComponent<Image>();
        var innerScroll = inner.gameObject.AddComponent<ScrollRect>();
        innerScroll.horizontal = false;
        inner.gameObject.AddComponent<ScrollViewLock>().UnLock_Y = false;
        Host.Frames(1);
        driver.Drag("Canvas/Pager/Viewport/Content/Page0/Inner", new Vector2(-80, 0), steps: 3);
        Assert.Equal(new[] { 1 }, pages);
    }

    /// <summary>
    /// 1536 / 2048 is 0.75, wider than 9:16, so the camera keeps 0.75 of the width: 1152 / 2048 =
    /// 0.5625, with a margin of 0.125 on each side. 1080 / 1920 is already 0.5625, so the rectangle
    /// stays full and the pad reports itself disabled.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(1080, 1920, false, 0f, 0f, 1f, 1f)]
    public void The_pad_fitting_pillarboxes_tablet_shapes_only(int w, int h, bool enabled, float x, float y, float rw, float rh)
    {
        Screen.width = w;
        Screen.height = h;
        try
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            var pad = cam.gameObject.AddComponent<CameraResolutionPad>();
            Host.Frames(1);
            Assert.Equal(enabled, pad.isEnable);
            Assert.Equal(new Rect(x, y, rw, rh), cam.rect);
        }
        finally { Screen.width = 540; Screen.height = 960; }
    }

    [Fact]
    public void A_tall_phone_keeps_the_bottom_edge()
    {
        var r = CamaraScape.Viewport(1080, 2340);
        Assert.Equal(0f, r.y);
        // A plain fit would give (1080 / 2340) / 0.5625 = 0.8205. The expected height is larger,
        // leaving about 6% of the screen free, and with y at 0 that strip lies at the top.
        Assert.Equal(0.9402f, r.height, 3);
        var wide = CamaraScape.Viewport(1920, 1080);
        // 1920 / 1080 / 0.5625 is about 3.16, so the width is 0.3164 of the screen: 607.5 pixels,
        // which is 9:16 of the 1080 height.
        Assert.Equal(1 / (1920f / 1080 / 0.5625f), wide.width, 4);
    }

    [Fact]
    public void The_safe_area_becomes_anchors()
    {
        // Set before the component is added, because the anchors are checked without a frame in
        // between. The area spans y 100 to 1900 of 2000, giving 0.05 and 0.95.
        Screen.width = 1000; Screen.height = 2000; Screen.safeArea = new Rect(0, 100, 1000, 1800);
        try
        {
            var rt = new GameObject("Safe").transform;
            rt.gameObject.AddComponent<SafeArea>();
            Assert.Equal(new Vector2(0, 0.05f), rt.anchorMin);
            Assert.Equal(new Vector2(1, 0.95f), rt.anchorMax);
        }
        finally { Screen.width = 540; Screen.height = 960; Screen.safeArea = new Rect(0, 0, 540, 960); }
    }

    /// <summary>
    /// Two taps with no time between them need two rings, since the first is still playing. Once
    /// both are inactive, five taps spaced 0.4 seconds apart must find a finished ring each time,
    /// so the list stays at two.
    /// </summary>
    [Fact]
    public void Touch_rings_reuse_finished_copies()
    {
        Host.Context.Resources.RegisterTemplate(TouchEffects.TemplatePath, TouchEffectManager.EffectTemplate);
        var mgr = TouchEffects.CreatePersistent();
        driver.TapAt(new Vector2(100, 100));
        driver.TapAt(new Vector2(200, 200));
        Assert.Equal(2, mgr.objTouchEffects.Count);
        Assert.Equal(200, mgr.objTouchEffects[1].transform.position.X, 1);
        Host.Wait(0.5);
        Assert.All(mgr.objTouchEffects, o => Assert.False(o.activeSelf));
        for (int i = 0; i < 5; i++) { driver.TapAt(new Vector2(50 + i, 50)); Host.Wait(0.4); }
        Assert.Equal(2, mgr.objTouchEffects.Count);
    }

    /// <summary>
    /// Looking up by id and by class differ when there is no picture: the id "AD" gives null, while
    /// the class AD falls back to the "Icon/None" sprite. "CD" shares the gem sprite, and "CI_9" is
    /// null because no such sprite was registered.
    /// </summary>
    [Fact]
    public void Item_icons_by_id_and_by_class()
    {
        foreach (var (path, name) in new[] { ("Ticket", "TK"), ("Coin", "GD"), ("DiaGem", "FD"), ("Item/CI_2", "CI_2") })
            Host.Context.Resources.RegisterSprite(path, new Sprite(path, 1, 1, _ => { }));
        Host.Context.Resources.RegisterSprite("Icon/None", new Sprite("Icon/None", 1, 1, _ => { }));
        var lib = UIFunctionLib.Ins;
        Assert.Equal("Ticket", lib.GetItemSprite("TK")!.name);
        Assert.Equal("DiaGem", lib.GetItemSprite("CD")!.name);
        Assert.Null(lib.GetItemSprite("AD"));
        Assert.Null(lib.GetItemSprite("CI_9"));
        Assert.Equal("Item/CI_2", lib.GetItemSprite(EItemClass.CI, 2)!.name);
        Assert.Equal("Coin", lib.GetItemSprite(EItemClass.GD, 0)!.name);
        Assert.Equal("Icon/None", lib.GetItemSprite(EItemClass.AD, 0)!.name);
    }

    [Fact]
    public void Labels_take_their_string_and_report_what_is_missing()
    {
        WriteContent("strings/StringJson.json", """[{"StringID":4,"KR":"닫기","EN":"Close"}]""");
        JsonManager.Ins.LoadJson();
        var errors = new List<string>();
        using var _ = Log.Listen((l, m) => { if (l == LogLevel.Error) errors.Add(m); });
        var parent = new GameObject("Panel");
        var ok = new GameObject("txClose");
        ok.transform.SetParent(parent.transform, false);
        var text = ok.AddComponent<Text>();
        ok.AddComponent<UIGetString>().ID = 4;
        var noId = new GameObject("txNoId");
        noId.transform.SetParent(parent.transform, false);
        noId.AddComponent<UIGetString>();
        new GameObject("bare").AddComponent<UIGetString>().ID = 4;
        // The labels do their lookup by the end of this frame, which is why the ID can still be
        // assigned after AddComponent. "txNoId" is reported for its missing ID, and "bare" has an
        // ID but no Text to write into.
        Host.Frames(1);
        Assert.Equal("Close", text.text);
        Assert.Contains("UI String ID None(txNoId, parent: Panel)", errors);
        Assert.Contains("UI TextComponent None(bare)", errors);
    }

    [Fact]
    public void An_animation_end_hides_or_destroys_its_object()
    {
        var a = new GameObject("a").AddComponent<AnimFileDestory>();
        a.isSetActive = true;
        a.OnAnimEnd();
        Assert.False(a.gameObject.activeSelf);
        Assert.True(a.isAnimEnd);
        var b = new GameObject("b").AddComponent<AnimFileDestory>();
        b.isDestroy = true;
        b.OnAnimEnd();
        // Hiding is visible at once, but destruction is carried out by the frame, so the liveness
        // check has to come after it.
        Host.Frames(1);
        Assert.False(b.IsAlive());
    }
}
