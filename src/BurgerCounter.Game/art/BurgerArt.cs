/*
 * Draws the burger pieces, the drink cup and the round ingredient buttons, and registers them by
 * name. Register hands each drawing method to Add together with its box size. Piece maps food
 * numbers to the same methods, and Stack and FoodIcon reuse them through shifted or scaled pens.
 * Each method paints back to front in the coordinates of its own box, with y growing downwards, so
 * the order of the calls decides what covers what. The methods keep no state between calls and
 * share only constants and colours.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>
/// Burger pieces and the ingredient button icons. Every stacked piece shares one 120 x 48 box with its body
/// centred a little below the middle, so a single picture template fits them all and pieces 22 units apart
/// overlap like a real stack. Each ingredient has its own silhouette as well as its own colour.
/// </summary>
public static class BurgerArt
{
    /// <summary>
    /// The drawing methods use literal coordinates chosen for these sizes, so changing a constant
    /// here does not move any point inside the pictures.
    /// </summary>
    public const float PieceWidth = 120, PieceHeight = 48;
    public const float CupWidth = 72, CupHeight = 100;
    public const float IconSize = 96;

    public static readonly Color Bun = Color.Rgb(0xF2A94E);
    public static readonly Color BunCut = Color.Rgb(0xFCE2A4);
    public static readonly Color Sesame = Color.Rgb(0xFFF6DE);
    public static readonly Color TomatoSkin = Color.Rgb(0xE63E2E);
    public static readonly Color TomatoFlesh = Color.Rgb(0xF7664F);
    public static readonly Color TomatoSeed = Color.Rgb(0xFFE08A);
    public static readonly Color Patty = Color.Rgb(0x8C4A2A);
    public static readonly Color Pickle = Color.Rgb(0x6DAE3C);
    public static readonly Color PickleInner = Color.Rgb(0xC3E27F);
    public static readonly Color OnionSkin = Color.Rgb(0xA95FC2);
    public static readonly Color OnionFlesh = Color.Rgb(0xF8EEFA);
    public static readonly Color Lettuce = Color.Rgb(0x7ACB48);
    public static readonly Color LettuceLight = Color.Rgb(0xB8E77C);
    public static readonly Color Cheese = Color.Rgb(0xFFC93C);
    public static readonly Color CupRed = Palette.Red;
    public static readonly Color Lid = Color.Rgb(0xF3F1EE);

    /// <summary>Badge ring colours of the ingredient buttons, by food number 1 to 8.</summary>
    private static readonly Color[] BadgeTints =
    {
        Color.Rgb(0xFFC56B), Color.Rgb(0xFF8C78), Color.Rgb(0xC98A5E), Color.Rgb(0x9FD66B),
        Color.Rgb(0xD7A6E6), Color.Rgb(0xA7E07A), Color.Rgb(0xFFDD66), Color.Rgb(0x7EC4F0),
    };

    /// <summary>
    /// The key names are the contract with whoever looks the pictures up. Food 1 has two stacked
    /// pieces, 1_1 for the bottom bun and 1_2 for the top, while its button is the single Food/1.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        Add(r, "Burger/1_1", PieceWidth, PieceHeight, BottomBun);
        Add(r, "Burger/1_2", PieceWidth, PieceHeight, TopBun);
        Add(r, "Burger/2", PieceWidth, PieceHeight, Tomato);
        Add(r, "Burger/3", PieceWidth, PieceHeight, Meat);
        Add(r, "Burger/4", PieceWidth, PieceHeight, PickleSlices);
        Add(r, "Burger/5", PieceWidth, PieceHeight, Onion);
        Add(r, "Burger/6", PieceWidth, PieceHeight, LettuceLeaf);
        Add(r, "Burger/7", PieceWidth, PieceHeight, CheeseSlice);
        Add(r, "Burger/8", CupWidth, CupHeight, Coke);
        for (int n = 1; n <= 8; n++)
        {
            // The copy gives each lambda its own number. A for loop has one shared variable, so
            // capturing n directly would let a callback that runs after the loop see 9.
            int food = n;
            Add(r, $"Food/{food}", IconSize, IconSize, p => FoodIcon(p, food));
        }
    }

    /// <summary>Draws the stacked piece of a food number (1 is the bottom bun, 12 the top bun) in the piece box.</summary>
    public static void Piece(Pen p, int food)
    {
        // Numbers without a case, including 8 for the cup, draw nothing and raise no error. The
        // cup has a box of its own and is not a stacked piece.
        switch (food)
        {
            case 1: case 11: BottomBun(p); break;
            case 12: TopBun(p); break;
            case 2: Tomato(p); break;
            case 3: Meat(p); break;
            case 4: PickleSlices(p); break;
            case 5: Onion(p); break;
            case 6: LettuceLeaf(p); break;
            case 7: CheeseSlice(p); break;
        }
    }

    /// <summary>A whole burger: pieces bottom to top, the given distance apart, the bottom bun's box at (0, 0).</summary>
    public static void Stack(Pen p, float step, params int[] foods)
    {
        // A negative y offset moves upwards, so with a step of 22 the third piece sits at y -44.
        // Later pieces are painted over earlier ones, which is why foods must run from bottom to
        // top. An empty list draws nothing.
        for (int i = 0; i < foods.Length; i++) Piece(p.At(0, -step * i), foods[i]);
    }

    public static void BottomBun(Pen p)
    {
        // The body spans y 16 to 43. The cut face is painted over its top edge afterwards, and the
        // thin darker line at y 23 marks where the cut ends and the crust begins.
        Shape(p, RoundedBox(7, 16, 106, 27, 5, 13), Bun, Stroke, shine: false);
        p.RoundedRect(9, 16, 102, 8, 4, BunCut);
        p.RoundedRect(14, 17, 56, 2.6f, 1.3f, Color.white.WithAlpha(0.55f));
        p.RoundedRect(10, 23, 100, 2, 1, Bun.Darker(0.12f));
        p.RoundedRect(20, 35, 80, 2.4f, 1.2f, Bun.Darker(0.12f));
    }

    public static void TopBun(Pen p)
    {
        // Builds one closed outline from three arcs. The dome runs from (5, 36) over the top at y
        // 3 to (115, 36), then the right corner turns down to (108, 43) and the left one climbs
        // from (12, 43) back to (5, 36). The corner arcs start or end on a point the dome already
        // has, so [1..] and [..^1] drop those duplicates.
        var shape = Join(Join(Arc(60, 36, 55, 33, 180, 360, 28), Arc(108, 36, 7, 7, 0, 90, 5)[1..]), Arc(12, 36, 7, 7, 90, 180, 5)[..^1]);
        Shape(p, shape, Bun, Stroke, shine: false);
        p.RoundedRect(10, 36.5f, 100, 3, 1.5f, Bun.Darker(0.24f));
        TiltedEllipse(p, 36, 14, 13, 4.5f, -18, Shine);
        p.Circle(56, 8.5f, 2.5f, Shine);
        ReadOnlySpan<(float x, float y, float a)> seeds = [
            (34, 24, -30), (52, 14, 10), (70, 19, 35), (88, 27, -15), (60, 29, 60), (44, 33, 15), (80, 12, -40), (24, 32, 40), (96, 35, 25),
];
        // Each seed is drawn twice: a slightly larger dark copy one unit lower, then the light
        // seed on top, which leaves a thin shadow below it.
        foreach (var (x, y, a) in seeds)
        {
            TiltedEllipse(p, x, y + 1, 4.2f, 2.4f, a, Bun.Darker(0.3f));
            TiltedEllipse(p, x, y, 4, 2.2f, a, Sesame);
        }
    }

    public static void Tomato(Pen p)
    {
        // The slices overlap by 14 units, since the left one ends at x 67 and the right one starts
        // at x 53. The right slice is drawn second and so lies in front.
        TomatoSlice(p, 36, 23, 31, 12);
        TomatoSlice(p, 84, 26, 31, 12);
    }

    private static void TomatoSlice(Pen p, float cx, float cy, float rx, float ry)
    {
        // One ellipse outlines both the face and the thicker side below it. The face starts at cy
        // - ry and the side, shifted by 5, ends at cy + ry + 5, so the centre moves by 2.5 and the
        // radius grows by 2.5. With cy 23 and ry 12 that covers y 11 to 40, plus the stroke.
        p.Ellipse(cx, cy + 2.5f, rx + Stroke, ry + 2.5f + Stroke, OutlineOf(TomatoSkin));
        p.Ellipse(cx, cy + 5, rx, ry, TomatoSkin.Darker(0.25f));
        p.Ellipse(cx, cy, rx, ry, TomatoSkin);
        p.Ellipse(cx, cy, rx - 4, ry - 3, TomatoFlesh);
        var pulp = Color.Rgb(0xFF9C84);
        // Offsets are fractions of the radii, so the seed chambers follow the size of the slice.
        // With rx 31, the outer pair sits about 17 units either side of the centre.
        ReadOnlySpan<(float dx, float dy)> chambers = [(-0.56f, 0), (0.56f, 0), (-0.24f, -0.5f), (0.24f, -0.5f), (-0.24f, 0.5f), (0.24f, 0.5f)];
        foreach (var (dx, dy) in chambers)
        {
            float x = cx + dx * rx, y = cy + dy * ry;
            p.Ellipse(x, y, rx * 0.17f, ry * 0.3f, pulp);
            p.Ellipse(x, y, 1.6f, 1.2f, TomatoSeed);
        }
        p.Ellipse(cx, cy, rx * 0.12f, ry * 0.22f, TomatoFlesh.Lighter(0.3f));
        p.Ellipse(cx - rx * 0.35f, cy - ry * 0.7f, rx * 0.3f, 1.6f, Shine);
    }

    public static void Meat(Pen p)
    {
        // The outlines of the body and of all the bumps go down before any fill. Outlining each
        // bump as it is filled would leave dark arcs inside the patty.
        p.RoundedRect(6 - Stroke, 13 - Stroke, 108 + 2 * Stroke, 27 + 2 * Stroke, 13 + Stroke, OutlineOf(Patty));
        for (int i = 0; i < 9; i++) p.Circle(14 + i * 11.5f, 14 + (i % 2) * 1.5f, 4 + Stroke, OutlineOf(Patty));
        p.RoundedRect(6, 13, 108, 27, 13, Patty.Darker(0.25f));
        // This lighter layer is 22 high over a dark one of 27, so a 5 unit shaded strip stays
        // visible along the bottom.
        p.RoundedRect(6, 13, 108, 22, 11, Patty);
        // Must use the same positions as the outline loop above. The bumps run from x 14 to 106,
        // alternate between y 14 and 15.5, and rise about 3 units over the body's top edge at 13.
        for (int i = 0; i < 9; i++) p.Circle(14 + i * 11.5f, 14 + (i % 2) * 1.5f, 4, Patty);
        var crumb = Patty.Lighter(0.18f);
        ReadOnlySpan<(float x, float y)> dots = [(16, 30), (40, 33), (63, 31), (88, 33), (103, 29), (28, 22), (77, 21)];
        foreach (var (x, y) in dots) p.Ellipse(x, y, 2.6f, 1.6f, crumb);
        var mark = Color.Rgb(0x4A2210);
        for (int i = 0; i < 5; i++)
        {
            // The five grill marks start at x 22, 41, 60, 79 and 98, and each leans 9 units to the
            // right on its way down.
            float x = 22 + i * 19;
            Capsule(p, x, 18, x + 9, 30, 3.6f, mark);
        }
        p.RoundedRect(16, 14.5f, 58, 3, 1.5f, Color.white.WithAlpha(0.3f));
    }

    public static void PickleSlices(Pen p)
    {
        ReadOnlySpan<(float x, float y)> discs = [(20, 26), (46, 22), (73, 26), (100, 22)];
        foreach (var (x, y) in discs) PickleDisc(p, x, y);
    }

    private static void PickleDisc(Pen p, float cx, float cy)
    {
        const float rx = 15.5f, ry = 10.5f;
        var edge = OutlineOf(Pickle);
        var dark = Pickle.Darker(0.25f);
        // Small bumps that roughen the rim without thickening the outline.
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            // The bumps reach rx + 4.2, or 19.7 units, against 18.1 for the edge ellipse. With the
            // outer discs centred at x 20 and 100 this leaves only 0.3 units to the sides of the
            // 120 wide box, so larger bumps or discs would run over it.
            p.Circle(cx + MathF.Cos(a) * (rx + 2), cy + 1.5f + MathF.Sin(a) * (ry + 2), 2.2f, edge);
        }
        p.Ellipse(cx, cy + 1.5f, rx + 2.6f, ry + 2.6f, edge);
        p.Ellipse(cx, cy + 1.5f, rx, ry, dark);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            p.Circle(cx + MathF.Cos(a) * (rx - 0.5f), cy + 1.5f + MathF.Sin(a) * (ry - 0.5f), 1.4f, dark);
        }
        // The face is centred 1.5 units above the dark body and is less tall, so about 3.5 units
        // of dark rim show below it but only 0.5 above.
        p.Ellipse(cx, cy, rx - 1.2f, ry - 2, Pickle);
        p.Ellipse(cx, cy, rx * 0.64f, ry * 0.58f, PickleInner);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            p.Ellipse(cx + MathF.Cos(a) * rx * 0.38f, cy + MathF.Sin(a) * ry * 0.33f, 1.6f, 1.1f, Color.Rgb(0xF3F9D4));
        }
        p.Ellipse(cx - 5, cy - ry * 0.66f, 4.5f, 1.2f, Shine);
    }

    public static void Onion(Pen p)
    {
        ReadOnlySpan<(float x, float y)> rings = [(31, 26), (60, 23), (89, 26)];
        var edge = OutlineOf(OnionSkin);
        // All the dark outlines come first. The rings overlap, and in a single pass the outline of
        // a later ring would cut across the coloured band of the one before it.
        foreach (var (x, y) in rings) EllipseStroke(p, x, y + 1, 25, 11.5f, 10.5f, edge);
        foreach (var (x, y) in rings)
        {
            // A width of 7 over the 10.5 wide outline leaves 1.75 units of edge on both sides of
            // the band.
            EllipseStroke(p, x, y + 1, 25, 11.5f, 7, OnionSkin.Darker(0.15f));
            EllipseStroke(p, x, y, 25, 11.5f, 6.5f, OnionSkin);
            EllipseStroke(p, x, y - 0.3f, 23.3f, 10.2f, 3, OnionFlesh, n: 32);
            EllipseStroke(p, x, y, 25, 11.5f, 1.6f, Color.white.WithAlpha(0.55f), 200, 250, 6);
        }
    }

    public static void LettuceLeaf(Pen p)
    {
        // Two ruffled ribbons, a darker one behind, whose waves are out of step so the leaf reads as folded.
        const float k = MathF.Tau / 26;
        // Flattens the leaf towards its sides. It is 1 at x 60, still about 0.99 at x 31, and 0 at
        // x 2 and 118. The outline bands start at x 1 and end at 119, where the term under the
        // root is negative, so the clamp is what keeps the root from returning NaN.
        static float Ends(float x) => MathF.Sqrt(Math.Clamp(1 - MathF.Pow(MathF.Abs(x - 60) / 58, 6), 0, 1));
        var edge = OutlineOf(Lettuce);
        var back = Lettuce.Darker(0.25f);
        float BackTop(float x) => 24 + 2.5f * MathF.Sin(k * x + 2.2f) - 8 * Ends(x);
        float BackLow(float x) => 24 + 4.5f * MathF.Sin(k * x + 2.9f) + 12 * Ends(x);
        // One ruffle is 26 units long. Leaving out the waves, the front ribbon spans y 16 to 30.5
        // at the centre and the back one y 16 to 36, so the back ribbon shows mainly below the
        // front.
        float Top(float x) => 22.5f + 2.5f * MathF.Sin(k * x) - 6.5f * Ends(x);
        float Low(float x) => 23 + 4 * MathF.Sin(k * x + 0.9f) + 7.5f * Ends(x);
        Band(p, 1, 119, x => BackTop(x) - Stroke, x => BackLow(x) + Stroke, edge, 60);
        Band(p, 1, 119, x => Top(x) - Stroke, x => Low(x) + Stroke, edge, 60);
        Band(p, 2, 118, BackTop, BackLow, back, 60);
        Band(p, 2, 118, Top, Low, Lettuce.Darker(0.12f), 60);
        // The light fill stops up to 2.5 units short of the lower edge, so the darker band painted
        // just before remains as a rim.
        Band(p, 2.5f, 117.5f, Top, x => Low(x) - 2.5f * Ends(x), Lettuce, 60);
        Band(p, 7, 113, x => Top(x) + 0.8f, x => Top(x) + 3.6f * Ends(x), LettuceLight, 50);
        var vein = LettuceLight.WithAlpha(0.85f);
        for (int i = 0; i < 6; i++)
        {
            float x = 14 + i * 17;
            // Calls Top and Low for the vein's ends, at x and x + 5, so the veins stay inside the
            // leaf if the waves are changed.
            p.Line(x, Top(x) + 3, x + 5, Low(x + 5) - 3, 1.6f, vein);
        }
        for (int i = 0; i < 4; i++)
        {
            // Top is highest three quarters through a wave, at x 19.5, and again every 26 units.
            // Each highlight sits 6 units left of such a crest, so this step must stay equal to
            // the wave length.
            float x = 6.5f + i * 26 + 13;
            p.Ellipse(x - 6, Top(x - 6) + 1.6f, 3.6f, 1.1f, Shine);
        }
    }

    public static void CheeseSlice(Pen p)
    {
        // A square slice turned on the patty: its front corner hangs in the middle, the side corners droop.
        var edge = OutlineOf(Cheese);
        var dark = Cheese.Darker(0.18f);
        ReadOnlySpan<Vector2> front = [V(36, 21), V(84, 21), V(62, 42), V(58, 42)];
        ReadOnlySpan<Vector2> left = [V(5.5f, 17.5f), V(26, 21), V(8, 35)];
        ReadOnlySpan<Vector2> right = [V(94, 21), V(114.5f, 17.5f), V(112, 35)];
        // Every flap, drip and bar gets its outline before any fill, so the parts merge into one
        // slice without lines between them.
        p.Polygon(edge, Inflate(front, Stroke));
        p.Polygon(edge, Inflate(left, Stroke));
        p.Polygon(edge, Inflate(right, Stroke));
        Capsule(p, 28, 21, 28, 32, 6 + Stroke * 2, edge);
        Capsule(p, 95, 21, 95, 29, 5 + Stroke * 2, edge);
        p.RoundedRect(4 - Stroke, 13 - Stroke, 112 + 2 * Stroke, 10 + 2 * Stroke, 4 + Stroke, edge);
        p.Polygon(dark, front);
        p.Polygon(dark, left);
        p.Polygon(dark, right);
        // Each light face is shrunk and lifted a little, which leaves the dark colour showing
        // mostly along the lower edges as the slice's thickness.
        p.Polygon(Cheese, Shift(Inflate(front, -2), 0, -1.5f));
        p.Polygon(Cheese, Shift(Inflate(left, -1.5f), 0, -1));
        p.Polygon(Cheese, Shift(Inflate(right, -1.5f), 0, -1));
        Capsule(p, 28, 21, 28, 32, 6, dark);
        Capsule(p, 28, 21, 28, 30.5f, 4.4f, Cheese);
        Capsule(p, 95, 21, 95, 29, 5, dark);
        Capsule(p, 95, 21, 95, 27.8f, 3.6f, Cheese);
        // The bar is painted after the flaps and drips because it covers their upper ends, which
        // reach up under it to about y 21.
        p.RoundedRect(4, 13, 112, 10, 4, dark);
        p.RoundedRect(4, 13, 112, 7.5f, 4, Cheese);
        ReadOnlySpan<(float x, float y, float r)> holes = [(18, 17, 2.4f), (52, 16.5f, 2.8f), (101, 16.5f, 2.2f), (76, 17.5f, 1.6f), (61, 30, 2.6f)];
        foreach (var (x, y, r) in holes)
        {
            p.Ellipse(x, y, r * 1.3f, r * 0.8f, dark);
            p.Ellipse(x, y + r * 0.25f, r * 0.9f, r * 0.45f, Cheese.Darker(0.1f));
        }
        p.RoundedRect(10, 14, 36, 2.2f, 1.1f, Color.white.WithAlpha(0.6f));
        p.Ellipse(27, 29, 1.1f, 1.6f, Color.white.WithAlpha(0.5f));
        p.Polygon(Color.white.WithAlpha(0.35f), V(44, 22), V(52, 22), V(57, 33));
    }

    public static void Coke(Pen p)
    {
        ReadOnlySpan<Vector2> cup = [V(9, 30), V(63, 30), V(56.5f, 92), V(53, 95.5f), V(19, 95.5f), V(15.5f, 92)];
        var strawEdge = OutlineOf(CupRed);
        // The straw is drawn before the cup and lid so that they hide its foot.
        Capsule(p, 42, 24, 52, 8, 6 + Stroke * 2, strawEdge);
        Capsule(p, 42, 24, 52, 8, 6, Color.white);
        for (int i = 0; i < 4; i++)
        {
            float t = 0.12f + i * 0.24f;
            // Walks along the straw's own line from (42, 24) to (52, 8), so moving the straw means
            // changing these numbers too. For t 0.36 the stripe is centred at (45.6, 18.24).
            float x = 42 + 10 * t, y = 24 - 16 * t;
            p.Line(x - 3, y - 1.6f, x + 3, y + 1.6f, 3.5f, CupRed);
        }
        Shape(p, cup, CupRed, Stroke, shine: false);
        // A white wave band across the cup, kept inside its slanted sides.
        Band(p, 13.5f, 58.5f, x => 56 - 4 * MathF.Sin((x - 13) / 45 * MathF.Tau), x => 67 - 4 * MathF.Sin((x - 20) / 45 * MathF.Tau), Color.white, 30);
        // Its upper edge repeats the white band's lower formula. The two must change together, or
        // a gap or overlap appears.
        Band(p, 14, 58, x => 67 - 4 * MathF.Sin((x - 20) / 45 * MathF.Tau), x => 69.5f - 4 * MathF.Sin((x - 20) / 45 * MathF.Tau), Color.Rgb(0xFFC9BF), 30);
        p.Circle(48, 80, 2.2f, Color.white.WithAlpha(0.4f));
        p.Circle(43, 87, 1.5f, Color.white.WithAlpha(0.4f));
        Capsule(p, 20, 38, 22, 86, 4, Color.white.WithAlpha(0.35f));
        Slab(p, 4, 24, 64, 9, 4.5f, Lid, Stroke, shine: false);
        p.Ellipse(36, 24, 24, 5, Lid.Darker(0.06f));
        p.Ellipse(36, 23, 20, 3.2f, Color.white);
    }

    public static void FoodIcon(Pen p, int food)
    {
        // Clamping affects only the tint. The switch below uses the raw number, so 0 or 9 gives a
        // badge with no food on it, and 12 gives a top bun on the eighth tint.
        var tint = BadgeTints[Math.Clamp(food, 1, 8) - 1];
        p.Circle(48, 51, 45, Palette.Brown.WithAlpha(0.22f));
        p.Circle(48, 48, 45, OutlineOf(tint));
        p.Circle(48, 48, 42, tint);
        p.Circle(48, 47, 36, Palette.White);
        p.Circle(48, 49, 31, Palette.CreamDark);
        p.Circle(48, 50, 29, Palette.Cream);
        p.Ring(48, 48, 39, 41.5f, 200, 250, Color.white.WithAlpha(0.6f));
        switch (food)
        {
            case 1:
                // Each x offset is the centre, 48, minus half the scaled width: 120 x 0.64 / 2 =
                // 38.4 here, 72 x 0.66 / 2 = about 23.8 for the cup and 120 x 0.7 / 2 = 42 for the
                // others. A new scale needs a new offset.
                BottomBun(p.At(48 - 38.4f, 34, 0.64f));
                TopBun(p.At(48 - 38.4f, 14, 0.64f));
                break;
            case 8:
                Coke(p.At(48 - 23.8f, 16, 0.66f));
                break;
            default:
                Piece(p.At(48 - 42, 29, 0.7f), food);
                break;
        }
    }
}
