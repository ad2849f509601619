using System.Numerics;
using System.Runtime.CompilerServices;

namespace BurgerCounter.Engine;

/// <summary>
/// Code-drawn sprites rendered once per (sprite, pixel size) into atlas pages and then drawn as one quad.
/// A size is cached only when it is asked for on two consecutive frames, so an animated scale draws directly
/// instead of filling the cache; while it moves, an entry of the same sprite and shape, if there is one, stands
/// in for it, scaled, so the drawing does not run every frame. When several sizes wait for their second frame
/// (a scene or a popup has just appeared), a frame first walks its canvases with <see cref="Probe"/>, which
/// fills every entry the frame will need in one batch before anything is drawn. The pages stay within a memory budget: when full, the entries used least recently (never ones drawn
/// this frame) make room. A change of pixel scale empties the cache, so that the art is drawn again, sharp,
/// at the new size.
/// </summary>
public sealed class SpriteCache
{
    public const long DefaultBudgetBytes = 96L << 20;
    /// <summary>Frames to wait before trying again a size that did not fit.</summary>
    private const int RetryFrames = 60;
    /// <summary>Spare pixels round an entry for the edge pixels that rounding may add.</summary>
    private const int Pad = 2;
    /// <summary>Waiting sizes from which a probe walk before drawing pays; fewer are filled as they are drawn.</summary>
    private const int ProbeFrom = 3;
    /// <summary>How far the shape of a stand-in may differ from the shape it stands in for.</summary>
    private const float StandInAspect = 0.02f;

    /// <summary>
    /// A sprite at a pixel size in a look. An opaque tint is applied to the quad, which gives the same colours as
    /// tinting every stroke; a see-through tint or a one-colour (shadow) look is drawn into the entry itself,
    /// because strokes that overlap show through each other differently from a picture faded as a whole.
    /// </summary>
    private readonly record struct Key(Sprite Sprite, int W, int H, Color Tint, Color Solid, bool HasSolid)
    {
        public bool Plain => !HasSolid && Tint == Color.white;

        // Asked for about a hundred times a frame: the colours count only for the few keys that have a look.
        public override int GetHashCode()
        {
            int h = HashCode.Combine(RuntimeHelpers.GetHashCode(Sprite), W, H);
            return Plain ? h : HashCode.Combine(h, Tint, Solid, HasSolid);
        }

        public bool Equals(Key o) => ReferenceEquals(Sprite, o.Sprite) && W == o.W && H == o.H && HasSolid == o.HasSolid && Tint == o.Tint && Solid == o.Solid;
    }

    private struct Seen
    {
        public int Frame;
        public int FailedFrame;
        /// <summary>Its sprite was missed at another size on the frame before: a size in motion, no reason to probe.</summary>
        public bool Moving;
    }

    private sealed class Entry
    {
        public SpriteCache Owner = null!;
        public bool Live = true;
        public Key Key;
        public AtlasPage Page = null!;
        public PixelRect Region;
        public int OriginX, OriginY;
        public int LastFrame;
        public Entry? Newer, Older;
    }

    private readonly ISpriteAtlasDevice device;
    private readonly Dictionary<Key, Entry> entries = new();
    /// <summary>The plain entries of each sprite, for stand-ins.</summary>
    private readonly Dictionary<Sprite, List<Entry>> bySprite = new();
    private readonly Dictionary<Key, Seen> seen = new();
    /// <summary>The last frame and pixel size at which each sprite had no entry.</summary>
    private readonly Dictionary<Sprite, (int Frame, int W, int H)> lastMiss = new();
    private readonly List<AtlasPage> pages = new();
    private readonly BoundsRenderer bounds = new();
    private readonly Dictionary<Sprite, Rect?> unitBounds = new();
    private Entry? newest, oldest;
    private int frame;
    private int nextPageId = 1;
    private float scale;
    private bool openedAhead;
    private int candidates;

    public SpriteCache(ISpriteAtlasDevice device, long budgetBytes = DefaultBudgetBytes, int pageSize = 1024)
    {
        this.device = device;
        BudgetBytes = budgetBytes;
        PageSize = pageSize;
        scale = device.PixelScale;
        Probe = new ProbeRenderer(this);
    }

    /// <summary>A renderer that draws nothing and fills the entries that the sprites drawn into it need this frame.</summary>
    public IRenderer Probe { get; }
    /// <summary>Whether several sizes were seen on the last frame without an entry: a probe walk may fill them now.</summary>
    public bool HasCandidates => Enabled && candidates >= ProbeFrom;
    /// <summary>Frames in which a cached entry stood in, scaled, for a size of no entry of its own.</summary>
    public int StandIns { get; private set; }

    public long BudgetBytes { get; }
    /// <summary>The side of a shared page in pixels; an entry larger than that gets a page of its own.</summary>
    public int PageSize { get; set; }
    public bool Enabled { get; set; } = true;
    public int Count => entries.Count;
    public int PageCount => pages.Count;
    public long Bytes { get; private set; }
    public int Fills { get; private set; }
    public int Evictions { get; private set; }
    /// <summary>Frames that walked their canvases with <see cref="Probe"/> before drawing.</summary>
    public int ProbeWalks { get; internal set; }

    /// <summary>
    /// Starts the next frame ahead of the renderer's own start of frame, so that a probe walk can fill entries
    /// before the frame's drawing begins; the renderer's following <see cref="BeginFrame"/> then keeps this frame.
    /// </summary>
    public void OpenFrameAhead()
    {
        BeginFrame();
        openedAhead = true;
    }

    /// <summary>Starts a frame: forgets sizes not seen on the last frame; a new pixel scale empties the cache.</summary>
    public void BeginFrame()
    {
        if (openedAhead)
        {
            openedAhead = false;
            return;
        }
        frame++;
        if (device.PixelScale != scale)
        {
            scale = device.PixelScale;
            Clear();
        }
        candidates = 0;
        if (seen.Count == 0) return;
        foreach (var (key, s) in seen)
        {
            bool retry = s.FailedFrame == 0 || frame - s.FailedFrame >= RetryFrames;
            if (s.Frame < frame - 1 && retry) seen.Remove(key);
            else if (s.Frame == frame - 1 && retry && !s.Moving) candidates++;
        }
        foreach (var (sprite, miss) in lastMiss)
            if (miss.Frame < frame - 1) lastMiss.Remove(sprite);
    }

    /// <summary>Whether the sprite has a cache entry at this target's pixel size (for tests and figures).</summary>
    public bool IsCached(Sprite sprite, Rect target) => TryKey(sprite, target, Color.white, null, out var key) && entries.ContainsKey(key);

    private bool TryKey(Sprite sprite, Rect target, Color tint, Color? solid, out Key key)
    {
        int w = (int)MathF.Round(target.width * scale), h = (int)MathF.Round(target.height * scale);
        key = solid.HasValue ? new Key(sprite, w, h, tint, solid.Value, true)
            : tint.a < 1 ? new Key(sprite, w, h, tint, default, false)
            : new Key(sprite, w, h, Color.white, default, false);
        return w > 0 && h > 0;
    }

    /// <summary>
    /// The entry of a key: first the one its sprite was last drawn from (a sprite is almost always drawn at one size
    /// in one look, so most lookups end there without hashing), else the dictionary's, which the sprite then keeps.
    /// </summary>
    private bool TryEntry(in Key key, out Entry entry)
    {
        if (key.Sprite.cacheSlot is Entry last && last.Owner == this && last.Live && last.Key.Equals(key))
        {
            entry = last;
            return true;
        }
        if (!entries.TryGetValue(key, out entry!)) return false;
        key.Sprite.cacheSlot = entry;
        return true;
    }

    private bool Stable(Key key, out Seen s) => seen.TryGetValue(key, out s) && s.Frame == frame - 1 && (s.FailedFrame == 0 || frame - s.FailedFrame >= RetryFrames);

    /// <summary>Fills the entry a sprite will need this frame, if its size was seen on the last one.</summary>
    private void Prepare(Sprite sprite, Rect target, Color tint, Color? solid)
    {
        if (!Enabled || !TryKey(sprite, target, tint, solid, out var key)) return;
        if (TryEntry(key, out var entry))
        {
            Touch(entry);
            return;
        }
        if (!Stable(key, out var s)) return;
        entry = Create(key);
        if (entry != null) Touch(entry);
        else
        {
            s.FailedFrame = frame;
            seen[key] = s;
        }
    }

    /// <summary>
    /// Draws the sprite from the cache, filling an entry when this size was also asked for on the last frame.
    /// False when the caller should draw the sprite itself.
    /// </summary>
    public bool TryDraw(Sprite sprite, Rect target, Color tint, Color? solid)
    {
        if (!Enabled || !TryKey(sprite, target, tint, solid, out var key)) return false;
        if (Obtain(key) is { } entry)
        {
            device.Draw(entry.Page.Id, entry.Region, entry.OriginX, entry.OriginY, sprite, target, key.Plain ? tint : Color.white, 1, 1);
            return true;
        }
        // A see-through look whose alpha moves (a fade, a pulse): the plain picture, faded as a whole.
        if (!solid.HasValue && !key.Plain && Obtain(key with { Tint = Color.white }) is { } plain)
        {
            device.Draw(plain.Page.Id, plain.Region, plain.OriginX, plain.OriginY, sprite, target, tint, 1, 1);
            return true;
        }
        // A one-colour look has no stand-in: a plain picture tinted is not its silhouette.
        var standIn = solid.HasValue ? null : StandIn(key);
        if (standIn == null) return false;
        Touch(standIn);
        StandIns++;
        device.Draw(standIn.Page.Id, standIn.Region, standIn.OriginX, standIn.OriginY, sprite, target, tint, (float)key.W / standIn.Key.W, (float)key.H / standIn.Key.H);
        return true;
    }

    /// <summary>
    /// The entry of a key, filled now when its size held since the last frame, marked as drawn this frame; null when
    /// there is none yet, and the size is remembered as seen this frame.
    /// </summary>
    private Entry? Obtain(Key key)
    {
        if (!TryEntry(key, out var entry))
        {
            bool stable = Stable(key, out var s);
            if (stable) entry = Create(key);
            if (entry == null)
            {
                if (stable) s.FailedFrame = frame;
                s.Frame = frame;
                s.Moving = Missed(key);
                seen[key] = s;
                return null;
            }
        }
        Touch(entry);
        return entry;
    }

    /// <summary>Notes a miss of the key's sprite at its size; true when it was missed at another size on the frame before
    /// (an animated scale), so that its size counts for no probe walk: the walk would fill nothing it will draw.</summary>
    private bool Missed(in Key key)
    {
        bool moving = lastMiss.TryGetValue(key.Sprite, out var m) && m.Frame == frame - 1 && (m.W != key.W || m.H != key.H);
        lastMiss[key.Sprite] = (frame, key.W, key.H);
        return moving;
    }

    /// <summary>The plain entry of the same sprite and shape nearest above the size (else the largest), to draw scaled.</summary>
    private Entry? StandIn(Key key)
    {
        if (!bySprite.TryGetValue(key.Sprite, out var list)) return null;
        float aspect = (float)key.W / key.H;
        Entry? above = null, largest = null;
        foreach (var e in list)
        {
            float a = (float)e.Key.W / e.Key.H;
            if (Math.Abs(a - aspect) > StandInAspect * aspect) continue;
            if (largest == null || e.Key.W > largest.Key.W) largest = e;
            if (e.Key.W >= key.W && (above == null || e.Key.W < above.Key.W)) above = e;
        }
        return above ?? largest;
    }

    private Entry? Create(Key key)
    {
        // The drawing box at exactly the pixel size of the key.
        var box = new Vector2(key.W / scale, key.H / scale);
        Color? solid = key.HasSolid ? key.Solid : null;
        // Cover the drawing box and whatever spills out of it, within one box size on every side.
        float bx0 = 0, by0 = 0, bx1 = key.W, by1 = key.H;
        if (DrawnBounds(key.Sprite, box) is { } b)
        {
            bx0 = Math.Clamp(MathF.Floor(b.xMin * scale), -key.W, 0);
            by0 = Math.Clamp(MathF.Floor(b.yMin * scale), -key.H, 0);
            bx1 = Math.Clamp(MathF.Ceiling(b.xMax * scale), key.W, 2 * key.W);
            by1 = Math.Clamp(MathF.Ceiling(b.yMax * scale), key.H, 2 * key.H);
        }
        int w = (int)(bx1 - bx0) + 2 * Pad, h = (int)(by1 - by0) + 2 * Pad;
        if ((long)w * h * 4 > BudgetBytes / 2) return null;
        if (!Allocate(w, h, out var page, out var region)) return null;
        var entry = new Entry
        {
            Owner = this,
            Key = key,
            Page = page,
            Region = region,
            OriginX = Pad - (int)bx0,
            OriginY = Pad - (int)by0,
        };
        device.Fill(page.Id, region, entry.OriginX, entry.OriginY, key.Sprite, box, key.Tint, solid);
        entries[key] = entry;
        if (key.Plain)
        {
            if (!bySprite.TryGetValue(key.Sprite, out var same)) bySprite[key.Sprite] = same = new List<Entry>(2);
            same.Add(entry);
        }
        Fills++;
        return entry;
    }

    /// <summary>
    /// The box a drawing covers at this size (null for none). A sprite of fixed proportions scales its drawing
    /// with its box, so its bounds are measured once, as fractions of its own size; a resizable one (corners that
    /// keep their size) is measured at each size. The spare pixels of an entry take up what rounding changes.
    /// </summary>
    private Rect? DrawnBounds(Sprite sprite, Vector2 box)
    {
        if (!sprite.Resizable && sprite.rect.width > 0 && sprite.rect.height > 0)
        {
            if (!unitBounds.TryGetValue(sprite, out var unit))
            {
                var at = Measure(sprite, sprite.rect.size);
                unit = at is { } r ? new Rect(r.x / sprite.rect.width, r.y / sprite.rect.height, r.width / sprite.rect.width, r.height / sprite.rect.height) : null;
                unitBounds[sprite] = unit;
            }
            return unit is { } u ? new Rect(u.x * box.X, u.y * box.Y, u.width * box.X, u.height * box.Y) : null;
        }
        return Measure(sprite, box);
    }

    private Rect? Measure(Sprite sprite, Vector2 box)
    {
        bounds.Reset(device.Measure);
        sprite.Draw(bounds, new Rect(0, 0, box.X, box.Y), Color.white, null);
        return bounds.IsEmpty ? null : bounds.Bounds;
    }

    private bool Allocate(int w, int h, out AtlasPage page, out PixelRect region)
    {
        bool dedicated = w > PageSize || h > PageSize;
        while (true)
        {
            if (!dedicated)
                foreach (var p in pages)
                    if (!p.Dedicated && p.TryAllocate(w, h, out region)) { page = p; return true; }
            int pw = dedicated ? w : PageSize, ph = dedicated ? h : PageSize;
            if (Bytes + (long)pw * ph * 4 <= BudgetBytes)
            {
                page = AddPage(pw, ph, dedicated);
                page.TryAllocate(w, h, out region);
                return true;
            }
            if (!EvictOldest())
            {
                page = null!;
                region = default;
                return false;
            }
        }
    }

    /// <summary>Drops the least recently drawn entry unless it was drawn this frame.</summary>
    private bool EvictOldest()
    {
        var e = oldest;
        if (e == null || e.LastFrame == frame) return false;
        Remove(e);
        Evictions++;
        return true;
    }

    private void Remove(Entry e)
    {
        e.Live = false;
        Unlink(e);
        entries.Remove(e.Key);
        if (e.Key.Plain && bySprite.TryGetValue(e.Key.Sprite, out var same))
        {
            same.Remove(e);
            if (same.Count == 0) bySprite.Remove(e.Key.Sprite);
        }
        e.Page.Free(e.Region);
        // An emptied shared page stays for later entries; a page made for one large entry goes.
        if (e.Page.Live == 0 && e.Page.Dedicated)
        {
            pages.Remove(e.Page);
            Bytes -= e.Page.Bytes;
            device.ReleasePage(e.Page.Id);
        }
    }

    /// <summary>Makes shared pages ahead of need (before the first frame), within the budget.</summary>
    public void Reserve(int count)
    {
        for (int i = 0; i < count && Bytes + (long)PageSize * PageSize * 4 <= BudgetBytes; i++) AddPage(PageSize, PageSize, dedicated: false);
    }

    private AtlasPage AddPage(int width, int height, bool dedicated)
    {
        var page = new AtlasPage(nextPageId++, width, height, dedicated);
        device.CreatePage(page.Id, width, height);
        pages.Add(page);
        Bytes += page.Bytes;
        return page;
    }

    /// <summary>Forgets every entry and releases the pages.</summary>
    public void Clear()
    {
        foreach (var p in pages) device.ReleasePage(p.Id);
        pages.Clear();
        foreach (var e in entries.Values) e.Live = false;
        entries.Clear();
        bySprite.Clear();
        seen.Clear();
        lastMiss.Clear();
        newest = oldest = null;
        Bytes = 0;
    }

    private void Touch(Entry e)
    {
        e.LastFrame = frame;
        if (newest == e) return;
        Unlink(e);
        e.Older = newest;
        if (newest != null) newest.Newer = e;
        newest = e;
        oldest ??= e;
    }

    private void Unlink(Entry e)
    {
        if (e.Newer != null) e.Newer.Older = e.Older;
        if (e.Older != null) e.Older.Newer = e.Newer;
        if (newest == e) newest = e.Older;
        if (oldest == e) oldest = e.Newer;
        e.Newer = e.Older = null;
    }

    private sealed class ProbeRenderer : IRenderer
    {
        private readonly SpriteCache cache;
        public ProbeRenderer(SpriteCache cache) => this.cache = cache;
        public int DrawCalls => 0;
        public SpriteCache? Sprites => null;
        public void BeginFrame() { }
        public void EndFrame() { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void FillRect(Rect rect, Color color) { }
        public void FillRectGradient(Rect rect, Color top, Color bottom) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold) { }
        public Vector2 MeasureText(string text, float fontSize, bool bold) => cache.device.Measure.MeasureText(text, fontSize, bold);
        public void DrawSprite(Sprite sprite, Rect target, Color tint, Color? solid) => cache.Prepare(sprite, target, tint, solid);
    }
}
