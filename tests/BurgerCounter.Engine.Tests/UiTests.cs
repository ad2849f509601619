/*
 * Exercises the UI layer from pointer or key input to layout, events and draw commands, along with
 * the animator and audio sources. Each test builds a small tree under one canvas, usually with
 * Node, steps frames so that layout and input are processed, and then checks component state or
 * what the headless renderer and audio device recorded. UiDriver acts as the user, addressing
 * objects by their path of names or by a point. Expected positions and sizes are worked out from
 * the numbers given to Node, so changing a box means recomputing its assertions.
 */
using System.Numerics;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Engine.Tests;

public class UiTests : EngineTest
{
    private readonly UiDriver driver;
    private readonly Canvas canvas;

    public UiTests()
    {
        driver = new UiDriver(Host);
        canvas = Canvas.Create("Canvas", 0);
    }

    private static RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = new GameObject(name).transform;
        rt.SetParent(parent, false);
        // With both anchors on the parent's centre, sizeDelta is the full size and
        // anchoredPosition is an offset from that centre, whatever the parent measures.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    private static Button MakeButton(RectTransform parent, string name, float x, float y, float w = 200, float h = 80)
    {
        var rt = Node(parent, name, x, y, w, h);
        // The Image gives the button an area that the pointer can hit.
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void A_tap_clicks_the_topmost_target_and_covers_block_it()
    {
        var bt = MakeButton(canvas.transform, "btOk", 0, 0);
        int clicks = 0;
        bt.OnClickAsObservable().Subscribe(_ => clicks++).AddTo(bt);
        Frame();
        driver.Tap("Canvas/btOk");
        Assert.Equal(1, clicks);

        bt.interactable = false;
        // Tap by path refuses a target that can't be used, while TapAt just sends the pointer to a
        // point. Both are tried, so the count must stay at 1 even when the press really lands on
        // the disabled button.
        Assert.Throws<DriverException>(() => driver.Tap("Canvas/btOk"));
        driver.TapAt(bt.transform.WorldRect.center);
        Assert.Equal(1, clicks);
        bt.interactable = true;

        // The higher order puts this canvas above the one holding the button.
        var top = Canvas.Create("Top", 10);
        var cover = new GameObject("Dimmer").transform;
        cover.SetParent(top.transform, false);
        cover.Stretch();
        // Alpha 0 draws nothing visible, yet the image must still catch the pointer; visibility
        // and blocking are separate matters.
        cover.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var ex = Assert.Throws<DriverException>(() => driver.Tap("Canvas/btOk"));
        // The error names the object in the way, so a failing test tells which cover stopped the
        // tap.
        Assert.Contains("Top/Dimmer", ex.Message);
        driver.TapAt(bt.transform.WorldRect.center);
        Assert.Equal(1, clicks);

        // Turning off raycasts on the group at the canvas root also lets the pointer through the
        // stretched child below it, and the second click arrives.
        top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        driver.Tap("Canvas/btOk");
        Assert.Equal(2, clicks);
        Assert.Throws<DriverException>(() => driver.Tap("Canvas/nothing"));
    }

    [Fact]
    public void A_press_that_drags_scrolls_the_list_instead_of_clicking()
    {
        var view = Node(canvas.transform, "List", 0, 0, 300, 300);
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var content = new GameObject("Content").transform;
        content.SetParent(view, false);
        // Anchored and pivoted at the top edge, the content has Y 0 when scrolled to the top, and
        // Y grows as it moves up. Its height of 1000 in a view of 300 leaves 700 to scroll.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        sr.content = content;
        var row = MakeButton(content, "Row", 0, -50, 280, 100);
        // Re-anchors the row to the content's top edge, so its offset of -50 with a height of 100
        // makes it fill the first 100 units.
        row.transform.anchorMin = row.transform.anchorMax = new Vector2(0.5f, 1);
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        var values = new List<Vector2>();
        sr.onValueChanged.AddListener(values.Add);
        Frames(2);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);

        // The press starts on the row's button, so both the click and the scroll could claim it;
        // the movement must give it to the scroll.
        driver.Drag("Canvas/List/Content/Row", new Vector2(0, 200));
        Assert.Equal(0, clicks);
        // The bound is looser than the 200 units dragged, so the test does not pin how much of the
        // movement becomes scroll.
        Assert.True(content.anchoredPosition.Y > 150);
        Assert.NotEmpty(values);

        var far = new GameObject("Below").transform;
        far.SetParent(content, false);
        far.anchorMin = far.anchorMax = new Vector2(0.5f, 1);
        far.anchoredPosition = new Vector2(0, -900);
        far.sizeDelta = new Vector2(100, 50);
        far.gameObject.AddComponent<Image>();
        // Back at the top, the view shows the first 300 units of content. The new image is centred
        // 900 below the top, so the mask must hide it from the raycast as well.
        sr.verticalNormalizedPosition = 1;
        Assert.Null(EventSystem.current.Raycast(far.WorldRect.center));

        sr.verticalNormalizedPosition = 0;
        // Position 0 is the bottom: 1000 of content minus 300 of view gives an offset of 700.
        Assert.Equal(700, content.anchoredPosition.Y, 1);
        // Running on for 30 frames shows that the list rests at its end and is not carried away by
        // earlier movement.
        Frames(30);
        Assert.Equal(0f, sr.verticalNormalizedPosition, 2);

        // A positive wheel value scrolls towards the top, so the normalized position rises from 0.
        Host.Input.Enqueue(new InputFrame { PointerPosition = view.WorldRect.center, Wheel = new Vector2(0, 1) });
        Frames(30);
        Assert.True(sr.verticalNormalizedPosition > 0.01f);
    }

    [Fact]
    public void Scroll_view_clipping_nests_by_intersection()
    {
        var outer = Node(canvas.transform, "Outer", 0, 0, 200, 200);
        outer.gameObject.AddComponent<RectMask2D>();
        // Outer spans x from -100 to 100 and inner from 0 to 200, so only 0 to 100 remains visible
        // of the 400-wide image inside both.
        var inner = Node(outer, "Inner", 100, 0, 200, 200);
        inner.gameObject.AddComponent<RectMask2D>();
        var img = Node(inner, "Img", 0, 0, 400, 400);
        img.gameObject.AddComponent<Image>();
        Frame();
        Assert.Equal(2, Host.Renderer.MaxClipDepth);
        // Centred 500 above the middle of a mask that reaches only 100, this image lies wholly
        // outside and must produce no draw command. The one rectangle left is Img.
        var hidden = Node(outer, "Hidden", 0, 500, 50, 50);
        hidden.gameObject.AddComponent<Image>();
        Frame();
        Assert.Single(Host.Renderer.LastFrame, c => c.Kind == DrawKind.Rect);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_reports_changes()
    {
        var rt = Node(canvas.transform, "sd", 0, 0, 400, 40);
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        var fill = Node(rt, "Fill", 0, 0, 0, 0);
        // The fill is stretched so that its anchors define its extent; the slider then shows its
        // value by moving anchorMax.
        fill.Stretch();
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        Frame();
        var r = rt.WorldRect;
        // Three quarters along a width of 400 is 300 units from the left edge, which on the
        // default range gives 0.75.
        driver.TapAt(new Vector2(r.x + r.width * 0.75f, r.center.Y));
        Assert.Equal(0.75f, slider.value, 2);
        Assert.Equal(0.75f, fill.anchorMax.X, 2);
        slider.wholeNumbers = true;
        slider.maxValue = 10;
        // Assigned values are rounded and then held to the range: 3.4 becomes 3, and 99 becomes
        // the maximum of 10.
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        slider.value = 99;
        Assert.Equal(10f, slider.value);
        // The three reports match the tap, the 3 and the 10, so listeners hear about changed
        // values and not about the changes to wholeNumbers and maxValue.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void An_input_field_takes_Hangul_deletes_by_character_and_keeps_its_limit()
    {
        var rt = Node(canvas.transform, "inName", 0, 0, 300, 60);
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        var text = Node(rt, "Text", 0, 0, 280, 50).gameObject.AddComponent<Text>();
        field.textComponent = text;
        // The first text has five characters and fits; the later one has seven syllables, so its
        // last must be dropped.
        field.characterLimit = 6;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var refused = new List<string>();
        field.onCharacterRefused.AddListener(refused.Add);
        Frame();

        driver.Type("Canvas/inName", "버거 Go");
        Assert.True(field.isFocused);
        Assert.Equal("버거 Go", field.text);
        Assert.Equal("버거 Go", text.text);
        driver.Key("backspace");
        Assert.Equal("버거 G", field.text);
        // Type replaces what the field held, since the result contains nothing of the earlier
        // text.
        driver.Type("Canvas/inName", "가나다라마바사");
        Assert.Equal("가나다라마바", field.text);
        // An emoji has no glyph in the game's fonts: it is refused as it is typed, and the refusal is reported.
        driver.Type("Canvas/inName", "a😀b");
        Assert.Equal("ab", field.text);
        // The emoji takes two UTF-16 units but must be reported once and whole, not as two broken
        // halves.
        Assert.Equal(new[] { "😀" }, refused);
        driver.Key("backspace");
        Assert.Equal("a", field.text);
        driver.Key("enter");
        Assert.False(field.isFocused);
        // Only the last report is compared, because the earlier Type calls may have ended edits of
        // their own.
        Assert.Equal(new[] { "a" }, ended.Skip(ended.Count - 1));

        field.contentType = InputContentType.Password;
        field.text = "secret";
        // The mask applies to the displayed text: six letters give six bullets.
        Assert.Equal("••••••", text.text);
    }

    [Fact]
    public void Layout_groups_and_fitters_place_children_by_padding_spacing_and_alignment()
    {
        var box = Node(canvas.transform, "Box", 0, 0, 300, 100);
        var v = box.gameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the sums below show: 20 is used above the
        // first child and 5 below the last.
        v.padding = new RectOffset(10, 10, 20, 5);
        v.spacing = 4;
        var fit = box.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        var a = Node(box, "a", 0, 0, 100, 30);
        var b = Node(box, "b", 0, 0, 100, 50);
        // An inactive child must take neither space nor spacing; its height of 500 would be
        // obvious in the total.
        Node(box, "off", 0, 0, 100, 500).gameObject.SetActive(false);
        Frame();
        // The fitter replaces the box's own height of 100 with the preferred 109.
        Assert.Equal(20 + 30 + 4 + 50 + 5, box.rect.height, 2);
        var top = box.WorldRect.yMax;
        Assert.Equal(top - 20, a.WorldRect.yMax, 2);
        Assert.Equal(top - 20 - 30 - 4, b.WorldRect.yMax, 2);
        Assert.Equal(box.WorldRect.x + 10, a.WorldRect.x, 2);

        v.childAlignment = TextAnchor.UpperCenter;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        Frame();
        // Under width control the children lose their own 100 and fill the box: 300 minus 10 of
        // padding on each side.
        Assert.Equal(280, a.rect.width, 2);

        var grid = Node(canvas.transform, "Grid", 0, 0, 330, 400).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cells = Enumerable.Range(0, 7).Select(i => Node(grid.transform, $"c{i}", 0, 0, 10, 10)).ToArray();
        Frame();
        var g = grid.transform.WorldRect;
        // Cells advance by 110, the size plus the spacing. Index 5 is the third column of the
        // second row, so x is 2 × 110; index 6 opens the third row, so its top is 220 down.
        Assert.Equal(g.x + 220, cells[5].WorldRect.x, 2);
        Assert.Equal(g.yMax - 220, cells[6].WorldRect.yMax, 2);
        Assert.Equal(100, cells[6].rect.width, 2);
    }

    [Fact]
    public void Text_wraps_to_its_width_and_best_fit_shrinks_it()
    {
        var t = Node(canvas.transform, "t", 0, 0, 200, 60).gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.text = "a fairly long sentence that cannot fit on one line";
        var lines = t.GetLines();
        Assert.True(lines.Count > 1);
        // The half unit allows for rounding in measured widths; the height checks use the same
        // margin.
        Assert.All(lines, l => Assert.True(l.Width <= 200.5f));
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 40;
        t.resizeTextMinSize = 8;
        // Called for its effect: laying the text out settles RenderedSize, which is read next.
        t.GetLines();
        Assert.True(t.RenderedSize < 40);
        Assert.True(TextLayout.Height(t.GetLines()) <= 60.5f);
        t.resizeTextForBestFit = false;
        t.text = "<color=#FF0000>red</color> and <b>bold</b>";
        Assert.Equal("red and bold", TextLayout.StripTags(t.text));
        Frame();
        // A coloured stretch is drawn as a command of its own, so "red" can be found by exact text
        // and colour, without its tags.
        Assert.Contains(Host.Renderer.LastFrame, c => c.Kind == DrawKind.Text && c.Text == "red" && c.Color == new Color(1, 0, 0, 1));
    }

    [Fact]
    public void Best_fit_never_shrinks_a_text_below_the_readable_size()
    {
        var t = Node(canvas.transform, "t", 0, 0, 120, 20).gameObject.AddComponent<Text>();
        t.text = "a description far too long for its little box, in two sentences. The second one too.";
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 16;
        // The requested minimum is deliberately lower than Text.ReadableSize, so the floor has to
        // win over the component's own setting.
        t.resizeTextMinSize = 6;
        t.GetLines();
        Assert.Equal(Text.ReadableSize, t.RenderedSize);
        // A text that fits keeps its size; a maximum under the floor is kept as asked.
        t.text = "short";
        t.GetLines();
        Assert.Equal(16, t.RenderedSize);
        t.resizeTextMaxSize = 12;
        t.text = "a description far too long for its little box";
        t.GetLines();
        Assert.Equal(12, t.RenderedSize);
    }

    [Fact]
    public void A_text_shrinks_rather_than_break_a_word_and_what_still_does_not_fit_ends_in_an_ellipsis()
    {
        // Joins the runs of each line and puts a slash between lines, so a comparison with plain
        // text also proves that there was no line break.
        static string Shown(Text t) => string.Join("/", t.GetLines().Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        // A caption with room for two lines: the word is not split over them, the size comes down instead.
        var caption = Node(canvas.transform, "caption", 0, 0, 100, 80).gameObject.AddComponent<Text>();
        caption.text = "Upgrades";
        caption.resizeTextForBestFit = true;
        caption.resizeTextMaxSize = 30;
        caption.resizeTextMinSize = 15;
        Assert.Equal("Upgrades", Shown(caption));
        Assert.True(caption.RenderedSize < 30 && caption.RenderedSize >= Text.ReadableSize);

        // One line at the smallest size: the end gives way to an ellipsis, on that one line.
        var label = Node(canvas.transform, "label", 0, 0, 90, 24).gameObject.AddComponent<Text>();
        label.fontSize = 16;
        label.text = "Extraordinarily long words";
        var one = label.GetLines();
        Assert.Single(one);
        Assert.EndsWith(TextLayout.Ellipsis, Shown(label));
        Assert.True(TextLayout.Width(one) <= 90.5f);
        // Neither horizontal overflow nor best fit may let the text leave its box: with the
        // maximum still at 16 it has to end in the ellipsis as before.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 16;
        Assert.EndsWith(TextLayout.Ellipsis, Shown(label));

        // A box with room for some lines keeps them and marks the cut on the last.
        var body = Node(canvas.transform, "body", 0, 0, 120, 60).gameObject.AddComponent<Text>();
        body.fontSize = 16;
        body.text = "one two three four five six seven eight nine ten eleven twelve thirteen";
        var kept = body.GetLines();
        Assert.True(TextLayout.Height(kept) <= 60.5f);
        Assert.EndsWith(TextLayout.Ellipsis, Shown(body));
        // A text that fits is left whole.
        body.text = "one two";
        Assert.Equal("one two", Shown(body));
    }

    [Fact]
    public void The_animator_plays_named_clips_and_sends_their_events()
    {
        var rt = Node(canvas.transform, "Pop", 0, 0, 100, 100);
        rt.gameObject.AddComponent<CanvasGroup>();
        // The clip's event is addressed to a component type, so a receiver of that type sits on
        // the animated object.
        var ender = rt.gameObject.AddComponent<EndProbe>();
        var anim = rt.gameObject.AddComponent<Animator>();
        // Empty track paths address the animator's own object. Scale and alpha both finish at 0.2
        // seconds, the moment of the event, and the clip does not loop.
        anim.AddClip(new AnimClip("Open", 0.2f, false,
            new[] { new AnimTrack("", AnimProperty.Scale, new Keyframe(0, 0.5f), new Keyframe(0.2f, 1f)), new AnimTrack("", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.2f, 1)) },
            new[] { AnimEvent.Call<EndProbe>(0.2f, static e => e.OnAnimEnd()) }));
        anim.Play("Open");
        // Play applies the first keyframe at once, before a frame has been stepped.
        Assert.Equal(0.5f, rt.localScale.X, 3);
        Frame(0.1f);
        // 0.1 of 0.2 seconds is halfway, and halfway between 0.5 and 1 is 0.75.
        Assert.Equal(0.75f, rt.localScale.X, 2);
        // Runs well past the end, to 0.4 seconds, to show that the last values hold and the event
        // is sent once only.
        Frames(3, 0.1f);
        Assert.Equal(1f, rt.localScale.X, 3);
        Assert.Equal(1f, rt.gameObject.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(1, ender.ends);
        Assert.False(anim.IsPlaying);
    }

    private sealed class EndProbe : Component
    {
        public int ends;
        public void OnAnimEnd() => ends++;
    }

    [Fact]
    public void An_audio_source_plays_loops_and_mutes_through_the_device()
    {
        // 4410 samples on one channel at 44100 a second last 0.1 seconds, less than the ten frames
        // stepped later.
        var clip = new AudioClip("beep", new float[4410], 1, 44100);
        var src = new GameObject("a").AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = true;
        src.volume = 0.5f;
        src.Play();
        Assert.True(src.isPlaying);
        src.mute = true;
        src.Stop();
        Assert.False(src.isPlaying);
        src.PlayOneShot(clip);
        Frames(10);
        // Muting a playing source reaches the device as a volume change, not a stop.
        Assert.Equal(new[] { "play", "volume", "stop", "play" }, Host.Audio.Events.Select(e => e.Kind));
        // The source is still muted, so its one-shot starts at volume 0.
        Assert.Equal(0f, Host.Audio.Events[3].Volume);
        // Though loop is still set on the source, the one-shot must end after a single pass.
        Assert.Empty(Host.Audio.Playing);
    }
}
