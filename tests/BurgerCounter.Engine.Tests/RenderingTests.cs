using System.Numerics;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Engine.Tests;

public class RenderingTests : EngineTest
{
    /// <summary>A device that keeps what the cache asked of it; its pixel scale can change like a window's.</summary>
    private sealed class FakeDevice : ISpriteAtlasDevice
    {
        public float PixelScale { get; set; } = 1;
        public IRenderer Measure { get; } = new RecordingRenderer();
        public readonly Dictionary<int, (int w, int h)> Pages = new();
        public readonly List<(string sprite, PixelRect region)> Fills = new();
        public readonly List<(string sprite, Rect target)> Draws = new();
        public void CreatePage(int page, int width, int height) => Pages.Add(page, (width, height));
        public void ReleasePage(int page) => Pages.Remove(page);
        public void Fill(int page, PixelRect region, int originX, int originY, Sprite sprite, Vector2 designSize, Color tint, Color? solid) => Fills.Add((sprite.name, region));
        public void Draw(int page, PixelRect region, int originX, int originY, Sprite sprite, Rect target, Color tint, float scaleX, float scaleY) => Draws.Add((sprite.name, target));
    }

    private static Sprite Box(string name, float w = 40, float h = 40)
        => new(name, w, h, p => { p.Rect(0, 0, w, h, Color.white); p.Circle(w / 2, h / 2, w / 2 + 6, Color.red); });

    private static int Primitives(RecordingRenderer r) => r.LastFrame.Count(c => c.Kind != DrawKind.Sprite);

    [Fact]
    public void A_sprite_is_cached_once_its_size_holds_for_two_frames_and_then_draws_as_one_entry()
    {
        var canvas = Canvas.Create("Canvas", 0);
        var rt = new GameObject("Pic").transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(80, 60);
        rt.gameObject.AddComponent<Image>().sprite = Box("Pic");
        var r = Host.Renderer;

        Frame();
        Assert.Equal(0, r.Sprites.Fills);
        Assert.Equal(2, Primitives(r));
        // The second frame at the same size fills the entry before drawing, so it already draws the quad.
        Frame();
        Assert.Equal(1, r.Sprites.Fills);
        Assert.Single(r.LastFrame, c => c.Kind == DrawKind.Sprite && c.Text == "Pic");
        Assert.Equal(0, Primitives(r));
        Frames(10);
        Assert.Equal(1, r.Sprites.Fills);
        Assert.Single(r.LastFrame);

        // An animated size never settles: nothing is cached for it, and the entry there is stands in, scaled.
        for (int i = 0; i < 30; i++)
        {
            rt.localScale = new Vector3(1.05f + i * 0.05f, 1.05f + i * 0.05f, 1);
            Frame();
            Assert.Equal(0, Primitives(r));
            var quad = Assert.Single(r.LastFrame);
            Assert.Equal(80 * rt.localScale.X, quad.Bounds.width, 3);
        }
        Assert.Equal(1, r.Sprites.Fills);
        Assert.Equal(1, r.Sprites.Count);
        Assert.Equal(30, r.Sprites.StandIns);
        // A sprite in motion with no entry of its shape yet is drawn by its own procedure.
        rt.sizeDelta = new Vector2(60, 60);
        for (int i = 0; i < 5; i++)
        {
            rt.localScale = new Vector3(1 + i * 0.1f, 1 + i * 0.1f, 1);
            Frame();
            Assert.Equal(2, Primitives(r));
        }
        Assert.Equal(1, r.Sprites.Fills);
    }

    [Fact]
    public void An_entry_covers_what_a_sprite_draws_past_its_box_and_see_through_or_one_colour_looks_are_entries_of_their_own()
    {
        var device = new FakeDevice();
        var cache = new SpriteCache(device);
        var pic = Box("Pic");
        var at = new Rect(10, 10, 40, 40);
        for (int f = 0; f < 2; f++)
        {
            cache.BeginFrame();
            cache.TryDraw(pic, at, Color.white, null);
            // An opaque tint colours the quad: the same entry.
            cache.TryDraw(pic, at, Color.red, null);
            // See-through strokes overlap differently from a faded picture, and a shadow is one colour: own entries.
            cache.TryDraw(pic, at, Color.white.WithAlpha(0.5f), null);
            cache.TryDraw(pic, new Rect(12, 8, 40, 40), Color.white, Color.black.WithAlpha(0.4f));
        }
        Assert.Equal(3, device.Fills.Count);
        Assert.Equal(3, cache.Count);
        // The circle spills 6 units past each side of the 40-unit box; two spare pixels round that.
        Assert.All(device.Fills, f => Assert.Equal((56, 56), (f.region.W, f.region.H)));
        // The second frame draws all four from their entries.
        Assert.Equal(4, device.Draws.Count);

        // A pulsing alpha never holds a look: the plain picture at that size is drawn faded as a whole.
        var glow = Box("Glow");
        for (int f = 0; f < 4; f++)
        {
            cache.BeginFrame();
            Assert.Equal(f > 0, cache.TryDraw(glow, at, Color.white.WithAlpha(0.5f + f * 0.1f), null));
        }
        Assert.Single(device.Fills, x => x.sprite == "Glow");
        Assert.True(cache.IsCached(glow, at));
    }

    [Fact]
    public void The_cache_keeps_within_its_budget_by_dropping_what_was_drawn_least_recently_but_never_this_frame()
    {
        var device = new FakeDevice();
        // Room for one shared page of 128 x 128 pixels.
        var cache = new SpriteCache(device, budgetBytes: 128 * 128 * 4, pageSize: 128);
        var a = Box("A", 60, 60);
        var b = Box("B", 60, 60);
        var c = Box("C", 60, 60);
        var d = Box("D", 60, 60);
        var target = new Rect(0, 0, 40, 40);
        void Frame(params Sprite[] sprites)
        {
            cache.BeginFrame();
            foreach (var s in sprites) cache.TryDraw(s, target, Color.white, null);
        }
        // Each entry is 56 x 56 pixels: four fit a 128-pixel page.
        Frame(a, b, c);
        Frame(a, b, c);
        Frame(a, b);
        Frame(a, b);
        Assert.Equal(3, cache.Count);
        Frame(d, a, b);
        Frame(d, a, b);
        Frame(d, c);
        Frame(d, c);
        Assert.True(cache.Bytes <= cache.BudgetBytes);
        Assert.Single(device.Pages);
        Assert.True(cache.IsCached(d, target));
        Assert.True(cache.IsCached(c, target));

        // A fifth sprite while all four were drawn this frame: nothing may go, so it is drawn directly.
        var e = Box("E", 60, 60);
        Frame(a, b, c, d, e);
        cache.BeginFrame();
        foreach (var s in new[] { a, b, c, d }) Assert.True(cache.TryDraw(s, target, Color.white, null));
        Assert.False(cache.TryDraw(e, target, Color.white, null));
        Assert.Equal(4, cache.Count);
    }

    [Fact]
    public void A_new_pixel_scale_empties_the_cache_and_the_art_is_filled_again_at_the_new_size()
    {
        var device = new FakeDevice();
        var cache = new SpriteCache(device);
        var pic = Box("Pic");
        var target = new Rect(0, 0, 40, 40);
        for (int f = 0; f < 2; f++)
        {
            cache.BeginFrame();
            cache.TryDraw(pic, target, Color.white, null);
        }
        Assert.Equal(56, device.Fills[^1].region.W);
        device.PixelScale = 2;
        for (int f = 0; f < 2; f++)
        {
            cache.BeginFrame();
            Assert.Equal(f == 1, cache.TryDraw(pic, target, Color.white, null));
        }
        Assert.Equal(2, device.Fills.Count);
        // Twice the pixels: 80 for the box, 12 of spill on each side and the two spare ones.
        Assert.Equal(108, device.Fills[^1].region.W);
        Assert.Single(device.Pages);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void A_freed_atlas_slot_is_used_again_and_an_emptied_page_starts_over()
    {
        var page = new AtlasPage(1, 100, 100, dedicated: false);
        Assert.True(page.TryAllocate(40, 30, out var a));
        Assert.True(page.TryAllocate(40, 30, out var b));
        Assert.True(page.TryAllocate(40, 30, out var c));
        // Two fit the first shelf; the third starts a shelf below, its height rounded up to 32.
        Assert.Equal((0, 40, 32), (a.X, b.X, c.Y));
        page.Free(a);
        Assert.True(page.TryAllocate(30, 28, out var reused));
        Assert.Equal((0, 0), (reused.X, reused.Y));
        Assert.False(page.TryAllocate(100, 60, out _));
        page.Free(reused);
        page.Free(b);
        page.Free(c);
        Assert.Equal(0, page.Live);
        Assert.True(page.TryAllocate(100, 100, out var all));
        Assert.Equal(new PixelRect(0, 0, 100, 100), all);
    }

    [Fact]
    public void World_rectangles_follow_every_change_above_them()
    {
        var canvas = Canvas.Create("Canvas", 0);
        RectTransform Chain(string name)
        {
            var a = new GameObject(name + "A").transform;
            a.SetParent(canvas.transform, false);
            var b = new GameObject(name + "B").transform;
            b.SetParent(a, false);
            b.anchorMin = new Vector2(0, 0);
            b.anchorMax = new Vector2(1, 0.5f);
            b.sizeDelta = new Vector2(-10, 20);
            var c = new GameObject(name + "C").transform;
            c.SetParent(b, false);
            c.anchoredPosition = new Vector2(7, -3);
            c.sizeDelta = new Vector2(30, 12);
            return c;
        }
        void Change(RectTransform c, RectTransform other)
        {
            var a = c.parent!.parent!;
            a.sizeDelta = new Vector2(300, 140);
            a.anchoredPosition = new Vector2(-20, 45);
            a.localScale = new Vector3(1.5f, 0.5f, 1);
            c.parent!.pivot = new Vector2(0, 1);
            c.SetParent(other, worldPositionStays: false);
            other.parent!.anchoredPosition += new Vector2(11, 13);
        }
        var cached = Chain("Cached");
        var fresh = Chain("Fresh");
        var target = Chain("Target").parent!;
        var freshTarget = Chain("FreshTarget").parent!;
        // Read everything once, so the first chain answers from its caches after the changes.
        foreach (var t in new[] { cached, cached.parent!, target }) _ = t.WorldRect;
        Change(cached, target);
        Change(fresh, freshTarget);
        Assert.Equal(fresh.WorldRect, cached.WorldRect);
        Assert.Equal(fresh.position, cached.position);
        Assert.Equal(fresh.lossyScale, cached.lossyScale);
        Assert.NotEqual(new GameObject("Plain").transform.WorldRect, cached.WorldRect);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_and_record_one_entry_per_cached_sprite_or_outlined_label()
    {
        var canvas = Canvas.Create("Canvas", 0);
        var group = new GameObject("Row").AddComponent<HorizontalLayoutGroup>();
        group.transform.SetParent(canvas.transform, false);
        group.transform.sizeDelta = new Vector2(400, 60);
        group.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Item" + i);
            go.transform.SetParent(group.transform, false);
            go.transform.sizeDelta = new Vector2(50, 50);
            go.AddComponent<Image>().sprite = Box("Item");
            var t = new GameObject("Label").AddComponent<Text>();
            t.transform.SetParent(go.transform, false);
            t.text = "x" + i;
            t.gameObject.AddComponent<Outline>();
        }
        Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.True(perFrame == 0, $"{perFrame} bytes a frame");
        // Five pictures and five outlined labels, each label one cached picture instead of five runs of text.
        Assert.Equal(5, Host.Renderer.LastFrame.Count(c => c.Kind == DrawKind.Sprite && c.Text == "Item"));
        Assert.Equal(5, Host.Renderer.LastFrame.Count(c => c.Kind == DrawKind.Sprite && c.Text!.StartsWith("Text:x")));
        Assert.DoesNotContain(Host.Renderer.LastFrame, c => c.Kind == DrawKind.Text);
        // A new text is a new picture; the old one drops out of use.
        var label = group.transform.GetChild(0).GetChild(0).GetComponent<Text>()!;
        label.text = "y0";
        Frames(2);
        Assert.Contains(Host.Renderer.LastFrame, c => c.Text == "Text:y0");
        Assert.DoesNotContain(Host.Renderer.LastFrame, c => c.Text == "Text:x0");
        // A new text size lays every label out again: each outlined label is drawn anew, not kept at the old size.
        int fills = Host.Renderer.Sprites.Fills;
        Host.Context.TextScale = 1.3f;
        Frames(2);
        Assert.Equal(fills + 5, Host.Renderer.Sprites.Fills);
    }
}
