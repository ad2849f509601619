/*
 * Builds the goods, booster and star pictures from vector shapes and registers them under the
 * names the game looks them up by. Register pairs each name with a canvas size and a drawing
 * routine that receives a Pen, and fixed coordinates inside a routine assume that size. Shapes
 * such as Coin, Heart and PlusBadge take a centre and radius, so composite icons here and in the
 * menu art can place them at other sizes. Nothing is kept between calls. Every routine paints from
 * back to front, so the order of its calls decides what stays visible; y grows downwards.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>Goods, boosters and stars: the icons that item ids and results point at (96 x 96 unless noted).</summary>
public static class IconArt
{
    public const float Size = 96;

    public static readonly Color Gold = Color.Rgb(0xFFC83D);
    public static readonly Color Gem = Color.Rgb(0x46B5F5);
    public static readonly Color TicketOrange = Color.Rgb(0xFF9636);
    public static readonly Color StarGold = Color.Rgb(0xFFCC33);
    public static readonly Color StarGrey = Color.Rgb(0xC9BFB4);

    public static void Register(ResourceRegistry r)
    {
        Add(r, "Coin", Size, Size, p => Coin(p, 48, 48, 40));
        Add(r, "DiaGem", Size, Size, p => Diamond(p, 48, 50, 40));
        Add(r, "Ticket", Size, Size, p => Ticket(p, 6, 24, 84, 50, TicketOrange));
        Add(r, "Item/CI_1", Size, Size, DoubleGold);
        Add(r, "Item/CI_2", Size, Size, MoreTime);
        Add(r, "Item/CI_3", Size, Size, KeepGuests);
        Add(r, "Icon/None", Size, Size, EmptySlot);
        Add(r, "Star_On", Size, Size, p => Star(p, 48, 50, 40, 19, StarGold, 4));
        Add(r, "Star_Off", Size, Size, p => OffStar(p, 48, 50, 40));
        for (int n = 0; n <= 3; n++)
        {
            // A lambda captures the loop variable itself, not its value at that moment. Without
            // this copy, a drawing that ran after the loop would see 4 and light all three stars
            // in every picture.
            int lit = n;
            Add(r, $"Star{lit}", 200, 90, p => StarRow(p, lit));
        }
    }

    /// <summary>
    /// Here r is the radius of the face, and the outline and edge reach beyond it. With r = 40 the
    /// thickness t is 4.8: the edge disc sits 4.8 lower than the face and the outline disc 2.4
    /// lower, halfway between them, so the same width of outline shows above the face and below the
    /// edge.
    /// </summary>
    public static void Coin(Pen p, float cx, float cy, float r)
    {
        float t = r * 0.12f;
        p.Circle(cx, cy + t * 0.5f, r + Stroke, OutlineOf(Gold));
        p.Circle(cx, cy + t, r, Gold.Darker(0.3f));
        p.Circle(cx, cy, r, Gold.Darker(0.08f));
        p.Circle(cx, cy - t * 0.3f, r * 0.78f, Gold.Darker(0.2f));
        p.Circle(cx, cy, r * 0.74f, Gold);
        StarFill(p, cx, cy + r * 0.04f, r * 0.46f, r * 0.2f, Gold.Darker(0.25f));
        StarFill(p, cx, cy - r * 0.02f, r * 0.44f, r * 0.19f, Color.Rgb(0xFFE27A));
        p.Ring(cx, cy, r * 0.82f, r * 0.92f, 200, 250, Color.white.WithAlpha(0.7f));
        Sparkle(p, cx + r * 0.62f, cy - r * 0.62f, r * 0.28f, Color.white);
    }

    /// <summary>
    /// The six facets share their corners and together fill the five-point outline exactly, so a
    /// change to top, girdle, bottom, wTop or m must reach all of them through these variables or
    /// gaps appear. For r = 40 and cy = 50 the flat top lies at 21.2, the widest line at 41.2 and
    /// the tip at 88.
    /// </summary>
    public static void Diamond(Pen p, float cx, float cy, float r)
    {
        float top = cy - r * 0.72f, girdle = cy - r * 0.22f, bottom = cy + r * 0.95f;
        float wTop = r * 0.55f, w = r;
        ReadOnlySpan<Vector2> outline = [V(cx - w, girdle), V(cx - wTop, top), V(cx + wTop, top), V(cx + w, girdle), V(cx, bottom)];
        p.Polygon(OutlineOf(Gem), Inflate(outline, Stroke));
        var light = Gem.Lighter(0.45f);
        var mid = Gem.Lighter(0.2f);
        var dark = Gem.Darker(0.15f);
        var deep = Gem.Darker(0.3f);
        float m = r * 0.22f;
        p.Polygon(mid, V(cx - w, girdle), V(cx - wTop, top), V(cx - m, girdle));
        p.Polygon(light, V(cx - wTop, top), V(cx + wTop, top), V(cx + m, girdle), V(cx - m, girdle));
        p.Polygon(Gem, V(cx + wTop, top), V(cx + w, girdle), V(cx + m, girdle));
        p.Polygon(Gem, V(cx - w, girdle), V(cx - m, girdle), V(cx, bottom));
        p.Polygon(dark, V(cx - m, girdle), V(cx + m, girdle), V(cx, bottom));
        p.Polygon(deep, V(cx + m, girdle), V(cx + w, girdle), V(cx, bottom));
        p.Polygon(Color.white.WithAlpha(0.55f), V(cx - wTop * 0.75f, top + 3), V(cx - wTop * 0.2f, top + 3), V(cx - w * 0.55f, girdle - 2));
        Sparkle(p, cx + r * 0.55f, top + r * 0.05f, r * 0.3f, Color.white);
    }

    /// <summary>A ticket with round side notches and a perforation; the notches are left empty.</summary>
    public static void Ticket(Pen p, float x, float y, float w, float h, Color c)
    {
        float rc = h * 0.14f, nr = h * 0.17f, mid = y + h / 2;
        // Tells how far the top or bottom edge is pulled in at px to round a corner. For h = 50
        // the radius is 7: at the very end of the ticket the result is 7, and from 7 units inwards
        // it is 0. The inner Max keeps the root's argument from going negative when rounding puts
        // px just outside the ends.
        float Corner(float px, float inset)
        {
            float d = Math.Min(px - x + inset, x + w + inset - px);
            float r = rc + inset;
            return d >= r ? 0 : r - MathF.Sqrt(Math.Max(0, r * r - (r - d) * (r - d)));
        }
        // Gives half the height of the side notch at px. For h = 50 that is 8.5 at the ticket's
        // side and 0 from 8.5 units inwards. Growing the body for the outline shrinks the notch
        // radius by the same inset, so the outline also creeps into the hole.
        float Notch(float px, float inset)
        {
            float d = Math.Min(Math.Abs(px - x), Math.Abs(px - x - w));
            float r = Math.Max(0, nr - inset);
            return d >= r ? 0 : MathF.Sqrt(r * r - d * d);
        }
        // Paints the ticket as an upper and a lower band that meet along the middle line; only
        // near the sides does Notch part them. A lift raises the middle by that amount and the
        // bottom edge by twice as much, which leaves a strip of the darker layer showing below the
        // face.
        void Body(float inset, float lift, Color col)
        {
            Band(p, x - inset, x + w + inset, px => y - inset + Corner(px, inset), px => mid - Notch(px, inset) - lift, col, 40);
            Band(p, x - inset, x + w + inset, px => mid + Notch(px, inset) - lift, px => y + h + inset - Corner(px, inset) - lift * 2, col, 40);
        }
        Body(Stroke, 0, OutlineOf(c));
        Body(0, 0, c.Darker(0.2f));
        Body(0, h * 0.05f, c);
        float perf = x + w * 0.3f;
        // The dots run from 0.14 to 0.86 of the height, so the margins above and below are equal.
        for (int i = 0; i < 5; i++) p.Circle(perf, y + h * 0.14f + i * h * 0.18f, h * 0.045f, c.Darker(0.3f));
        StarFill(p, x + w * 0.65f, mid - h * 0.04f, h * 0.3f, h * 0.13f, Color.white.WithAlpha(0.9f));
        p.RoundedRect(x + w * 0.08f, y + h * 0.12f, w * 0.14f, h * 0.1f, h * 0.05f, Color.white.WithAlpha(0.5f));
    }

    public static void DoubleGold(Pen p)
    {
        Coin(p, 34, 40, 27);
        Coin(p, 58, 50, 30);
        Disc(p, 66, 72, 19, Palette.Red, 3);
        Label(p, "x2", 66, 72, 22, Color.white, Palette.RedDark, 1.5f);
    }

    /// <summary>
    /// Feet and bells come before the body, which then covers their inner ends. All measures except
    /// the fixed bell outline and the one-unit dial shade follow r.
    /// </summary>
    public static void AlarmClock(Pen p, float cx, float cy, float r, Color c)
    {
        Capsule(p, cx - r * 0.55f, cy + r * 0.8f, cx - r * 0.8f, cy + r * 1.05f, r * 0.2f, OutlineOf(c));
        Capsule(p, cx + r * 0.55f, cy + r * 0.8f, cx + r * 0.8f, cy + r * 1.05f, r * 0.2f, OutlineOf(c));
        Disc(p, cx - r * 0.72f, cy - r * 0.78f, r * 0.3f, c, 3, shine: false);
        Disc(p, cx + r * 0.72f, cy - r * 0.78f, r * 0.3f, c, 3, shine: false);
        Disc(p, cx, cy, r, c);
        p.Circle(cx, cy + 1, r * 0.76f, Palette.CreamDark);
        p.Circle(cx, cy, r * 0.74f, Color.white);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            p.Circle(cx + MathF.Cos(a) * r * 0.58f, cy + MathF.Sin(a) * r * 0.58f, r * 0.06f, Palette.Brown);
        }
        Capsule(p, cx, cy, cx, cy - r * 0.48f, r * 0.1f, Palette.Brown);
        Capsule(p, cx, cy, cx + r * 0.34f, cy + r * 0.12f, r * 0.1f, Palette.Brown);
        p.Circle(cx, cy, r * 0.1f, Palette.Red);
    }

    public static void PlusBadge(Pen p, float cx, float cy, float r)
    {
        Disc(p, cx, cy, r, Palette.Green, 3);
        Capsule(p, cx - r * 0.5f, cy, cx + r * 0.5f, cy, r * 0.32f, Color.white);
        Capsule(p, cx, cy - r * 0.5f, cx, cy + r * 0.5f, r * 0.32f, Color.white);
    }

    public static void MoreTime(Pen p)
    {
        AlarmClock(p, 44, 48, 32, Palette.Blue);
        PlusBadge(p, 72, 72, 17);
    }

    public static void Shield(Pen p, float cx, float cy, float r, Color c)
    {
        ReadOnlySpan<Vector2> pts =
        [
            V(cx - r * 0.78f, cy - r * 0.7f), V(cx, cy - r * 0.95f), V(cx + r * 0.78f, cy - r * 0.7f),
            V(cx + r * 0.72f, cy + r * 0.1f), V(cx + r * 0.35f, cy + r * 0.68f), V(cx, cy + r), V(cx - r * 0.35f, cy + r * 0.68f),
            V(cx - r * 0.72f, cy + r * 0.1f),
        ];
        Shape(p, pts, c, Stroke, shine: false);
        p.Polygon(c.Lighter(0.25f), Shift(Scale(pts, 0.72f, 0.72f), 0, -r * 0.04f));
        p.Polygon(Color.white.WithAlpha(0.3f), V(cx - r * 0.5f, cy - r * 0.55f), V(cx, cy - r * 0.72f), V(cx - r * 0.08f, cy - r * 0.3f), V(cx - r * 0.5f, cy - r * 0.2f));
    }

    /// <summary>
    /// Two circles and a triangle make the heart, and a stroke of 0 skips the outline. Because
    /// Stroke is used as a default value, it has to remain a compile-time constant.
    /// </summary>
    public static void Heart(Pen p, float cx, float cy, float r, Color c, float stroke = Stroke)
    {
        // Enlarges all three parts by grow, but pushes the tip 1.4 times as far, since a sharp
        // corner must move further than its sides to keep an even border. A negative grow shrinks
        // the shape, as the raised face below does.
        void Fill(float grow, Color col, float dy)
        {
            p.Circle(cx - r * 0.5f, cy - r * 0.2f + dy, r * 0.55f + grow, col);
            p.Circle(cx + r * 0.5f, cy - r * 0.2f + dy, r * 0.55f + grow, col);
            p.Polygon(col, V(cx - r * 1.02f - grow, cy - r * 0.05f + dy), V(cx + r * 1.02f + grow, cy - r * 0.05f + dy), V(cx, cy + r * 0.95f + grow * 1.4f + dy));
        }
        if (stroke > 0) Fill(stroke, OutlineOf(c), 0);
        Fill(0, c.Darker(0.2f), 0);
        Fill(-r * 0.08f, c, -r * 0.06f);
        p.Ellipse(cx - r * 0.55f, cy - r * 0.42f, r * 0.2f, r * 0.14f, Shine);
    }

    public static void KeepGuests(Pen p)
    {
        Shield(p, 48, 48, 42, Color.Rgb(0x7C6CE0));
        Heart(p, 48, 50, 22, Color.Rgb(0xFF5F7E), 2.5f);
        p.Circle(41, 47, 2.6f, Palette.Ink);
        p.Circle(55, 47, 2.6f, Palette.Ink);
        p.Ring(48, 51, 5, 7.5f, 30, 150, Palette.Ink);
    }

    private static void EmptySlot(Pen p)
    {
        p.RoundedRect(10, 10, 76, 76, 18, Palette.CreamDark.WithAlpha(0.7f));
        var dash = Palette.BrownSoft.WithAlpha(0.6f);
        // A dashed rounded square: short strokes along the straight parts, arcs at the corners.
        for (int i = 0; i < 4; i++)
        {
            // Dashes start at 30, 42, 54 and 66 and are 6 long, so each side is covered from 30 to
            // 72 with equal gaps.
            float s = 30 + i * 12;
            p.Line(s, 10, s + 6, 10, 3, dash);
            p.Line(s, 86, s + 6, 86, 3, dash);
            p.Line(10, s, 10, s + 6, 3, dash);
            p.Line(86, s, 86, s + 6, 3, dash);
        }
        // The arcs have a middle radius of 18, and 28 - 18 = 10 puts them on the same line as the
        // straight dashes; their width of 3 matches too.
        p.Ring(28, 28, 16.5f, 19.5f, 200, 250, dash);
        p.Ring(68, 28, 16.5f, 19.5f, 290, 340, dash);
        p.Ring(68, 68, 16.5f, 19.5f, 20, 70, dash);
        p.Ring(28, 68, 16.5f, 19.5f, 110, 160, dash);
        Capsule(p, 40, 48, 56, 48, 5, dash);
        Capsule(p, 48, 40, 48, 56, 5, dash);
    }

    public static void OffStar(Pen p, float cx, float cy, float r)
    {
        // The points grow by 1.7 strokes and the inner corners by one, because an equal step would
        // leave the border thin at the sharp points.
        StarFill(p, cx, cy, r + Stroke * 1.7f, r * 0.48f + Stroke, OutlineOf(StarGrey).WithAlpha(0.7f));
        StarFill(p, cx, cy, r, r * 0.48f, StarGrey);
        StarFill(p, cx, cy + r * 0.06f, r * 0.72f, r * 0.35f, StarGrey.Darker(0.12f));
    }

    private static void StarRow(Pen p, int lit)
    {
        ReadOnlySpan<(float x, float y, float r)> stars = [(38, 52, 28), (100, 42, 36), (162, 52, 28)];
        for (int i = 0; i < 3; i++)
        {
            var (x, y, r) = stars[i];
            // Stars light from the left: 0 leaves all three grey, 2 lights the left and the large
            // middle one, 3 lights all.
            if (i < lit) Star(p, x, y, r, r * 0.48f, StarGold, 3.5f);
            else OffStar(p, x, y, r);
        }
    }
}
