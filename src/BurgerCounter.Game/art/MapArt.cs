/*
 * Draws the pieces a scrolling stage map is put together from: stage buttons, the halo around a
 * chosen one, a stretchable path, an end sign and a repeating backdrop. The button states share
 * StageButton and differ in colours and in what is added on top. Background lays grass, then
 * river, scattered plants and finally trees and buildings, with small helpers that each draw one
 * object at a given point. Whatever touches the top or bottom edge of the backdrop must match at
 * both, or a seam shows where two tiles meet.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>
/// The stage map: round stage buttons in their three states, the selection halo, a path segment and a
/// meadow backdrop whose top and bottom edges match so it can repeat down the whole map.
/// </summary>
public static class MapArt
{
    public const float ButtonSize = 120;
    private static readonly Color Grass = Color.Rgb(0xA3D97C);
    private static readonly Color GrassLight = Color.Rgb(0xBCE596);
    private static readonly Color Water = Color.Rgb(0x7CCBF0);
    private static readonly Color Sand = Color.Rgb(0xF6DDA6);

    public static void Register(ResourceRegistry r)
    {
        Add(r, "Stage/Open", ButtonSize, ButtonSize, p => StageButton(p, Palette.Orange, Color.white));
        Add(r, "Stage/Clear", ButtonSize, ButtonSize, Clear);
        Add(r, "Stage/Close", ButtonSize, ButtonSize, Closed);
        Add(r, "Stage/Select", 160, 160, Select);
        Add(r, "Map/Path", 60, 200, Path, resizable: true);
        Add(r, "Map/Background", 540, 960, Background);
        Add(r, "Map/Sign", 300, 200, Sign);
    }

    /// <summary>
    /// The rim is a disc of radius 50 with a darker copy 4 units lower as its edge, and the
    /// coloured face of radius 40 leaves a 10-unit ring of it visible. Clear and Closed rely on
    /// these measures when they draw over the result.
    /// </summary>
    private static void StageButton(Pen p, Color c, Color rim)
    {
        Shadow(p, 60, 106, 44, 9);
        p.Circle(60, 58, 50 + Stroke, OutlineOf(c));
        p.Circle(60, 62, 50, rim.Darker(0.2f));
        p.Circle(60, 58, 50, rim);
        p.Circle(60, 60, 41, c.Darker(0.22f));
        p.Circle(60, 58, 40, c.Darker(0.06f));
        p.Ellipse(60, 53, 36, 32, c);
        p.Ellipse(46, 34, 16, 8, Shine);
    }

    private static void Clear(Pen p)
    {
        StageButton(p, IconArt.Gold, Color.Rgb(0xFFF3C4));
        p.Ring(60, 58, 43, 46, 0, 360, IconArt.Gold.Darker(0.2f));
        Sparkle(p, 98, 20, 11, Color.white);
        Sparkle(p, 18, 92, 8, Color.white);
    }

    private static void Closed(Pen p)
    {
        StageButton(p, Palette.Grey, Color.Rgb(0xE8E2DB));
        // At this scale the lock covers roughly y = 80 to 112, the lower part of the button, so
        // the middle of the face stays free.
        MenuIconArt.Lock(p, 60, 96, 0.42f);
    }

    private static void Select(Pen p)
    {
        var glow = Palette.Yellow;
        // Four touching rings, from radius 60 out to 76, fade from 0.32 to 0.11 in opacity. The
        // centre (80, 78) is the button's own (60, 58) plus 20, which lines the two up when the
        // 160-unit halo is centred on a 120-unit button.
        for (int i = 0; i < 4; i++) p.Ring(80, 78, 60 + i * 4, 64 + i * 4, 0, 360, glow.WithAlpha(0.32f - i * 0.07f));
        p.Ring(80, 78, 56, 62, 0, 360, Color.white);
        p.Ring(80, 78, 58, 61, 200, 260, glow.Lighter(0.5f));
        // A small bouncing marker above the stage.
        p.Polygon(OutlineOf(Palette.Red), Inflate([V(66, 2), V(94, 2), V(80, 20)], 2.5f));
        p.Polygon(Palette.Red, V(66, 2), V(94, 2), V(80, 20));
        Sparkle(p, 22, 30, 10, Color.white);
        Sparkle(p, 140, 128, 9, Color.white);
        Sparkle(p, 146, 36, 6, glow);
    }

    /// <summary>A sandy path along the longer side of whatever rectangle it is stretched to, with stepping dots.</summary>
    private static void Path(Pen p)
    {
        // Sizes come from the Pen and not from constants, because this picture is registered as
        // resizable and may be drawn at other proportions. A square counts as lying across.
        float w = p.Width, h = p.Height;
        bool across = w >= h;
        float thick = across ? h : w, len = across ? w : h;
        float r = thick / 2;
        p.RoundedRect(0, 0, w, h, r, Sand.Darker(0.2f));
        p.RoundedRect(thick * 0.1f, thick * 0.08f, w - thick * 0.2f, h - thick * 0.22f, r * 0.85f, Sand);
        // Dots are spaced by about nine tenths of the path's thickness or more. For 60 x 200 that
        // is 200 / 54, cut down to 3 dots, and the half step below centres them at 33, 100 and
        // 167.
        int dots = Math.Max(1, (int)(len / (thick * 0.9f)));
        for (int i = 0; i < dots; i++)
        {
            float t = (i + 0.5f) / dots * len;
            float x = across ? t : w / 2, y = across ? h / 2 - thick * 0.06f : t;
            p.Ellipse(x, y, thick * 0.14f, thick * 0.1f, Color.white.WithAlpha(0.75f));
        }
    }

    /// <summary>The map's last piece: a wooden board on two posts among flowers, for the "more stages soon" line.</summary>
    private static void Sign(Pen p)
    {
        var wood = Palette.BrownSoft;
        Shadow(p, 150, 186, 110, 12);
        // The posts start at y = 96, behind the board that reaches down to 122, so they must be
        // drawn first.
        Slab(p, 70, 96, 16, 90, 5, wood.Darker(0.1f), 3, shine: false);
        Slab(p, 214, 96, 16, 90, 5, wood.Darker(0.1f), 3, shine: false);
        Slab(p, 16, 14, 268, 108, 16, Color.Hex("#E9B97A"), Stroke);
        p.RoundedRect(30, 26, 240, 84, 10, Color.Hex("#F3CF97"));
        for (int i = 0; i < 3; i++) p.Rect(34, 46 + i * 24, 232, 2, Color.Hex("#DDA862").WithAlpha(0.6f));
        Flower(p, 40, 176, Palette.Yellow);
        Flower(p, 262, 180, Color.Hex("#FF9CB5"));
        Flower(p, 110, 184, Color.white);
        Tuft(p, 190, 186);
        Tuft(p, 24, 184);
        Sparkle(p, 276, 14, 10, Color.white);
    }

    public static void Background(Pen p)
    {
        p.Rect(0, 0, 540, 960, Grass);
        // Soft lighter meadows, kept clear of the top and bottom edges so the tile repeats cleanly.
        ReadOnlySpan<(float x, float y, float rx, float ry)> patches = [(150, 170, 140, 80), (390, 420, 150, 90), (190, 700, 170, 100), (420, 830, 80, 50)];
        foreach (var (x, y, rx, ry) in patches) p.Ellipse(x, y, rx, ry, GrassLight.WithAlpha(0.7f));
        River(p);
        // The fixed seed repeats the same scatter on each run. Plants take their numbers in turn,
        // so adding or removing a call to rnd changes the place of all later ones.
        var rnd = new Random(11);
        for (int i = 0; i < 70; i++)
        {
            // Plants stay at x = 440 or less, while the river's bank comes no further left than
            // 492 - 16 - 31 = 445. The 24-unit margin above and below keeps them from being cut at
            // the tile's edge.
            float x = 20 + (float)rnd.NextDouble() * 420, y = 24 + (float)rnd.NextDouble() * 912;
            if (i % 2 == 0) Tuft(p, x, y);
            else Flower(p, x, y, i % 3 == 0 ? Palette.Yellow : i % 3 == 1 ? Color.white : Color.Rgb(0xFF9CB5));
        }
        // These are painted after the scatter and so cover any plant beneath them. Each one,
        // shadow included, stays inside the tile's height.
        Tree(p, 46, 110, 1.1f);
        Tree(p, 90, 150, 0.8f);
        BunHouse(p, 60, 330);
        Tree(p, 40, 470, 0.9f);
        CupTower(p, 62, 640);
        Tree(p, 96, 780, 1f);
        Tree(p, 44, 850, 0.8f);
        Tree(p, 420, 150, 0.9f);
        Tree(p, 424, 560, 1f);
        BunHouse(p, 404, 850);
    }

    private static void River(Pen p)
    {
        // One whole wave per tile, so the river's ends meet the next tile's.
        static float Mid(float y) => 492 + 16 * MathF.Sin(y / 960 * MathF.Tau);
        // Three bands, from widest to narrowest, give bank, shaded edge and water. The widest
        // reaches 492 + 16 + 31 = 539, just inside the 540-unit tile.
        VBand(p, 0, 960, y => Mid(y) - 31, y => Mid(y) + 31, Sand, 60);
        VBand(p, 0, 960, y => Mid(y) - 24, y => Mid(y) + 24, Water.Darker(0.1f), 60);
        VBand(p, 0, 960, y => Mid(y) - 21, y => Mid(y) + 19, Water, 60);
        for (int i = 0; i < 8; i++)
        {
            float y = 60 + i * 120;
            p.Ellipse(Mid(y) - 6, y, 10, 2.5f, Color.white.WithAlpha(0.7f));
            p.Ellipse(Mid(y + 40) + 8, y + 40, 6, 2, Color.white.WithAlpha(0.5f));
        }
    }

    /// <summary>A band between two curves over y0..y1, drawn as thin horizontal trapezoids.</summary>
    private static void VBand(Pen p, float y0, float y1, Func<float, float> left, Func<float, float> right, Color c, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float a = y0 + (y1 - y0) * i / n, b = y0 + (y1 - y0) * (i + 1) / n;
            // Each slice runs 15% into the next one so that no hairline shows between them; the
            // last stops at y1 to stay inside the range. The overlap would appear as stripes with
            // a translucent colour, so pass opaque ones.
            float b2 = i == n - 1 ? b : b + (y1 - y0) / n * 0.15f;
            p.Polygon(c, V(left(a), a), V(right(a), a), V(right(b2), b2), V(left(b2), b2));
        }
    }

    private static void Tuft(Pen p, float x, float y)
    {
        var c = Grass.Darker(0.15f);
        p.Polygon(c, V(x - 5, y), V(x - 1, y), V(x - 6, y - 8));
        p.Polygon(c, V(x - 2, y), V(x + 2, y), V(x, y - 10));
        p.Polygon(c, V(x + 1, y), V(x + 5, y), V(x + 6, y - 7));
    }

    private static void Flower(Pen p, float x, float y, Color c)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            p.Circle(x + MathF.Cos(a) * 3.5f, y + MathF.Sin(a) * 3.5f, 3, c);
        }
        p.Circle(x, y, 2.2f, Palette.Orange);
    }

    /// <summary>
    /// The point (x, y) lies in the crown, and the trunk's foot is at y + 40 * s. All three crown
    /// outlines are drawn before any fill, so the line follows the joint silhouette and does not
    /// cut through the leaves.
    /// </summary>
    private static void Tree(Pen p, float x, float y, float s)
    {
        var leaf = Palette.Green;
        Shadow(p, x + 4 * s, y + 40 * s, 26 * s, 8 * s);
        Slab(p, x - 5 * s, y + 10 * s, 10 * s, 30 * s, 4 * s, Palette.BrownSoft, 2.5f * s, shine: false);
        p.Circle(x - 14 * s, y + 4 * s, 18 * s + 2.5f * s, OutlineOf(leaf));
        p.Circle(x + 14 * s, y + 4 * s, 18 * s + 2.5f * s, OutlineOf(leaf));
        p.Circle(x, y - 12 * s, 22 * s + 2.5f * s, OutlineOf(leaf));
        p.Circle(x - 14 * s, y + 4 * s, 18 * s, leaf.Darker(0.1f));
        p.Circle(x + 14 * s, y + 4 * s, 18 * s, leaf.Darker(0.1f));
        p.Circle(x, y - 12 * s, 22 * s, leaf);
        p.Circle(x - 7 * s, y - 19 * s, 8 * s, leaf.Lighter(0.25f));
        p.Circle(x + 10 * s, y + 6 * s, 3 * s, Palette.Red);
        p.Circle(x - 12 * s, y + 2 * s, 3 * s, Palette.Red);
    }

    /// <summary>A cottage with a top-bun roof.</summary>
    private static void BunHouse(Pen p, float x, float y)
    {
        Shadow(p, x + 4, y + 44, 40, 9);
        Slab(p, x - 30, y, 60, 42, 6, Palette.Cream, 3, shine: false);
        Slab(p, x - 9, y + 16, 18, 26, 6, Palette.BrownSoft, 2.5f, shine: false);
        Slab(p, x - 24, y + 10, 12, 12, 3, Color.Rgb(0xBFE6F7), 2.5f, shine: false);
        // The bun is moved left by 40, about 60 units at scale 0.67, to centre it over the wall.
        BurgerArt.TopBun(p.At(x - 40, y - 38, 0.67f));
        p.RoundedRect(x - 34, y - 10, 68, 8, 4, BurgerArt.Lettuce);
    }

    /// <summary>A tower shaped like a soda cup with its straw.</summary>
    private static void CupTower(Pen p, float x, float y)
    {
        Shadow(p, x + 4, y + 58, 30, 8);
        // The shift of 31 is 36 units at scale 0.86, which centres the cup on x. The door is drawn
        // over it and ends at y + 58, on the shadow's line.
        BurgerArt.Coke(p.At(x - 31, y - 28, 0.86f));
        Slab(p, x - 7, y + 40, 14, 18, 5, Palette.BrownSoft, 2.5f, shine: false);
    }
}
