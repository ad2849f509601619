using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>
/// The food marks: one plain shape per food number, dark with a white rim, so that pieces and buttons can be
/// matched by shape as well as by colour (bun a dome, tomato a disc, meat a square, pickle a cross, onion a
/// ring, lettuce a diamond, cheese a triangle, the drink a cup).
/// </summary>
public static class MarkArt
{
    public const float Size = 32;
    private const float Rim = 3;

    public static void Register(ResourceRegistry r)
    {
        for (int n = 1; n <= 8; n++)
        {
            int food = n;
            Add(r, Path(food), Size, Size, p => Mark(p, food));
        }
    }

    public static string Path(int food) => $"Mark/{food}";

    public static void Mark(Pen p, int food)
    {
        const float c = Size / 2;
        if (food == 5)
        {
            p.Ring(c, c, 4.5f, 14.5f, 0, 360, Color.white);
            p.Ring(c, c, 6.5f, 12, 0, 360, Palette.Ink);
            return;
        }
        if (food == 2)
        {
            p.Circle(c, c, 14, Color.white);
            p.Circle(c, c, 14 - Rim, Palette.Ink);
            return;
        }
        if (food == 4)
        {
            // Two bars, each convex: a cross stands apart from the disc even at the size of an order's piece.
            Span<Vector2> across = stackalloc Vector2[] { V(4, 11.5f), V(28, 11.5f), V(28, 20.5f), V(4, 20.5f) };
            Span<Vector2> down = stackalloc Vector2[] { V(11.5f, 4), V(20.5f, 4), V(20.5f, 28), V(11.5f, 28) };
            p.Polygon(Color.white, Inflate(across, Rim));
            p.Polygon(Color.white, Inflate(down, Rim));
            p.Polygon(Palette.Ink, across);
            p.Polygon(Palette.Ink, down);
            return;
        }
        var shape = Outline(food);
        p.Polygon(Color.white, Inflate(shape, Rim));
        p.Polygon(Palette.Ink, shape);
    }

    /// <summary>The convex outline of a mark (y down, inside the 32 x 32 box with room for the rim).</summary>
    private static Span<Vector2> Outline(int food)
    {
        switch (food)
        {
            case 1: return Arc(16, 22, 12, 13, 180, 360, 16);
            case 3: return new[] { V(5.5f, 5.5f), V(26.5f, 5.5f), V(26.5f, 26.5f), V(5.5f, 26.5f) };
            case 6: return new[] { V(16, 3.5f), V(28.5f, 16), V(16, 28.5f), V(3.5f, 16) };
            case 7: return new[] { V(16, 7), V(26.5f, 25.5f), V(5.5f, 25.5f) };
            default: return new[] { V(7, 6), V(25, 6), V(22, 28), V(10, 28) };
        }
    }
}
