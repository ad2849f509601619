/*
 * Exercises the popup registry, PopupBox.Ins, on a headless host: showing, stacking, guarding
 * against duplicates, blocking taps and closing. Most tests open dialogs through ShowYes, run
 * frames on the host so that popups set up and destroyed objects go away, then tap by object path
 * through the driver. They check the two parallel lists PopupBox keeps, the popups and their
 * names, which must stay in step. Timed cases advance the host's clock to test toasts and the
 * loading overlay opened by UserManager.
 */
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game.Tests;

public class PopupTests : GameTest
{
    private readonly UiDriver driver;

    public PopupTests()
    {
        driver = new UiDriver(Host);
        // The popup templates and art have to be registered before a test calls Show, which builds
        // popups from them.
        PopupTemplates.RegisterStandard(Host.Context.Resources);
        UiArt.Register(Host.Context.Resources);
        var canvas = UiKit.Canvas("Canvas", 0);
        // A button beneath the popups; its click count tells whether a tap got past them.
        var bt = UiKit.Button(canvas.transform, "btBehind", "Behind", Palette.Orange, Anchor.Center, new System.Numerics.Vector2(0, 300), new System.Numerics.Vector2(200, 80));
        bt.onClick.AddListener(() => behindClicks++);
        Host.Frames(1);
    }

    private int behindClicks;
    private PopupBox Box => PopupBox.Ins;

    /// <summary>
    /// Returns null when the popup is refused, as the duplicate guard does. The yes callback is
    /// subscribed before Show, so no result can be missed.
    /// </summary>
    private GameObject? ShowYes(PopupCanvasType canvas, bool closeArea = false, float closeAlpha = 0.4f, bool noTouch = true, Action? onYes = null, bool avoid = false)
    {
        var p = new PopupBoxYesParam { Title = "T", Desc = "D", btYesName = "OK", canvasType = canvas, isCloseToPopup = closeArea, CloseToAlpha = closeAlpha, isNoTouch = noTouch, isAvoidDuplication = avoid };
        if (onYes != null) p.subjectYes.Subscribe(_ => onYes());
        return Box.Show(PopupBoxType.PopupBoxYes, p);
    }

    /// <summary>
    /// The enum member's name doubles as the canvas tag. The lookup fails with a null reference if
    /// no object with that tag exists, so call it after a popup has been shown there.
    /// </summary>
    private static PopupCanvas CanvasOf(PopupCanvasType t) => GameObject.FindWithTag(t.ToString())!.GetComponent<PopupCanvas>()!;

    [Fact]
    public void Show_places_registers_and_names_the_popup_and_it_sets_up_on_the_next_frame()
    {
        var popup = ShowYes(PopupCanvasType.Popup_Middle)!;
        Assert.Equal("PopupBoxYes(Clone)", popup.name);
        Assert.Same(GameObject.FindWithTag("Popup_Middle")!.transform, popup.transform.parent);
        Assert.Equal(1, Box.GetPopupCount());
        Assert.Equal(new[] { "PopupBoxYes(Clone)" }, Box.activePopupboxNames);
        var yes = popup.GetComponent<PopupBoxYes>()!;
        // The texts are still empty right after Show and are filled in during the next frame, so a
        // test must run a frame before it reads or taps a popup's content.
        Assert.Equal("", yes.title!.text);
        Host.Frames(1);
        Assert.Equal("T", yes.title.text);
        Assert.Equal("OK", yes.btYesName!.text);
    }

    [Fact]
    public void Canvases_stack_top_over_middle_over_bottom()
    {
        // Shown in the order top, bottom, middle, so the stacking checked below cannot come from
        // the order of opening.
        ShowYes(PopupCanvasType.Popup_Top);
        ShowYes(PopupCanvasType.Popup_Bottom);
        ShowYes(PopupCanvasType.Popup_Middle);
        int Order(string tag) => GameObject.FindWithTag(tag)!.GetComponent<Canvas>()!.sortingOrder;
        Assert.True(Order("Popup_Top") > Order("Popup_Middle"));
        Assert.True(Order("Popup_Middle") > Order("Popup_Bottom"));
        Assert.True(Order("Popup_Bottom") > 0);
        Host.Frames(1);
        // The raycast confirms that input follows the sorting order: the hit belongs to the top
        // canvas although it was opened first.
        var hit = EventSystem.current.Raycast(new System.Numerics.Vector2(270, 480));
        Assert.True(hit!.transform.IsChildOf(GameObject.FindWithTag("Popup_Top")!.transform));
    }

    [Fact]
    public void The_duplicate_guard_looks_only_at_the_topmost_popup()
    {
        Assert.NotNull(ShowYes(PopupCanvasType.Popup_Top, avoid: true));
        // Refused because the popup on top is of the same kind. Once the loading popup lies above
        // it, the same request succeeds, although an equal dialog is still open further down.
        Assert.Null(ShowYes(PopupCanvasType.Popup_Top, avoid: true));
        Box.Show(PopupBoxType.PopupBoxLoading, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Top });
        Assert.NotNull(ShowYes(PopupCanvasType.Popup_Top, avoid: true));
        Assert.Equal(3, Box.GetPopupCount());
        // A Show that yields null must leave nothing behind in the registry, so the count stays at
        // 3.
        Assert.Null(Box.Show(PopupBoxType.PopupBoxShop, new PopupBoxBaseParam()));
        Assert.Equal(3, Box.GetPopupCount());
    }

    [Fact]
    public void The_close_area_replaces_the_dimmer_and_one_tap_closes_every_popup_that_registered()
    {
        int closed = 0;
        ShowYes(PopupCanvasType.Popup_Bottom, closeArea: true, closeAlpha: 0, onYes: () => closed++);
        var pc = CanvasOf(PopupCanvasType.Popup_Bottom);
        // The helper asks for the dimmer by default, yet the close area wins and the dimmer is
        // switched off. The area has alpha 0 and still receives the tap below.
        Assert.False(pc.NoTouchImage!.gameObject.activeSelf);
        Assert.True(pc.btPopupClose!.gameObject.activeSelf);
        Assert.Equal(0f, pc.btPopupClose.GetComponent<Image>()!.color.a);
        ShowYes(PopupCanvasType.Popup_Bottom, closeArea: true, closeAlpha: 0, onYes: () => closed++);
        Host.Frames(1);
        // Both dialogs share this canvas's single close button, so one tap raises each one's yes
        // result and empties the registry.
        driver.Tap("Popup_Bottom(Clone)/btPopupClose");
        Assert.Equal(2, closed);
        Assert.Equal(0, Box.GetPopupCount());
    }

    [Fact]
    public void The_dimmer_swallows_taps_and_without_either_they_reach_below()
    {
        ShowYes(PopupCanvasType.Popup_Bottom, noTouch: true);
        var pc = CanvasOf(PopupCanvasType.Popup_Bottom);
        Assert.True(pc.NoTouchImage!.gameObject.activeSelf);
        Assert.Equal(0.4f, pc.NoTouchImage.color.a, 3);
        Host.Frames(1);
        // The driver refuses to tap a button that something else covers, which is how the dimmer's
        // blocking shows up here.
        Assert.Throws<DriverException>(() => driver.Tap("Canvas/btBehind"));
        Box.AllClose();
        Host.Frames(1);
        // With neither dimmer nor close area the canvas lets input through, and the button behind
        // receives its first and only click.
        ShowYes(PopupCanvasType.Popup_Bottom, noTouch: false);
        Host.Frames(1);
        driver.Tap("Canvas/btBehind");
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void Closing_one_of_two_on_a_canvas_hides_its_dimmer_while_the_other_stays()
    {
        var a = ShowYes(PopupCanvasType.Popup_Bottom);
        ShowYes(PopupCanvasType.Popup_Bottom);
        Box.Close(a);
        Host.Frames(1);
        Assert.Equal(1, Box.GetPopupCount());
        // The dimmer belongs to the canvas and not to a single popup, so closing one popup hides
        // it for the one that remains. Code that relies on the dimmer after such a close will find
        // taps passing through.
        Assert.False(CanvasOf(PopupCanvasType.Popup_Bottom).NoTouchImage!.gameObject.activeSelf);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Result_subjects_fire_for_every_way_of_closing()
    {
        var events = new List<string>();
        // Subscribes both results under the given name before showing, so each way of closing
        // leaves a labelled entry in the event list.
        PopupBoxYesNoParam Ask(string name)
        {
            var p = new PopupBoxYesNoParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true };
            p.subjectYes.Subscribe(_ => events.Add(name + ":yes"));
            p.subjectNo.Subscribe(_ => events.Add(name + ":no"));
            Box.Show(PopupBoxType.PopupBoxYesNo, p);
            return p;
        }
        Ask("button");
        Host.Frames(1);
        driver.Tap("Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes");
        Ask("no");
        Host.Frames(1);
        driver.Tap("Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btNo");
        Ask("area");
        Host.Frames(1);
        driver.Tap("Popup_Middle(Clone)/btPopupClose");
        // The last two dialogs are closed by AllClose instead of a tap. It reports no for the
        // yes/no dialog and yes for the one-button dialog, in the order they were shown.
        Ask("scene");
        ShowYes(PopupCanvasType.Popup_Top, onYes: () => events.Add("yes-dialog"));
        Box.AllClose();
        Assert.Equal(new[] { "button:yes", "no:no", "area:no", "scene:no", "yes-dialog" }, events);
        Assert.Equal(0, Box.GetPopupCount());
    }

    [Fact]
    public void A_popup_gone_with_its_scene_is_reported_and_dropped_by_the_next_close_all()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((l, m) => { if (l == LogLevel.Error) errors.Add(m); });
        // An empty scene is enough: loading it destroys the popup without going through PopupBox,
        // so a dead entry stays registered until the next AllClose.
        Host.Context.Scenes.Register("Other", s => { });
        ShowYes(PopupCanvasType.Popup_Middle);
        SceneManager.LoadScene("Other");
        Host.Frames(1);
        Box.AllClose();
        Assert.Contains("PopupBox.AllClose : null", errors);
        Assert.Equal(0, Box.GetPopupCount());
        errors.Clear();
        // The dead entry was removed by the first call, so the second has nothing to report.
        Box.AllClose();
        Assert.Empty(errors);
        // Closing null logs an error and does not throw.
        Box.Close(null);
        Assert.Equal(new[] { "PopupBox.Close : arg popupbox is null.!" }, errors);
    }

    [Fact]
    public void Focus_close_skips_while_loading_and_find_close_takes_the_oldest_of_a_kind()
    {
        var first = ShowYes(PopupCanvasType.Popup_Bottom);
        var second = ShowYes(PopupCanvasType.Popup_Bottom);
        // Two dialogs of the same kind are open, and the one shown first is taken.
        Box.OnFindClose(PopupBoxType.PopupBoxYes);
        Assert.DoesNotContain(first!, Box.activePopupboxs);
        Assert.Contains(second!, Box.activePopupboxs);
        Box.Show(PopupBoxType.PopupBoxLoading, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Top });
        // The loading popup on top makes this call do nothing, so the dialog and the overlay both
        // remain. After the overlay is closed by kind, the same call closes the dialog.
        Box.FocosClose();
        Assert.Equal(2, Box.GetPopupCount());
        Box.OnFindClose(PopupBoxType.PopupBoxLoading);
        Box.FocosClose();
        Assert.Equal(0, Box.GetPopupCount());
        // Must also be harmless when no popup is open.
        Box.AllClosePopup();
    }

    [Fact]
    public void A_toast_stays_its_time_in_game_time_and_waits_during_a_pause()
    {
        var toast = Box.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam { NotifiText = "Hi", waitTime = 3, canvasType = PopupCanvasType.Popup_Top, isNoTouch = false })!;
        Host.Frames(1);
        Assert.Equal("Hi", toast.GetComponent<PopupBoxNotifiObjects>()!.Notice_Text!.text);
        // Ten seconds pass on the host with game time stopped, far more than the toast's 3, and it
        // must not count them.
        Time.timeScale = 0;
        Host.Wait(10);
        Assert.True(toast.IsAlive());
        // The time scale is static state, so it has to be set back before the countdown can go on.
        // The waits of 2.9 and 0.2 then add up to 3.1 seconds of game time, just past the limit.
        Time.timeScale = 1;
        Host.Wait(2.9);
        Assert.True(toast.IsAlive());
        Host.Wait(0.2);
        Assert.False(toast.IsAlive());
        Assert.Equal(0, Box.GetPopupCount());
    }

    [Fact]
    public void Two_toasts_of_a_kind_keep_both_lists_in_step_as_each_goes()
    {
        GameObject Toast() => Box.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
            { NotifiText = "Hi", waitTime = 1, canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, isAvoidDuplication = true })!;
        var first = Toast();
        Host.Wait(0.5);
        // The dialog between the toasts gets the second one past the duplicate guard, leaving two
        // entries with the same name on either side of it. The half-second offset makes the first
        // toast expire while the second is still alive.
        ShowYes(PopupCanvasType.Popup_Middle);
        var second = Toast();
        Assert.Equal(3, Box.activePopupboxNames.Count);
        // The first closes by its countdown, then its destruction must not take the second's name with it.
        Assert.True(Host.WaitUntil(() => !first.IsAlive(), 2, "the first toast to go"));
        Host.Frames(1);
        Assert.True(second.IsAlive());
        Assert.Equal(Box.activePopupboxs.Select(p => p.name), Box.activePopupboxNames);
        Assert.Equal(2, Box.activePopupboxNames.Count);
        // The second toast is now the topmost popup, so a third is refused. After it goes, the
        // dialog is on top and a toast is accepted again.
        Assert.Null(Toast());
        Assert.True(Host.WaitUntil(() => !second.IsAlive(), 2, "the second toast to go"));
        Host.Frames(1);
        Assert.Equal(new[] { "PopupBoxYes(Clone)" }, Box.activePopupboxNames);
        Assert.Equal(Box.activePopupboxs.Select(p => p.name), Box.activePopupboxNames);
        Assert.NotNull(Toast());
    }

    [Fact]
    public void Two_toasts_of_a_kind_closing_out_of_order_each_take_their_own_name()
    {
        GameObject Toast(int wait) => Box.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
            { NotifiText = "Hi", waitTime = wait, canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, isAvoidDuplication = true })!;
        // The first toast lives 3 seconds and the last only 1, so the newer one closes first.
        // Removing the first matching name would leave dialog, toast in the name list while the
        // popup list holds toast, dialog.
        var first = Toast(3);
        ShowYes(PopupCanvasType.Popup_Middle);
        var second = Toast(1);
        // The later toast goes first; the name list must still end with the dialog shown after the first toast.
        Assert.True(Host.WaitUntil(() => !second.IsAlive(), 2, "the second toast to go"));
        Host.Frames(1);
        Assert.True(first.IsAlive());
        Assert.Equal(Box.activePopupboxs.Select(p => p.name), Box.activePopupboxNames);
        Assert.Equal("PopupBoxYes(Clone)", Box.activePopupboxNames[^1]);
        // Accepted because the guard sees the dialog on top, not the older toast beneath it.
        Assert.NotNull(Toast(1));
    }

    [Fact]
    public void The_loading_switch_opens_one_overlay_and_its_limit_closes_it()
    {
        var user = UserManager.Ins;
        // A second request while the overlay is open adds no other popup. The 0.5 becomes the
        // dimmer's alpha and the 10 is the limit in seconds: alive at 9.9, gone by 10.1.
        user.LoadingSetActive(true, 0.5f, 10, true);
        user.LoadingSetActive(true, 0.5f, 10, true);
        Assert.Equal(1, Box.GetPopupCount());
        Assert.Equal(0.5f, CanvasOf(PopupCanvasType.Popup_Top).NoTouchImage!.color.a, 3);
        Host.Wait(9.9);
        Assert.True(user.loadingObject.IsAlive());
        Host.Wait(0.2);
        Assert.False(user.loadingObject.IsAlive());
        Assert.Equal(0, Box.GetPopupCount());

        // Opens and closes an overlay, then opens another 5 seconds later. After 6 more seconds,
        // 11 have passed since the first opening but only 6 since the second, so a leftover
        // countdown from the first would show up here by closing the second.
        user.LoadingSetActive(true, 0.5f, 10, true);
        user.LoadingSetActive(false, 0.5f, 10, true);
        Host.Wait(5);
        user.LoadingSetActive(true, 0.5f, 10, true);
        Host.Wait(6);
        Assert.True(user.loadingObject.IsAlive(), "an older limit must not close a newer overlay");
    }

    [Fact]
    public void The_error_popup_reads_message_code_and_operation()
    {
        var popup = ErrorManager.Ins.Show("404", "Not found")!;
        Host.Frames(1);
        // The brackets hold the calling method's name when no operation is passed, so renaming
        // this test means changing the expected text too.
        Assert.Equal("Error! Not found (404) [The_error_popup_reads_message_code_and_operation]", popup.GetComponent<PopupBoxYes>()!.desc!.text);
        Assert.Same(GameObject.FindWithTag("Popup_Top")!.transform, popup.transform.parent);
        // The error dialog uses an invisible close area, with alpha 0, on the top canvas.
        Assert.Equal(0f, CanvasOf(PopupCanvasType.Popup_Top).btPopupClose!.GetComponent<Image>()!.color.a);
        // An explicit empty operation is kept as given and not replaced by the caller's name,
        // which leaves the brackets empty.
        var anywhere = ErrorManager.Ins.Show("500", "x", "");
        Host.Frames(1);
        Assert.EndsWith("[]", anywhere!.GetComponent<PopupBoxYes>()!.desc!.text);
    }
}
