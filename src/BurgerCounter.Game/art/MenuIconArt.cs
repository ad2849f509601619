/*
 * Draws the menu icons and registers them under their "Icon/..." paths. Register pairs each path
 * with a size and a drawing callback, and the other methods paint on the pen they are given
 * without keeping any state. Lock, Gift and Tv take a centre and a scale, so other pictures can
 * include them, while the private icons use fixed coordinates in the 96-unit box. Shapes are
 * layered from back to front: shadow or outline first, then fills, then highlights. Reordering the
 * calls inside a method therefore changes which parts are visible.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>Lobby and dialog icons, 96 x 96, each an object with its own silhouette so that it reads on any button.</summary>
public static class MenuIconArt
{
    /// <summary>
    /// Side of the square box. The private icons write its middle as a literal 48, so changing this
    /// value alone would not rescale them.
    /// </summary>
    public const float Size = 96;
    private static readonly Color Steel = Color.Rgb(0x9AA8B8);
    private static readonly Color Purple = Color.Rgb(0x8A63D2);

    /// <summary>
    /// Methods that need just a pen are passed directly; the scalable ones are wrapped to fix their
    /// centre and scale. Lock, Gift and Tv are placed slightly below the middle because their
    /// shapes reach up from the body. The red dot is the exception in size, with a box of 32.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        Add(r, "Icon/Lock", Size, Size, p => Lock(p, 48, 54, 1));
        Add(r, "Icon/Check", Size, Size, Check);
        Add(r, "Icon/Mail", Size, Size, Mail);
        Add(r, "Icon/Gift", Size, Size, p => Gift(p, 48, 52, 1, Palette.Red, Palette.Yellow));
        Add(r, "Icon/Settings", Size, Size, Settings);
        Add(r, "Icon/Shop", Size, Size, Shop);
        Add(r, "Icon/Rank", Size, Size, Trophy);
        Add(r, "Icon/Quest", Size, Size, Quest);
        Add(r, "Icon/Achieve", Size, Size, Medal);
        Add(r, "Icon/Attend", Size, Size, Calendar);
        Add(r, "Icon/Special", Size, Size, Crown);
        Add(r, "Icon/TimeAttack", Size, Size, Stopwatch);
        Add(r, "Icon/Stat", Size, Size, Stat);
        Add(r, "Icon/Ad", Size, Size, p => Tv(p, 48, 50, 1));
        Add(r, "Icon/Close", Size, Size, Close);
        Add(r, "Icon/Back", Size, Size, Back);
        Add(r, "Icon/Watch", Size, Size, Watch);
        Add(r, "Icon/Plus", Size, Size, p => IconArt.PlusBadge(p, 48, 48, 40));
        Add(r, "Icon/Red", 32, 32, RedDot);
    }

    /// <summary>A padlock centred at (cx, cy), about 70 units tall at scale 1.</summary>
    public static void Lock(Pen p, float cx, float cy, float s)
    {
        var edge = OutlineOf(Steel);
        // The shackle is half a ring with two straight legs, painted first as an edge and then as
        // steel. The edge spans radii 13 to 25 and the steel 16 to 22, leaving three units of
        // outline on both sides. Every length is multiplied by s, so the outline shrinks with the
        // lock.
        p.Ring(cx, cy - 12 * s, 13 * s, 25 * s, 180, 360, edge);
        p.Rect(cx - 25 * s, cy - 12 * s, 12 * s, 10 * s, edge);
        p.Rect(cx + 13 * s, cy - 12 * s, 12 * s, 10 * s, edge);
        p.Ring(cx, cy - 12 * s, 16 * s, 22 * s, 180, 360, Steel);
        p.Rect(cx - 22 * s, cy - 12 * s, 6 * s, 8 * s, Steel);
        p.Rect(cx + 16 * s, cy - 12 * s, 6 * s, 8 * s, Steel);
        p.Ring(cx, cy - 12 * s, 18 * s, 20 * s, 200, 250, Color.white.WithAlpha(0.6f));
        // The body begins at cy - 6 while the legs reach cy - 2, so it must come after them to
        // hide their ends.
        Slab(p, cx - 30 * s, cy - 6 * s, 60 * s, 44 * s, 10 * s, IconArt.Gold, Stroke * s);
        p.Circle(cx, cy + 11 * s, 6.5f * s, Palette.Brown);
        p.Polygon(Palette.Brown, V(cx - 3.5f * s, cy + 12 * s), V(cx + 3.5f * s, cy + 12 * s), V(cx + 2.5f * s, cy + 26 * s), V(cx - 2.5f * s, cy + 26 * s));
    }

    private static void Check(Pen p)
    {
        // The mark is two capsules sharing an end point. The tinted copy lies three units lower
        // and shows as a shadow beneath the white one.
        Disc(p, 48, 48, 40, Palette.Green);
        Capsule(p, 27, 50, 42, 64, 11, OutlineOf(Palette.Green).WithAlpha(0.35f));
        Capsule(p, 42, 64, 70, 34, 11, OutlineOf(Palette.Green).WithAlpha(0.35f));
        Capsule(p, 27, 47, 42, 61, 11, Color.white);
        Capsule(p, 42, 61, 70, 31, 11, Color.white);
    }

    private static void Mail(Pen p)
    {
        var paper = Color.Rgb(0xFFF8EC);
        Shadow(p, 48, 84, 38, 5);
        Slab(p, 10, 24, 76, 54, 8, paper, Stroke, shine: false);
        var fold = paper.Darker(0.12f);
        // The lower fold comes to a point at y = 48, and the flap painted after it hangs to about
        // 53, so the flap hides the fold's peak.
        p.Polygon(fold, V(13, 74), V(48, 48), V(83, 74));
        // The larger triangle acts as the outline of the smaller one above it. The heart is
        // painted last, as a seal over the flap's tip.
        p.Polygon(OutlineOf(paper), V(12, 27), V(84, 27), V(48, 58));
        p.Polygon(paper.Darker(0.06f), V(16, 28), V(80, 28), V(48, 53));
        IconArt.Heart(p, 48, 50, 11, Palette.Red, 2);
    }

    /// <summary>A wrapped present centred at (cx, cy), 76 units wide at scale 1.</summary>
    public static void Gift(Pen p, float cx, float cy, float s, Color box, Color ribbon)
    {
        // Everything hangs from top, the upper edge of the box. With cy = 52 and s = 1 it is 46:
        // the box runs from 46 to 90, and the lid from 32 to 50 overlaps it by four units.
        float w = 70 * s, h = 44 * s, top = cy - 6 * s;
        var bow = ribbon.Darker(0.1f);
        // The bow loops come first so that the lid covers their lower parts. Outlines of both
        // loops precede the fills, and the darker inner ellipses make the loops look hollow.
        TiltedEllipse(p, cx - 14 * s, top - 20 * s, 16 * s + Stroke * s, 10 * s + Stroke * s, 25, OutlineOf(ribbon));
        TiltedEllipse(p, cx + 14 * s, top - 20 * s, 16 * s + Stroke * s, 10 * s + Stroke * s, -25, OutlineOf(ribbon));
        TiltedEllipse(p, cx - 14 * s, top - 20 * s, 16 * s, 10 * s, 25, bow);
        TiltedEllipse(p, cx + 14 * s, top - 20 * s, 16 * s, 10 * s, -25, bow);
        TiltedEllipse(p, cx - 14 * s, top - 21 * s, 8 * s, 4 * s, 25, bow.Darker(0.25f));
        TiltedEllipse(p, cx + 14 * s, top - 21 * s, 8 * s, 4 * s, -25, bow.Darker(0.25f));
        // The box is four units narrower than the lid at each side, which makes the lid overhang.
        Slab(p, cx - w / 2 + 4 * s, top, w - 8 * s, h, 6 * s, box, Stroke * s, shine: false);
        p.Rect(cx - 7 * s, top, 14 * s, h, ribbon);
        Slab(p, cx - w / 2, top - 14 * s, w, 18 * s, 6 * s, box.Lighter(0.08f), Stroke * s);
        // The ribbon is painted again because the lid has just covered the upper part of the first
        // strip. The knot follows last, over the meeting point of loops and ribbon.
        p.Rect(cx - 7 * s, top - 14 * s, 14 * s, 18 * s, ribbon);
        p.Rect(cx - 7 * s, top - 14 * s, 4 * s, 18 * s, Color.white.WithAlpha(0.3f));
        Disc(p, cx, top - 16 * s, 7 * s, bow, 2.5f * s, shine: false);
    }

    private static void Settings(Pen p)
    {
        var c = Steel;
        var edge = OutlineOf(c);
        const int teeth = 8;
        // The whole gear is painted twice, first grown by Stroke in the edge colour, then at true
        // size. Finishing all edges before any fill lets the teeth merge with the hub without
        // lines between them.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? Stroke : 0;
            var col = pass == 0 ? edge : c.Darker(0.08f);
            for (int i = 0; i < teeth; i++)
            {
                // A tooth every 45 degrees: (ca, sa) points outwards and (-sa, ca) sideways. For i
                // = 0 in the second pass the corners are (68, 57), (90, 55), (90, 41) and (68,
                // 39), so a tooth narrows from 18 to 14 units. Its root at radius 20 lies inside
                // the hub of radius 32, which hides it.
                float a = i * MathF.Tau / teeth, ca = MathF.Cos(a), sa = MathF.Sin(a);
                float hw = 9 + grow, r0 = 20, r1 = 42 + grow;
                p.Polygon(col,
                    V(48 + ca * r0 - sa * hw, 48 + sa * r0 + ca * hw), V(48 + ca * r1 - sa * (hw - 2), 48 + sa * r1 + ca * (hw - 2)),
                    V(48 + ca * r1 + sa * (hw - 2), 48 + sa * r1 - ca * (hw - 2)), V(48 + ca * r0 + sa * hw, 48 + sa * r0 - ca * hw));
            }
            p.Circle(48, 48, 32 + grow, col);
        }
        // Raised by one unit, so the darker hub beneath shows more at the bottom. The hole is not
        // cut out; it is a cream disc with an edge ring.
        p.Circle(48, 47, 28, c);
        p.Ring(48, 48, 24, 28, 200, 260, Color.white.WithAlpha(0.5f));
        p.Circle(48, 48, 13 + Stroke, edge);
        p.Circle(48, 48, 13, Palette.Cream);
    }

    private static void Shop(Pen p)
    {
        var wall = Color.Rgb(0xFFF1DC);
        Shadow(p, 48, 88, 40, 5);
        Slab(p, 14, 40, 68, 44, 6, wall, Stroke, shine: false);
        Slab(p, 40, 56, 18, 28, 4, Palette.Blue, 2.5f, shine: false);
        Slab(p, 20, 54, 14, 12, 3, Color.Rgb(0xBFE6F7), 2.5f, shine: false);
        Slab(p, 64, 54, 14, 12, 3, Color.Rgb(0xBFE6F7), 2.5f, shine: false);
        // Awning: a slab of stripes with scalloped drops.
        p.RoundedRect(6, 16, 84, 26, 8, OutlineOf(Palette.Red));
        // All outline circles are painted before any coloured drop, otherwise the outline of one
        // drop would cut into its neighbour.
        for (int i = 0; i < 6; i++) p.Circle(13 + i * 14, 40, 7 + Stroke, OutlineOf(Palette.Red));
        p.RoundedRect(9, 19, 78, 20, 6, Palette.Red);
        for (int i = 0; i < 6; i++)
        {
            // Stripe and drop with the same index share a colour. Their steps differ: six stripes
            // of 13 fill the inner width from 9 to 87, while six drops of radius 7 placed 14 apart
            // touch each other and span the outer width from 6 to 90.
            var c = i % 2 == 0 ? Palette.Red : Color.white;
            p.Rect(9 + i * 13, 19, 13, 20, c);
            p.Circle(13 + i * 14, 40, 7, c);
        }
        p.Rect(9, 19, 78, 4, Color.white.WithAlpha(0.35f));
        Disc(p, 48, 12, 8, IconArt.Gold, 2.5f, shine: false);
    }

    private static void Trophy(Pen p)
    {
        var g = IconArt.Gold;
        var edge = OutlineOf(g);
        // The handles are half rings, left from 90 to 270 degrees and right from 270 to 450.
        // Running past 360 keeps the end angle above the start.
        p.Ring(22, 34, 8, 15, 90, 270, edge);
        p.Ring(74, 34, 8, 15, 270, 450, edge);
        p.Ring(22, 34, 10, 13, 90, 270, g.Darker(0.1f));
        p.Ring(74, 34, 10, 13, 270, 450, g.Darker(0.1f));
        // The arc runs from (76, 22) round the bottom to (20, 22), and the two added points
        // continue from there to close a short straight rim. In the other order the outline would
        // cross itself.
        Shape(p, Join(Arc(48, 22, 28, 38, 0, 180, 16), [V(20, 18), V(76, 18)]), g, Stroke, shine: false);
        p.Ellipse(38, 34, 6, 12, Shine);
        // Starts at y = 58, two units above the cup's lowest point, so cup and stem overlap
        // without a gap.
        Slab(p, 42, 58, 12, 12, 2, g.Darker(0.1f), Stroke, shine: false);
        Slab(p, 26, 70, 44, 16, 5, Color.Rgb(0xA0673F), Stroke, shine: false);
        p.RoundedRect(36, 74, 24, 6, 2, IconArt.Gold);
        StarFill(p, 48, 34, 11, 5, Color.white.WithAlpha(0.85f));
    }

    private static void Quest(Pen p)
    {
        var board = Color.Rgb(0xC98A52);
        Slab(p, 16, 14, 64, 76, 10, board, Stroke, shine: false);
        p.RoundedRect(22, 22, 52, 62, 6, Color.white);
        Slab(p, 34, 8, 28, 14, 5, Steel, 3, shine: false);
        for (int i = 0; i < 3; i++)
        {
            // Three rows at y = 38, 54 and 70. The first two are green with a tick and the last is
            // grey, so the list reads as partly done; the text bars shorten by six units a row to
            // look like writing.
            float y = 38 + i * 16;
            Disc(p, 32, y, 5, i < 2 ? Palette.Green : Palette.Grey, 0, shine: false);
            if (i < 2)
            {
                p.Line(29.5f, y, 31.5f, y + 2.5f, 2, Color.white);
                p.Line(31.5f, y + 2.5f, 35, y - 2.5f, 2, Color.white);
            }
            Capsule(p, 42, y, 66 - i * 6, y, 4, Palette.BrownSoft.WithAlpha(0.6f));
        }
    }

    private static void Medal(Pen p)
    {
        // Both ribbon outlines precede both fills, so where the ribbons cross no outline lies over
        // a fill. The disc comes afterwards and hides the lower ends.
        p.Polygon(OutlineOf(Palette.Blue), Inflate([V(24, 8), V(44, 8), V(56, 46), V(40, 50)], 2.5f));
        p.Polygon(OutlineOf(Palette.Red), Inflate([V(52, 8), V(72, 8), V(56, 50), V(40, 46)], 2.5f));
        p.Polygon(Palette.Blue, V(24, 8), V(44, 8), V(56, 46), V(40, 50));
        p.Polygon(Palette.Red, V(52, 8), V(72, 8), V(56, 50), V(40, 46));
        p.Polygon(Color.white.WithAlpha(0.3f), V(28, 8), V(34, 8), V(44, 40), V(40, 42));
        Disc(p, 48, 60, 26, IconArt.Gold);
        p.Ring(48, 60, 17, 20, 0, 360, IconArt.Gold.Darker(0.18f));
        Star(p, 48, 60, 14, 6.5f, Color.Rgb(0xFFE27A), 0);
    }

    private static void Calendar(Pen p)
    {
        Shadow(p, 48, 88, 38, 5);
        Slab(p, 12, 18, 72, 66, 10, Color.white, Stroke, shine: false);
        p.RoundedRect(12, 18, 72, 22, 10, Palette.Red);
        // Squares off the lower corners of the rounded red header, which would otherwise leave
        // gaps where it meets the page.
        p.Rect(12, 30, 72, 10, Palette.Red);
        p.Rect(12, 40, 72, 3, Palette.RedDark.WithAlpha(0.4f));
        Capsule(p, 32, 12, 32, 24, 6, Palette.GreyDark);
        Capsule(p, 64, 12, 64, 24, 6, Palette.GreyDark);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                p.RoundedRect(20 + c * 15, 48 + r * 11, 10, 7, 2, r == 1 && c == 2 ? Palette.Orange : Palette.CreamDark);
        p.Ring(57, 55, 8, 11, 0, 360, Palette.Green);
    }

    /// <summary>
    /// Horizontal and vertical positions of the crown's points, matched by index. They are
    /// properties because a span cannot be stored in a static field of a class.
    /// </summary>
    private static ReadOnlySpan<float> CrownTips => [19, 33.5f, 48, 62.5f, 77];
    private static ReadOnlySpan<float> CrownTipY => [22, 34, 14, 34, 22];

    private static void Crown(Pen p)
    {
        var g = IconArt.Gold;
        var edge = OutlineOf(g);
        // The zigzag top is made of triangles over a band: each piece is convex.
        void Pieces(float grow, Color c)
        {
            var tips = CrownTips;
            var tipY = CrownTipY;
            // Takes entries 0, 2 and 4, giving peaks at (19, 22), (48, 14) and (77, 22). The tip
            // rises by 1.6 times the growth because an outline reaches further out at a sharp
            // corner than along a side.
            for (int i = 0; i < 5; i += 2)
                p.Polygon(c, V(tips[i] - 12 - grow, 66), V(tips[i], tipY[i] - grow * 1.6f), V(tips[i] + 12 + grow, 66));
            p.Polygon(c, V(16 - grow, 66 + grow), V(16 - grow, 42), V(80 + grow, 42), V(80 + grow, 66 + grow));
        }
        // The edge pass must come first: the second call paints the true size over it, leaving the
        // grown margin visible as one outline around the joined pieces.
        Pieces(Stroke, edge);
        Pieces(0, g);
        p.Rect(16, 60, 64, 6, g.Darker(0.2f));
        Slab(p, 14, 64, 68, 14, 5, g.Darker(0.08f), Stroke);
        // The same step of two, so each pearl sits on a peak.
        for (int i = 0; i < 5; i += 2) Disc(p, CrownTips[i], CrownTipY[i] - 3, 5, Color.white, 2, shine: false);
        Disc(p, 48, 50, 7, Palette.Red, 2.5f);
        Disc(p, 28, 52, 5, Palette.Blue, 2.5f);
        Disc(p, 68, 52, 5, Palette.Green, 2.5f);
    }

    private static void Stopwatch(Pen p)
    {
        var c = Color.Rgb(0xFF6B5B);
        Slab(p, 40, 4, 16, 12, 4, Steel, 3, shine: false);
        Capsule(p, 72, 22, 78, 16, 7, OutlineOf(Steel));
        Capsule(p, 72, 22, 78, 16, 4, Steel);
        Disc(p, 48, 54, 36, c);
        p.Circle(48, 55, 28, Palette.CreamDark);
        p.Circle(48, 54, 27, Color.white);
        for (int i = 0; i < 8; i++)
        {
            // Eight dots 45 degrees apart at radius 22, the first at the right, (70, 54). They
            // stay inside the white face of radius 27.
            float a = i * MathF.Tau / 8;
            p.Circle(48 + MathF.Cos(a) * 22, 54 + MathF.Sin(a) * 22, 1.8f, Palette.Brown);
        }
        // A lightning bolt, as two triangles.
        var bolt = Palette.Yellow;
        var e = OutlineOf(bolt);
        // Both outlines come before the fills, so no edge line shows where the triangles overlap.
        // The last yellow piece bridges the joint between the upper and lower half.
        p.Polygon(e, Inflate([V(52, 30), V(36, 58), V(50, 58)], 2.5f));
        p.Polygon(e, Inflate([V(46, 52), V(60, 52), V(44, 80)], 2.5f));
        p.Polygon(bolt, V(52, 30), V(36, 58), V(50, 58));
        p.Polygon(bolt, V(46, 52), V(60, 52), V(44, 80));
        p.Polygon(bolt, V(44, 52), V(53, 52), V(50, 58), V(41, 58));
    }

    private static void Stat(Pen p)
    {
        Shadow(p, 48, 86, 38, 5);
        // The bars share a base at y = 82: 56 + 26, 42 + 40 and 28 + 54. Change top and height
        // together to keep them standing level.
        Slab(p, 14, 56, 18, 26, 4, Palette.Blue);
        Slab(p, 39, 42, 18, 40, 4, Palette.Green);
        Slab(p, 64, 28, 18, 54, 4, Palette.Orange);
        var a = Palette.Red;
        // Neighbouring segments share their end points, so the line has no breaks. The arrowhead
        // is painted last and covers the end at (76, 14).
        ShadedCapsule(p, 16, 44, 40, 28, 7, a, 3);
        ShadedCapsule(p, 40, 28, 56, 34, 7, a, 3);
        ShadedCapsule(p, 56, 34, 76, 14, 7, a, 3);
        p.Polygon(OutlineOf(a), Inflate([V(84, 6), V(82, 26), V(64, 10)], 3));
        p.Polygon(a, V(84, 6), V(82, 26), V(64, 10));
    }

    /// <summary>A little television with a play button, for watching an advertisement; 80 units wide at scale 1.</summary>
    public static void Tv(Pen p, float cx, float cy, float s)
    {
        var body = Purple;
        // Antennas and feet are painted before the body, which hides the ends where they join it.
        p.Line(cx - 4 * s, cy - 26 * s, cx - 16 * s, cy - 42 * s, 3.5f * s, Palette.GreyDark);
        p.Line(cx + 4 * s, cy - 26 * s, cx + 16 * s, cy - 42 * s, 3.5f * s, Palette.GreyDark);
        p.Circle(cx - 16 * s, cy - 42 * s, 4 * s, Palette.Red);
        p.Circle(cx + 16 * s, cy - 42 * s, 4 * s, Palette.Red);
        Capsule(p, cx - 24 * s, cy + 32 * s, cx - 28 * s, cy + 38 * s, 6 * s, Palette.GreyDark);
        Capsule(p, cx + 24 * s, cy + 32 * s, cx + 28 * s, cy + 38 * s, 6 * s, Palette.GreyDark);
        Slab(p, cx - 40 * s, cy - 28 * s, 80 * s, 60 * s, 12 * s, body, Stroke * s, shine: false);
        // The dark rectangle is two units larger on every side and frames the screen. The screen
        // is centred six units left of cx, leaving room at the right for the knobs and the speaker
        // slots.
        p.RoundedRect(cx - 32 * s, cy - 21 * s, 52 * s, 44 * s, 8 * s, Color.Rgb(0x2E2450));
        p.RoundedRect(cx - 30 * s, cy - 19 * s, 48 * s, 40 * s, 7 * s, Color.Rgb(0x6FD3F2));
        p.Polygon(Color.white.WithAlpha(0.3f), V(cx - 28 * s, cy - 17 * s), V(cx - 6 * s, cy - 17 * s), V(cx - 28 * s, cy + 5 * s));
        p.Polygon(Color.white, V(cx - 12 * s, cy - 10 * s), V(cx + 6 * s, cy + 1 * s), V(cx - 12 * s, cy + 12 * s));
        p.Circle(cx + 29 * s, cy - 12 * s, 3.5f * s, Palette.Yellow);
        p.Circle(cx + 29 * s, cy, 3.5f * s, Palette.Green);
        p.Rect(cx + 25 * s, cy + 10 * s, 8 * s, 2 * s, body.Darker(0.3f));
        p.Rect(cx + 25 * s, cy + 15 * s, 8 * s, 2 * s, body.Darker(0.3f));
    }

    private static void Close(Pen p)
    {
        Disc(p, 48, 48, 40, Palette.Red);
        // The dark cross is the white one moved down by three units, as a shadow. Move both
        // together to keep the offset.
        Capsule(p, 33, 35, 63, 65, 11, Palette.RedDark);
        Capsule(p, 63, 35, 33, 65, 11, Palette.RedDark);
        Capsule(p, 33, 32, 63, 62, 11, Color.white);
        Capsule(p, 63, 32, 33, 62, 11, Color.white);
    }

    private static void Back(Pen p)
    {
        Disc(p, 48, 48, 40, Palette.Blue);
        var shade = Palette.BlueDark;
        p.Polygon(shade, V(24, 51), V(46, 31), V(46, 71));
        // The shaft starts at x = 44, two units inside the head's base at 46, so the parts overlap
        // instead of showing a seam.
        Capsule(p, 44, 51, 70, 51, 13, shade);
        p.Polygon(Color.white, V(24, 48), V(46, 28), V(46, 68));
        Capsule(p, 44, 48, 70, 48, 13, Color.white);
    }

    /// <summary>A play mark: a white triangle on a green disc (a recorded play to watch).</summary>
    private static void Watch(Pen p)
    {
        Disc(p, 48, 48, 40, Palette.Green);
        // The triangle spans x = 38 to 70, yet its centre of mass is near 48.7, so it looks
        // centred on the disc at 48.
        p.Polygon(Palette.GreenDark, V(38, 29), V(38, 71), V(70, 50));
        p.Polygon(Color.white, V(38, 26), V(38, 68), V(70, 47));
    }

    private static void RedDot(Pen p)
    {
        // The white rim of radius 15 leaves one unit free in the 32-unit box. The bright red disc
        // is smaller than the dark one and one unit higher, so a dark crescent remains below.
        p.Circle(16, 16, 15, Color.white);
        p.Circle(16, 16, 12, Palette.RedDark);
        p.Circle(16, 15, 11, Palette.Red);
        p.Ellipse(12.5f, 11, 4, 2.6f, Color.white.WithAlpha(0.6f));
    }
}
