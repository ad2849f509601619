using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>
/// The food marks: one plain shape per food number, dark with a white rim, so that pieces and buttons can be
/// matched by shape as well as by colour (bun a dome, tomato a disc, meat a square, pickle a hexagon, onion a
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
            case 4: return Arc(16, 16, 12, 12, 0, 300, 5);
            case 3: return new[] { V(5.5f, 5.5f), V(26.5f, 5.5f), V(26.5f, 26.5f), V(5.5f, 26.5f) };
            case 6: return new[] { V(16, 3.5f), V(28.5f, 16), V(16, 28.5f), V(3.5f, 16) };
            case 7: return new[] { V(16, 7), V(26.5f, 25.5f), V(5.5f, 25.5f) };
            default: return new[] { V(7, 6), V(25, 6), V(22, 28), V(10, 28) };
        }
    }
}
