/*
 * Paints the scenery and buttons of the play screen entirely from plain shapes. Register hands
 * each public routine, with a name and a box size, to ArtKit's Add, and the routine does its work
 * on the Pen it is given. Coordinates start at the top left with y growing downward, and later
 * shapes cover earlier ones, so the order of calls is the layering. Background builds the whole
 * wall and calls the private helpers, which take an anchor point and draw around it. The wood
 * colours are shared by wall and counter so that the two match.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>The play screen's stage: the diner wall, the wooden counter, order bubbles, the tray and the play buttons.</summary>
public static class CounterArt
{
    public static readonly Color Wall = Color.Rgb(0xFFE6C4);
    public static readonly Color WallStripe = Color.Rgb(0xFFD9AE);
    public static readonly Color Wood = Color.Rgb(0xC9773E);
    public static readonly Color WoodLight = Color.Rgb(0xE9A15E);
    public static readonly Color WoodDark = Color.Rgb(0x9C5428);
    public static readonly Color Gold = Color.Rgb(0xFFC83D);
    public static readonly Color Board = Color.Rgb(0x3E5A4C);

    /// <summary>
    /// The sizes must agree with the numbers written into the routines: Background and Counter draw
    /// bands 540 wide, so a wider box would leave a bare strip on the right. Only OrderBubble reads
    /// its size from the pen, and it alone is registered as resizable.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        Add(r, "Game/Background", 540, 960, Background);
        Add(r, "Game/Counter", 540, 220, Counter);
        Add(r, "Game/OrderBubble", 200, 160, OrderBubble, resizable: true);
        Add(r, "Game/Tray", 240, 80, Tray);
        Add(r, "Game/Trash", 96, 96, Trash);
        Add(r, "Game/Pause", 96, 96, Pause);
        Add(r, "Game/Finish", 96, 96, Finish);
    }

    public static void Background(Pen p)
    {
        // The wall runs to y 620 although the tile band starts at 520; the later bands cover the
        // overlap, so no gap opens between them.
        p.Gradient(0, 0, 540, 620, Color.Rgb(0xFFEFD6), Wall);
        // Nine stripes 30 wide at a step of 60 start at 15 and end at 525, leaving 15 free at both
        // edges.
        for (int i = 0; i < 9; i++) p.Rect(i * 60 + 15, 0, 30, 620, WallStripe.WithAlpha(0.45f));
        // Awning along the top: red and cream stripes ending in scallops.
        for (int i = 0; i < 12; i++) p.Rect(i * 45, 0, 45, 56, i % 2 == 0 ? Palette.Red : Palette.Cream);
        p.Rect(0, 56, 540, 6, Palette.RedDark.WithAlpha(0.3f));
        // Shadows of the scallops: the same half ellipses as in the next loop, but 4 lower and
        // drawn first, so only their bottom edge stays visible. Angles are in degrees, and 0 to
        // 180 is the lower half because y grows downward.
        for (int i = 0; i < 12; i++) p.Polygon(Palette.Brown.WithAlpha(0.14f), Arc(i * 45 + 22.5f, 58, 22.5f, 14, 0, 180, 12));
        for (int i = 0; i < 12; i++)
        {
            var c = i % 2 == 0 ? Palette.Red : Color.Rgb(0xFFF9EF);
            p.Polygon(c, Arc(i * 45 + 22.5f, 54, 22.5f, 14, 0, 180, 12));
            p.Rect(i * 45 + 6, 8, 5, 44, Color.white.WithAlpha(0.2f));
        }
        p.Rect(0, 0, 540, 10, Palette.RedDark);

        // The window comes before the menu board because its sill runs to x 318, and the board's
        // frame, starting at 312, has to cover that end.
        Window(p, 36, 128, 262, 236);
        MenuBoard(p, 322, 116, 186, 268);
        // The lamps follow the window and the board so that their translucent light falls over
        // both.
        Lamp(p, 168, 62);
        Lamp(p, 414, 62);

        // Shelf with jars between the wall and the wainscot.
        p.RoundedRect(40, 440, 170, 12, 4, WoodDark);
        p.RoundedRect(40, 436, 170, 8, 4, WoodLight);
        // Jar takes the top of its glass: 404 plus a height of 34 ends at 438, 2 below the shelf's
        // upper edge at 436, so the jars stand on it without a gap.
        Jar(p, 66, 404, Palette.Red);
        Jar(p, 106, 404, Palette.Yellow);
        Jar(p, 146, 404, Palette.Green);
        Plant(p, 188, 386);
        Clock(p, 420, 440);

        // Checkered tile band and wood wainscot below it.
        p.Rect(0, 520, 540, 8, Palette.RedDark);
        // 18 tiles of 30 fill the width, and two rows of 22 end at 572, where the next trim
        // begins. The parity of i + j alternates the colours both ways: (0, 0) is red, (1, 0) and
        // (0, 1) are cream.
        for (int i = 0; i < 18; i++)
            for (int j = 0; j < 2; j++)
                p.Rect(i * 30, 528 + j * 22, 30, 22, (i + j) % 2 == 0 ? Palette.Red : Palette.Cream);
        p.Rect(0, 572, 540, 6, Palette.RedDark);
        p.Rect(0, 578, 540, 382, Wood);
        for (int i = 0; i < 6; i++)
        {
            // Six panels 70 wide at a step of 90 leave 10 at the edges and 20 between them. The
            // first three rectangles shrink by 3 on each side, so a dark and a light rim remain as
            // a bevel.
            float x = i * 90 + 10;
            p.RoundedRect(x, 600, 70, 120, 8, WoodDark.WithAlpha(0.55f));
            p.RoundedRect(x + 3, 603, 64, 114, 6, WoodLight.WithAlpha(0.55f));
            p.RoundedRect(x + 6, 606, 58, 108, 5, Wood);
            p.RoundedRect(x + 12, 612, 8, 90, 4, WoodLight.WithAlpha(0.35f));
        }
        p.Rect(0, 740, 540, 12, WoodDark);
        p.Rect(0, 740, 540, 4, WoodLight);
        for (int i = 0; i < 9; i++) p.Rect(i * 60, 752, 3, 208, WoodDark.WithAlpha(0.6f));
        // Drawn after the panels so that the shade, which fades out at 618, also darkens their
        // tops from 600 on.
        p.Gradient(0, 578, 540, 40, Palette.Brown.WithAlpha(0.35f), Palette.Brown.WithAlpha(0));
    }

    /// <summary>
    /// x, y, w and h describe the glass alone. The frame adds 10 all round and the sill 20 to the
    /// left and right, so the caller has to leave that room.
    /// </summary>
    private static void Window(Pen p, float x, float y, float w, float h)
    {
        p.RoundedRect(x - 10, y - 10, w + 20, h + 20, 18, WoodDark);
        p.RoundedRect(x - 6, y - 6, w + 12, h + 12, 15, WoodLight);
        p.Gradient(x, y, w, h, Color.Rgb(0x8FD3F4), Color.Rgb(0xDDF3FB));
        p.Circle(x + w - 54, y + 50, 26, Color.Rgb(0xFFE27A).WithAlpha(0.5f));
        p.Circle(x + w - 54, y + 50, 19, Color.Rgb(0xFFE27A));
        Cloud(p, x + 60, y + 46, 1);
        Cloud(p, x + 150, y + 92, 0.7f);
        // Far town: soft blue blocks with little windows.
        ReadOnlySpan<float> hs = [60, 90, 48, 76, 100, 56, 82];
        for (int i = 0; i < hs.Length; i++)
        {
            // Each block gets an equal share of the width, 262 / 7 = 37.4 for the current window,
            // and is drawn 4 narrower and 2 in, which leaves 4 between neighbours.
            float bx = x + i * (w / hs.Length), bw = w / hs.Length - 4;
            p.Rect(bx + 2, y + h - hs[i], bw, hs[i], Color.Rgb(0xA9C6E0));
            for (int k = 0; k < 3; k++) p.Rect(bx + 8, y + h - hs[i] + 10 + k * 16, 6, 7, Color.Rgb(0xE8F4FB));
        }
        p.Rect(x, y + h - 20, w, 20, Color.Rgb(0x8CCB7A));
        // The bars go over the finished view, and the slanted glare after them lies across glass
        // and bars alike.
        p.Rect(x + w / 2 - 4, y, 8, h, WoodLight);
        p.Rect(x, y + h / 2 - 4, w, 8, WoodLight);
        p.Polygon(Color.white.WithAlpha(0.35f), V(x + 14, y + h - 10), V(x + 50, y + 10), V(x + 74, y + 10), V(x + 38, y + h - 10));
        p.RoundedRect(x - 20, y + h + 6, w + 40, 16, 6, WoodDark);
        p.RoundedRect(x - 20, y + h + 4, w + 40, 10, 5, WoodLight);
    }

    /// <summary>
    /// x, y is the centre of the left puff. s scales offsets and radii together, so the cloud
    /// reaches from x - 18s to x + 59s.
    /// </summary>
    private static void Cloud(Pen p, float x, float y, float s)
    {
        var c = Color.white.WithAlpha(0.92f);
        p.Circle(x, y, 18 * s, c);
        p.Circle(x + 20 * s, y - 8 * s, 22 * s, c);
        p.Circle(x + 42 * s, y, 17 * s, c);
        p.RoundedRect(x - 4 * s, y, 50 * s, 16 * s, 8 * s, c);
    }

    private static void MenuBoard(Pen p, float x, float y, float w, float h)
    {
        p.RoundedRect(x - 10, y - 10, w + 20, h + 20, 16, WoodDark);
        p.RoundedRect(x - 6, y - 6, w + 12, h + 12, 13, WoodLight);
        p.RoundedRect(x, y, w, h, 10, Board);
        p.RoundedRect(x + 8, y + 8, w - 16, 6, 3, Color.white.WithAlpha(0.08f));
        var chalk = Color.Rgb(0xF6F1E4);
        p.Text("MENU", x + w / 2, y + 34, 34, chalk);
        p.Line(x + 30, y + 58, x + w - 30, y + 58, 2.5f, chalk.WithAlpha(0.7f));
        for (int i = 0; i < 3; i++)
        {
            // ry is the middle line of a row, from which picture, strokes and coin are placed:
            // with y = 116 the rows sit at 212, 270 and 328.
            float ry = y + 96 + i * 58;
            var icon = p.At(x + 16, ry - 22, 0.42f);
            switch (i)
            {
                case 0:
                    BurgerArt.Stack(icon.At(0, 40), 16, 1, 3, 6, 12);
                    break;
                case 1:
                    BurgerArt.Stack(icon.At(0, 40), 16, 1, 7, 3, 2, 12);
                    break;
                default:
                    // The drink starts from p and not from icon, so it has its own offset and a
                    // scale of 0.48 instead of 0.42.
                    BurgerArt.Coke(p.At(x + 24, ry - 26, 0.48f));
                    break;
            }
            p.Line(x + 76, ry - 4, x + w - 58, ry - 4, 3, chalk.WithAlpha(0.75f));
            p.Line(x + 76, ry + 8, x + w - 80, ry + 8, 2, chalk.WithAlpha(0.45f));
            Disc(p, x + w - 28, ry + 1, 10, Gold, 2.5f);
            p.Circle(x + w - 28, ry + 1, 5, Gold.Darker(0.15f));
        }
        Sparkle(p, x + w - 22, y + 24, 8, chalk.WithAlpha(0.8f));
    }

    /// <summary>
    /// The cord starts at 0 whatever y is, so the lamp hangs from the top of the picture at any
    /// height. The light goes down first; the shade then hides the upper half of the bulb, leaving
    /// only its lower part showing under the rim.
    /// </summary>
    private static void Lamp(Pen p, float x, float y)
    {
        p.Polygon(Color.Rgb(0xFFF6D0).WithAlpha(0.14f), V(x - 26, y + 40), V(x + 26, y + 40), V(x + 96, y + 320), V(x - 96, y + 320));
        p.Polygon(Color.Rgb(0xFFF6D0).WithAlpha(0.12f), V(x - 18, y + 40), V(x + 18, y + 40), V(x + 52, y + 250), V(x - 52, y + 250));
        p.Line(x, 0, x, y + 10, 3, Palette.Brown);
        p.Circle(x, y + 42, 12, Color.Rgb(0xFFF6C8));
        Shape(p, Arc(x, y + 42, 34, 30, 180, 360, 16), Palette.Orange, 3, shine: false);
        p.Ellipse(x - 12, y + 24, 8, 4, Shine);
        p.RoundedRect(x - 34, y + 38, 68, 6, 3, Palette.OrangeDark);
    }

    private static void Jar(Pen p, float x, float y, Color c)
    {
        Slab(p, x - 14, y, 28, 34, 8, Color.Rgb(0xE8F4F6), 2.5f);
        p.RoundedRect(x - 10, y + 12, 20, 18, 5, c);
        p.RoundedRect(x - 12, y - 6, 24, 8, 3, c.Darker(0.2f));
    }

    /// <summary>
    /// y is near the top of the leaves, not the pot. The pot ends at y + 50, so pass the shelf's y
    /// less 50: 436 - 50 = 386.
    /// </summary>
    private static void Plant(Pen p, float x, float y)
    {
        var leaf = Palette.Green;
        TiltedEllipse(p, x - 10, y + 10, 14, 6, -40, leaf.Darker(0.1f));
        TiltedEllipse(p, x + 10, y + 8, 14, 6, 40, leaf);
        TiltedEllipse(p, x, y + 2, 6, 15, 0, leaf.Lighter(0.1f));
        Shape(p, [V(x - 16, y + 22), V(x + 16, y + 22), V(x + 12, y + 50), V(x - 12, y + 50)], Palette.OrangeDark, 2.5f, shine: false);
    }

    private static void Clock(Pen p, float x, float y)
    {
        Disc(p, x, y, 34, Palette.Red, 4);
        p.Circle(x, y, 26, Color.white);
        for (int i = 0; i < 12; i++)
        {
            // Marks are 30 degrees apart, starting at three o'clock. Every third one is larger,
            // which falls on 3, 6, 9 and 12.
            float a = i * MathF.Tau / 12;
            p.Circle(x + MathF.Cos(a) * 21, y + MathF.Sin(a) * 21, i % 3 == 0 ? 2.4f : 1.4f, Palette.Brown);
        }
        p.Line(x, y, x, y - 16, 3.5f, Palette.Brown);
        p.Line(x, y, x + 11, y + 4, 3.5f, Palette.Brown);
        p.Circle(x, y, 3.5f, Palette.Red);
    }

    /// <summary>
    /// The front is painted before the top, whose lip ends at 72 and so overlaps the front's start
    /// at 70 by 2, closing the joint.
    /// </summary>
    public static void Counter(Pen p)
    {
        // Front panel: vertical planks with seams, a brass rail and a dark kick board.
        const float front = 70;
        p.Rect(0, front, 540, 220 - front, Wood);
        for (int i = 0; i < 12; i++)
        {
            float x = i * 45;
            // Of each 45 wide step the seam takes 3 and the plank 39; the last 3 let the plain
            // wood below show as a thin edge beside the darker planks.
            p.Rect(x + 3, front, 39, 220 - front, i % 2 == 0 ? Wood : Wood.Darker(0.05f));
            p.Rect(x + 8, front, 6, 220 - front, WoodLight.WithAlpha(0.25f));
            p.Rect(x, front, 3, 220 - front, WoodDark);
        }
        p.Gradient(0, front, 540, 26, Palette.Brown.WithAlpha(0.5f), Palette.Brown.WithAlpha(0));
        p.Rect(0, 192, 540, 28, WoodDark);
        p.Rect(0, 192, 540, 4, Palette.Brown.WithAlpha(0.5f));
        p.Rect(0, 124, 540, 10, Gold.Darker(0.25f));
        p.Rect(0, 124, 540, 6, Gold);
        p.Rect(0, 125, 540, 1.5f, Color.white.WithAlpha(0.6f));
        // The top, seen from above: honey wood, darker toward the guests, with a rounded front lip.
        p.Gradient(0, 0, 540, 56, Color.Rgb(0xE39A57), WoodLight);
        for (int i = 0; i < 6; i++)
        {
            // i % 3 puts the grain at y 10, 24 and 38, and the second stroke is 8 lower, so all of
            // it stays above the lip at 54.
            float x = 20 + i * 84, y = 10 + (i % 3) * 14;
            p.Line(x, y, x + 56, y + 1, 1.6f, Wood.WithAlpha(0.45f));
            p.Line(x + 30, y + 8, x + 66, y + 8, 1.4f, Wood.WithAlpha(0.35f));
        }
        p.Rect(0, 0, 540, 3, Palette.Brown.WithAlpha(0.35f));
        // Three bands share the top at 54 and get shorter, 18, 14 and 9, so each leaves a strip of
        // the one below: dark wood from 63 to 68, brown from 68 to 72.
        p.Rect(0, 54, 540, 18, Palette.Brown);
        p.Rect(0, 54, 540, 14, WoodDark);
        p.Rect(0, 54, 540, 9, Wood.Lighter(0.1f));
        p.Rect(0, 55, 540, 2.5f, Color.white.WithAlpha(0.45f));
    }

    /// <summary>A speech bubble that keeps its corners and tail at any size; the tail points down to the guest.</summary>
    public static void OrderBubble(Pen p)
    {
        // Tail and corner radius have upper limits for large bubbles and shrink with small ones.
        // At 200 x 160 the tail is 18, r is 22 and the body 142 high; at 60 x 50 they are 8, 12.5
        // and 42. The inner shapes use r - 3, so the shorter side should be at least 12 to keep
        // that from going negative.
        float w = p.Width, h = p.Height, tail = Math.Min(18, h * 0.16f), r = Math.Min(22, Math.Min(w, h) * 0.25f);
        float body = h - tail;
        var edge = Palette.BrownSoft;
        p.RoundedRect(0, 4, w, body - 2, r, Palette.Brown.WithAlpha(0.18f));
        p.RoundedRect(0, 0, w, body, r, edge);
        p.Polygon(edge, V(w / 2 - tail - 3, body - 4), V(w / 2 + tail * 0.6f + 3, body - 4), V(w / 2 - tail * 0.2f, h));
        p.RoundedRect(3, 3, w - 6, body - 6, r - 3, Palette.CreamDark);
        p.RoundedRect(3, 3, w - 6, body - 10, r - 3, Color.white);
        // The fills of the tail start above the lower edge of the body fills, so they paint over
        // the outline there and bubble and tail read as one shape.
        p.Polygon(Palette.CreamDark, V(w / 2 - tail, body - 6), V(w / 2 + tail * 0.6f, body - 6), V(w / 2 - tail * 0.2f, h - 4.5f));
        p.Polygon(Color.white, V(w / 2 - tail + 2, body - 9), V(w / 2 + tail * 0.6f - 1, body - 9), V(w / 2 - tail * 0.2f, h - 9));
        p.RoundedRect(r * 0.6f + 4, 8, Math.Max(4, w * 0.35f), 5, 2.5f, Palette.Cream);
    }

    public static void Tray(Pen p)
    {
        Shadow(p, 120, 56, 112, 22);
        var plate = Color.Rgb(0xFDFBF7);
        p.Ellipse(120, 44, 114, 32, OutlineOf(Palette.Blue));
        p.Ellipse(120, 46, 110, 28, Palette.Blue.Darker(0.1f));
        p.Ellipse(120, 42, 110, 27, plate);
        p.Ellipse(120, 44, 84, 17, Palette.CreamDark);
        p.Ellipse(120, 42.5f, 82, 15, Palette.Cream);
        EllipseStroke(p, 120, 42, 100, 23, 2.5f, Palette.Blue.Lighter(0.25f), 0, 360, 40);
        EllipseStroke(p, 120, 42, 104, 25, 2.5f, Color.white, 200, 250, 8);
    }

    public static void Trash(Pen p)
    {
        var bin = Color.Rgb(0x7FA6B8);
        Shadow(p, 48, 90, 30, 5);
        Shape(p, [V(20, 30), V(76, 30), V(70, 88), V(26, 88)], bin, Stroke, shine: false);
        for (int i = 0; i < 3; i++)
        {
            float x = 36 + i * 12;
            // The ribs lean inward with the bin's sides: the left one moves 1.5 right on its way
            // down, the middle one stays upright, the right one moves 1.5 left.
            p.Line(x, 40, x - (i - 1) * 1.5f, 80, 4, bin.Darker(0.2f));
            p.Line(x - 1.5f, 40, x - 1.5f - (i - 1) * 1.5f, 78, 1.6f, Color.white.WithAlpha(0.4f));
        }
        Slab(p, 14, 20, 68, 12, 5, bin.Lighter(0.1f));
        Slab(p, 38, 10, 20, 10, 4, bin.Darker(0.1f), 3, shine: false);
    }

    public static void Pause(Pen p)
    {
        Disc(p, 48, 48, 40, Palette.Orange);
        Slab(p, 32, 30, 11, 36, 5, Color.white, 0, shine: false);
        Slab(p, 53, 30, 11, 36, 5, Color.white, 0, shine: false);
    }

    public static void Finish(Pen p)
    {
        Shadow(p, 48, 86, 38, 6);
        // The half ellipse is flat at y 66, and the base slab from 64 to 80 is drawn afterwards to
        // hide that edge. The four strokes at the end mirror each other about x 48, so change them
        // in pairs.
        Shape(p, Arc(48, 66, 32, 32, 180, 360, 20), Gold, Stroke, shine: false);
        p.Ellipse(36, 48, 7, 10, Shine);
        Slab(p, 10, 64, 76, 16, 6, Color.Rgb(0x5B6B7A));
        Disc(p, 48, 30, 6, Gold.Darker(0.1f), 3, shine: false);
        p.Rect(46, 34, 4, 3, OutlineOf(Gold));
        p.Line(14, 28, 6, 20, 3.5f, Palette.Orange);
        p.Line(82, 28, 90, 20, 3.5f, Palette.Orange);
        p.Line(20, 16, 18, 8, 3.5f, Palette.Orange);
        p.Line(76, 16, 78, 8, 3.5f, Palette.Orange);
    }
}
