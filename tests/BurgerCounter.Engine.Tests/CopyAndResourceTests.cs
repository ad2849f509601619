/*
 * Checks how object trees are copied, how templates and text assets are loaded by path, and how
 * transforms place objects. Holder and Clicks are sample components: Holder has fields of the
 * kinds that copying treats differently, and Clicks receives the calls of bound controls. The copy
 * tests build a tree, instantiate it and compare the copy with the original, mainly by object
 * identity. Templates go through the same copying, but they sit outside the scenes and do not wake
 * until they are copied.
 */
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Engine.Tests;

/// <summary>
/// A plain object inside Holder's array: a copy must get its own Entry, with picture aimed at the
/// copied tree.
/// </summary>
[Serializable]
public sealed class Entry
{
    public int number;
    public GameObject? picture;
}

/// <summary>
/// Sets side by side what a copy duplicates, re-aims, shares or starts afresh, one field for each
/// case.
/// </summary>
public sealed class Holder : Component
{
    public int count = 1;
    public string label = "";
    public GameObject? inside;
    public Component? insideComponent;
    public GameObject? outside;
    public List<GameObject> many = new();
    public Entry[] entries = Array.Empty<Entry>();
    public Subject<int> changed = new();
    public Dictionary<int, string> cache = new();
    public Sprite? sprite;
    /// <summary>
    /// This counter is itself copied as a field, so its value in a copy is the original's count
    /// plus the copy's own Awake.
    /// </summary>
    public int awakeCount;
    protected override void Awake() => awakeCount++;
}

/// <summary>
/// Records what the bound controls call, so a test can tell whether the copy or the original was
/// reached.
/// </summary>
public sealed class Clicks : Component
{
    public int taps;
    public float last;
    public void OnClickTap() => taps++;
    public int picked;
    public void OnSlide(float v) => last = v;
}

public class CopyAndResourceTests : EngineTest
{
    [Fact]
    public void Typed_bindings_call_each_copy_s_own_target_with_its_argument_and_refuse_captured_state()
    {
        var t = new GameObject("Row");
        var clicks = t.AddComponent<Clicks>();
        var bt = t.AddComponent<Button>();
        // The target is handed over separately and the static handler captures nothing, so a copy
        // can put its own Clicks in the target's place.
        bt.onClick.AddPersistentListener(clicks, static c => c.OnClickTap());
        bt.onClick.AddPersistentListener(clicks, 7, static (c, n) => c.picked = n);
        var slider = t.AddComponent<Slider>();
        slider.onValueChanged.AddPersistentListener(clicks, static (c, v) => c.OnSlide(v));
        // A handler holding a variable or an object would reach the template's own things from every copy.
        var held = clicks;
        int seven = 7;
        // Without the static keyword these handlers can capture held or seven, and adding them
        // throws; the button keeps only its two valid listeners.
        Assert.Throws<ArgumentException>(() => bt.onClick.AddPersistentListener(clicks, c => held.OnClickTap()));
        Assert.Throws<ArgumentException>(() => bt.onClick.AddPersistentListener(clicks, c => c.picked = seven));
        Assert.Throws<ArgumentException>(() => AnimEvent.Call<Clicks>(0.1f, c => held.OnClickTap()));

        // The copy is made before anything is invoked, so all the counters start from zero on both
        // sides.
        var copy = GameObject.Instantiate(t);
        copy.GetComponent<Button>()!.onClick.Invoke();
        copy.GetComponent<Slider>()!.onValueChanged.Invoke(0.5f);
        bt.onClick.Invoke();
        var copied = copy.GetComponent<Clicks>()!;
        Assert.Equal((1, 0.5f, 7), (copied.taps, copied.last, copied.picked));
        // The original was clicked once itself, and its slider was never moved, so last stays 0; a
        // call leaking from the copy would make taps 2.
        Assert.Equal((1, 0f), (clicks.taps, clicks.last));
        var (checkedCalls, failures) = UIBindings.Check(copy);
        // Two click listeners and one slider listener make three; the refused ones were never
        // added.
        Assert.Equal(3, checkedCalls);
        Assert.Empty(failures);
    }

    [Fact]
    public void The_binding_check_finds_calls_that_copies_could_not_re_aim()
    {
        var outside = new GameObject("Outside").AddComponent<Clicks>();
        Ctx.Resources.RegisterTemplate("Rows/Bound", () =>
        {
            var row = new GameObject("Bound");
            var own = row.AddComponent<Clicks>();
            var good = new GameObject("btGood");
            good.transform.SetParent(row.transform, false);
            good.AddComponent<Button>().onClick.AddPersistentListener(own, static c => c.OnClickTap());
            var stray = new GameObject("btStray");
            stray.transform.SetParent(row.transform, false);
            // The target lies outside the row, so a copy of the row would have no Clicks of its
            // own to put in its place.
            stray.AddComponent<Button>().onClick.AddPersistentListener(outside, static c => c.OnClickTap());
            return row;
        });
        var template = Resources.Load<GameObject>("Rows/Bound")!;
        var (n, failures) = UIBindings.Check(template);
        Assert.Equal(2, n);
        // Both bindings are counted but only the stray one fails; the text before the colon gives
        // the control's path and event.
        Assert.Equal("Bound/btStray.onClick", Assert.Single(failures).Split(':')[0]);

        // A live control aimed at a template's object calls the template, not a copy.
        var live = new GameObject("Live");
        live.AddComponent<Button>().onClick.AddPersistentListener(template.GetComponent<Clicks>()!, static c => c.OnClickTap());
        Assert.Contains("part of a template", Assert.Single(UIBindings.Check(live).Failures));
    }

    /// <summary>
    /// Builds a row with an inactive Icon child and a Holder that refers both into the tree and out
    /// of it. Values differ from the field defaults, so that a field left uncopied shows up.
    /// </summary>
    private static GameObject BuildTree(GameObject outside, Sprite sprite)
    {
        var root = new GameObject("Row");
        var icon = new GameObject("Icon");
        icon.transform.SetParent(root.transform, false);
        icon.transform.anchoredPosition = new System.Numerics.Vector2(5, 6);
        icon.SetActive(false);
        var h = root.AddComponent<Holder>();
        h.count = 7;
        h.label = "seven";
        h.inside = icon;
        h.insideComponent = icon.transform;
        h.outside = outside;
        h.many.Add(icon);
        h.many.Add(outside);
        h.entries = new[] { new Entry { number = 3, picture = icon } };
        h.changed.OnNext(1);
        h.cache[1] = "x";
        h.sprite = sprite;
        return root;
    }

    [Fact]
    public void A_copy_points_inside_at_the_copies_and_outside_at_the_originals()
    {
        var outside = new GameObject("Elsewhere");
        var sprite = new Sprite("s", 1, 1, _ => { });
        var tree = BuildTree(outside, sprite);
        var parent = new GameObject("Parent");

        var copy = GameObject.Instantiate(tree, parent.transform, worldPositionStays: false);
        var h = copy.GetComponent<Holder>()!;
        var icon = copy.transform.Find("Icon")!.gameObject;

        Assert.Equal("Row(Clone)", copy.name);
        Assert.Equal("Icon", icon.name);
        Assert.False(icon.activeSelf);
        Assert.Equal(new System.Numerics.Vector2(5, 6), icon.transform.anchoredPosition);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(7, h.count);
        Assert.Equal("seven", h.label);
        Assert.Same(icon, h.inside);
        Assert.Same(icon.transform, h.insideComponent);
        Assert.Same(outside, h.outside);
        // Each list element is judged by itself: the icon becomes the copy's icon, the outside
        // object stays the same, and the order is kept.
        Assert.Equal(new[] { icon, outside }, h.many);
        Assert.NotSame(tree.GetComponent<Holder>()!.entries[0], h.entries[0]);
        Assert.Equal(3, h.entries[0].number);
        Assert.Same(icon, h.entries[0].picture);
        Assert.Same(sprite, h.sprite);
        Assert.NotSame(tree.GetComponent<Holder>()!.changed, h.changed);
        // The original's dictionary holds an entry, yet the copy's is empty: dictionaries are not
        // carried over.
        Assert.Empty(h.cache);
        // The field value is copied (1, from the original's Awake) and the copy then wakes itself.
        Assert.Equal(2, h.awakeCount);
    }

    [Fact]
    public void Templates_are_built_once_outside_scenes_and_missing_paths_give_nothing()
    {
        int builds = 0;
        // The builder also makes a loose object, Ref, to show that whatever is created during the
        // build stays out of the scene, not only the returned tree.
        Ctx.Resources.RegisterTemplate("Rows/Row", () => { builds++; return BuildTree(new GameObject("Ref"), new Sprite("s", 1, 1, _ => { })); });
        var t1 = Resources.Load<GameObject>("Rows/Row");
        var t2 = Resources.Load<GameObject>("Rows/Row");
        Assert.Same(t1, t2);
        Assert.Equal(1, builds);
        Assert.True(t1!.IsTemplate);
        Assert.Equal(0, t1.GetComponent<Holder>()!.awakeCount);
        Assert.Null(GameObject.Find("Row"));
        Assert.Null(GameObject.Find("Ref"));
        // Asking for a component type gives that component of the template.
        Assert.NotNull(Resources.Load<Holder>("Rows/Row"));

        var copy = GameObject.Instantiate(t1);
        Assert.False(copy.IsTemplate);
        // The template never woke, so the copied count is 0 and the copy's own Awake makes it 1; a
        // copy of a live object reaches 2.
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakeCount);
        Assert.Same(copy, GameObject.Find("Row(Clone)"));

        Assert.Null(Resources.Load<GameObject>("Rows/Missing"));
        Assert.Null(Resources.Load<Sprite>("Nope"));
        Assert.Null(Resources.Load<AudioClip>("Nope"));
        Assert.Null(Resources.Load<TextAsset>("Nope"));
        // A path that climbs out of the data folder gives null, like an unknown name.
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
    }

    [Fact]
    public void Text_assets_come_from_the_data_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "bc-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "strings"));
        File.WriteAllText(Path.Combine(root, "strings", "StringJson.json"), "[1]");
        try
        {
            Ctx.Resources.DataRoot = root;
            Ctx.Resources.RegisterText("Json/StringJson", "strings/StringJson.json");
            Assert.Equal("[1]", Resources.Load<TextAsset>("Json/StringJson")!.text);
            // The same file is also found by its path under DataRoot without the extension,
            // besides the registered name.
            Assert.Equal("[1]", Resources.Load<TextAsset>("strings/StringJson")!.text);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Keeping_world_position_keeps_where_the_object_is_on_screen()
    {
        var a = new GameObject("a");
        a.transform.anchoredPosition = new System.Numerics.Vector2(100, 50);
        a.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        var b = new GameObject("b");
        b.transform.anchoredPosition = new System.Numerics.Vector2(30, 40);
        // To stay at (30, 40) under a parent at (100, 50) with scale 2, b needs the local offset
        // (-35, -5) and the local scale 0.5.
        b.transform.SetParent(a.transform, worldPositionStays: true);
        Assert.Equal(30, b.transform.position.X, 3);
        Assert.Equal(40, b.transform.position.Y, 3);
        Assert.Equal(0.5f, b.transform.localScale.X, 3);

        var c = new GameObject("c");
        c.transform.anchoredPosition = new System.Numerics.Vector2(30, 40);
        // Here the local values are kept and the parent acts on them: 100 + 2 * 30 = 160 and 50 +
        // 2 * 40 = 130.
        c.transform.SetParent(a.transform, worldPositionStays: false);
        Assert.Equal(160, c.transform.position.X, 3);
        Assert.Equal(130, c.transform.position.Y, 3);
    }

    [Fact]
    public void Anchors_and_pivot_place_the_rectangle_in_its_parent()
    {
        var canvas = Canvas.Create("Canvas", 0);
        var panel = new GameObject("p").transform;
        panel.SetParent(canvas.transform, false);
        panel.anchorMin = new System.Numerics.Vector2(0, 1);
        panel.anchorMax = new System.Numerics.Vector2(0, 1);
        panel.pivot = new System.Numerics.Vector2(0, 1);
        panel.sizeDelta = new System.Numerics.Vector2(100, 50);
        panel.anchoredPosition = new System.Numerics.Vector2(10, -20);
        // Both anchors and the pivot are the top left corner and y grows upwards, so the top edge
        // is at 960 - 20 = 940 and the rectangle starts 50 lower, at 890.
        Assert.Equal(new Rect(10, 960 - 20 - 50, 100, 50), panel.WorldRect);

        var stretched = new GameObject("s").transform;
        stretched.SetParent(panel, false);
        stretched.Stretch(5, 5, 5, 5);
        // An inset of 5 on each side of the panel at (10, 890) gives the corner (15, 895) and the
        // size 100 - 10 by 50 - 10.
        Assert.Equal(new Rect(15, 895, 90, 40), stretched.WorldRect);
    }
}
