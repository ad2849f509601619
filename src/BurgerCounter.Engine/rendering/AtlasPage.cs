namespace BurgerCounter.Engine;

/// <summary>
/// One atlas texture packed in shelves: rows of one height, filled left to right. A freed slot is reused by a
/// later entry that fits it; a page whose last entry goes is emptied.
/// </summary>
public sealed class AtlasPage
{
    private sealed class Shelf
    {
        public int Y, Height, End;
        /// <summary>Free gaps left of End, by x, never touching each other or End.</summary>
        public readonly List<(int x, int w)> Gaps = new();
    }

    private readonly List<Shelf> shelves = new();
    private int top;

    public AtlasPage(int id, int width, int height, bool dedicated)
    {
        Id = id;
        Width = width;
        Height = height;
        Dedicated = dedicated;
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>A page made for one entry larger than the usual page.</summary>
    public bool Dedicated { get; }
    public int Live { get; private set; }
    public long Bytes => (long)Width * Height * 4;

    public bool TryAllocate(int w, int h, out PixelRect r)
    {
        r = default;
        if (w > Width || h > Height) return false;
        foreach (var s in shelves)
        {
            if (h > s.Height || s.Height > h + h / 2 + 8) continue;
            for (int i = 0; i < s.Gaps.Count; i++)
            {
                var (x, gw) = s.Gaps[i];
                if (gw < w) continue;
                if (gw == w) s.Gaps.RemoveAt(i);
                else s.Gaps[i] = (x + w, gw - w);
                r = new PixelRect(x, s.Y, w, h);
                Live++;
                return true;
            }
            if (s.End + w <= Width)
            {
                r = new PixelRect(s.End, s.Y, w, h);
                s.End += w;
                Live++;
                return true;
            }
        }
        int height = Math.Min(Height - top, (h + 7) / 8 * 8);
        if (height < h) return false;
        var shelf = new Shelf { Y = top, Height = height, End = w };
        shelves.Add(shelf);
        top += height;
        r = new PixelRect(0, shelf.Y, w, h);
        Live++;
        return true;
    }

    public void Free(PixelRect r)
    {
        Live--;
        if (Live <= 0) { Reset(); return; }
        Shelf? s = null;
        foreach (var x in shelves) if (x.Y == r.Y) { s = x; break; }
        if (s == null) return;
        int at = r.X, w = r.W;
        var gaps = s.Gaps;
        int i = 0;
        while (i < gaps.Count && gaps[i].x < at) i++;
        // Join the gap before and the gap after.
        if (i > 0 && gaps[i - 1].x + gaps[i - 1].w == at) { at = gaps[i - 1].x; w += gaps[i - 1].w; gaps.RemoveAt(--i); }
        if (i < gaps.Count && at + w == gaps[i].x) { w += gaps[i].w; gaps.RemoveAt(i); }
        if (at + w == s.End) s.End = at;
        else gaps.Insert(i, (at, w));
    }

    private void Reset()
    {
        Live = 0;
        shelves.Clear();
        top = 0;
    }
}
