/*
 * Paints the shop's product pictures and registers each under "Shop/" plus its key. Register walks
 * one table that maps a picture name to a painting routine, lays a glow behind each picture and
 * then runs that routine. The routines work in 160-unit coordinates and build on shared helpers
 * such as Gems, Tickets, Icon, Sack and Chest, which place finer drawings from the other art
 * classes. Nothing is clipped or sorted, so the order of calls decides what covers what: shadow
 * first, then things behind, then the front.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>
/// Shop product pictures, 160 x 160, at "Shop/" + the picture name of the shop table (data/README.md lists
/// them), plus a few generic names. Bigger products show bigger piles, so sizes compare at a glance.
/// </summary>
public static class ShopArt
{
    public const float Size = 160;

    /// <summary>
    /// The key becomes the resource path, so renaming one changes what callers must ask for.
    /// Several keys share a drawing, such as Item_1 and Item_Gold. The indexer form lets a repeated
    /// key silently replace the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Action<Pen>> Pictures = new()
    {
        ["Pack_Starter"] = StarterPack,
        ["Pack_NoAds"] = NoAds,
        ["Pack_Booster"] = BoosterPack,
        ["Pack_Chef"] = ChefPack,
        ["Pack_Daily"] = DailyDeal,
        ["Dia_S"] = p => Gems(p, 1),
        ["Dia_M"] = p => Gems(p, 3),
        ["Dia_L"] = p => Gems(p, 6),
        ["Dia_XL"] = p => GemSack(p),
        ["Dia_XXL"] = p => Chest(p, gems: true),
        ["Dia_Ad"] = p => WithAd(p, q => Gems(q, 1)),
        ["Ticket"] = p => Tickets(p, 1),
        ["Ticket_M"] = p => Tickets(p, 3),
        ["Ticket_L"] = p => Tickets(p, 5),
        ["Ticket_Gold"] = p => { Tickets(p, 1); IconArt.Coin(p, 122, 122, 22); },
        ["Ticket_Ad"] = p => WithAd(p, q => Tickets(q, 1)),
        ["Gold_S"] = p => Coins(p, 3),
        ["Gold_M"] = p => Coins(p, 7),
        ["Gold_L"] = p => GoldSack(p),
        ["Gold_Ad"] = p => WithAd(p, q => Coins(q, 3)),
        ["Item_Gold"] = p => Booster(p, "Item/CI_1"),
        ["Item_Time"] = p => Booster(p, "Item/CI_2"),
        ["Item_Patience"] = p => Booster(p, "Item/CI_3"),
        ["Item_Gold_Set"] = p => BoosterSet(p, 1),
        ["Item_Time_Set"] = p => BoosterSet(p, 2),
        ["Item_Patience_Set"] = p => BoosterSet(p, 3),
        ["Item_Ad"] = p => WithAd(p, q => Booster(q, "Item/CI_2")),
        ["Item_Box"] = BoosterBox,
        ["Pack_Big"] = p => Chest(p, gems: false),
        ["NoAds"] = NoAds,
        ["Item_1"] = p => Booster(p, "Item/CI_1"),
        ["Item_2"] = p => Booster(p, "Item/CI_2"),
        ["Item_3"] = p => Booster(p, "Item/CI_3"),
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Pictures; above it, the
    /// table would still be null here.
    /// </summary>
    public static readonly string[] Names = Pictures.Keys.ToArray();

    public static void Register(ResourceRegistry r)
    {
        foreach (var (name, draw) in Pictures)
        {
            var paint = draw;
            Add(r, "Shop/" + name, Size, Size, p =>
            {
                Glow(p);
                paint(p);
            });
        }
    }

    /// <summary>
    /// Four discs of radius 72, 60, 48 and 36 overlap, so the centre gets four faint layers and the
    /// rim only one, which gives a soft falloff without a gradient.
    /// </summary>
    private static void Glow(Pen p)
    {
        for (int i = 0; i < 4; i++) p.Circle(80, 80, 72 - i * 12, Color.Rgb(0xFFF3C4).WithAlpha(0.22f));
    }

    /// <summary>
    /// Layouts exist for 1 and 3 gems; any other count gets the six-gem pile. The back rows come
    /// last in each list, so the upper gems overlap the lower ones.
    /// </summary>
    private static void Gems(Pen p, int n)
    {
        ReadOnlySpan<(float x, float y, float r)> spots = n switch
        {
            1 => [(80f, 82f, 46f)],
            3 => [(52f, 96f, 30f), (108f, 96f, 30f), (80f, 66f, 34f)],
            _ => [(36f, 110f, 24f), (80f, 112f, 26f), (124f, 110f, 24f), (56f, 76f, 26f), (104f, 76f, 26f), (80f, 44f, 28f)],
        };
        Shadow(p, 80, 140, 58, 9);
        foreach (var (x, y, r) in spots) IconArt.Diamond(p, x, y, r);
        if (n > 1) Sparkle(p, 138, 36, 12, Color.white);
    }

    /// <summary>
    /// The count picks a layout, not a number of coins: up to 3 draws three loose coins, and
    /// anything above draws the same two stacks, 13 coins in all.
    /// </summary>
    private static void Coins(Pen p, int n)
    {
        Shadow(p, 80, 140, 60, 9);
        if (n <= 3)
        {
            IconArt.Coin(p, 56, 98, 30);
            IconArt.Coin(p, 104, 98, 30);
            IconArt.Coin(p, 80, 66, 34);
            return;
        }
        // Two short stacks and a coin leaning in front.
        for (int i = 0; i < 4; i++) CoinEdge(p, 48, 122 - i * 12, 28);
        // Stacks are painted from the bottom up, 12 units apart, so each coin covers the one
        // below. The right one runs from y 122 to 62, and its face-on coin at 52 closes the top.
        for (int i = 0; i < 6; i++) CoinEdge(p, 106, 122 - i * 12, 28);
        IconArt.Coin(p, 48, 76, 28);
        IconArt.Coin(p, 106, 52, 28);
        IconArt.Coin(p, 80, 112, 30);
    }

    /// <summary>A coin seen edge-on, for stacks.</summary>
    private static void CoinEdge(Pen p, float cx, float cy, float r)
    {
        var g = IconArt.Gold;
        p.Ellipse(cx, cy + 3, r + 2.5f, 9.5f, OutlineOf(g));
        p.Ellipse(cx, cy + 3, r, 7, g.Darker(0.25f));
        p.Ellipse(cx, cy, r, 7, g);
        p.Ellipse(cx, cy, r * 0.7f, 4.5f, g.Darker(0.12f));
    }

    /// <summary>
    /// Fans out at most five tickets, the first at the back on the upper right and the last in
    /// front on the lower left. A lone ticket is drawn larger, 116 x 64 instead of 100 x 56.
    /// </summary>
    private static void Tickets(Pen p, int n)
    {
        Shadow(p, 80, 136, 60, 8);
        int shown = Math.Min(n, 5);
        float step = shown == 1 ? 0 : 10;
        for (int i = 0; i < shown; i++)
        {
            float dx = (shown - 1 - i) * step, dy = -(shown - 1 - i) * step;
            var c = i % 2 == 0 ? IconArt.TicketOrange : IconArt.TicketOrange.Lighter(0.15f);
            float w = shown == 1 ? 116 : 100, h = shown == 1 ? 64 : 56;
            // The last term in x and y shifts the fan back by half its spread to keep it centred
            // on (80, 94). With three tickets the left edges fall at 40, 30 and 20 and the tops at
            // 56, 66 and 76.
            IconArt.Ticket(p, 80 - w / 2 + dx - (shown - 1) * step / 2, 94 - h / 2 + dy + (shown - 1) * step / 2, w, h, c);
        }
    }

    private static void Booster(Pen p, string path)
    {
        Shadow(p, 80, 140, 50, 8);
        Icon(p, path, 20, 18, 120);
    }

    private static void BoosterSet(Pen p, int item)
    {
        Shadow(p, 80, 140, 54, 8);
        Icon(p, $"Item/CI_{item}", 16, 12, 124);
        Sparkle(p, 26, 30, 11, Color.white);
    }

    /// <summary>A booster icon at a place and size.</summary>
    private static void Icon(Pen p, string path, float x, float y, float size)
    {
        // The icon is drawn in its own units, and the scale turns those into the wanted size. At
        // multiplies with the scale already on the pen, so this also works inside WithAd.
        var q = p.At(x, y, size / IconArt.Size);
        // The path only selects a drawing here and loads nothing; an unknown path gets the
        // KeepGuests icon.
        switch (path)
        {
            case "Item/CI_1": IconArt.DoubleGold(q); break;
            case "Item/CI_2": IconArt.MoreTime(q); break;
            default: IconArt.KeepGuests(q); break;
        }
    }

    /// <summary>
    /// Shrinks the product to 90 percent, filling x 4 to 148 and y 2 to 146, then puts the
    /// television over its lower right corner. The television uses the outer pen, so it keeps its
    /// size whatever the product is.
    /// </summary>
    private static void WithAd(Pen p, Action<Pen> inner)
    {
        inner(p.At(4, 2, 0.9f));
        MenuIconArt.Tv(p, 120, 118, 0.5f);
    }

    /// <summary>
    /// Both outline shapes go down before either fill, so no dark line crosses where neck and body
    /// meet. The neck's four points appear twice and must be changed together.
    /// </summary>
    private static void Sack(Pen p, Color cloth)
    {
        var edge = OutlineOf(cloth);
        p.Ellipse(80, 104, 58 + Stroke, 46 + Stroke, edge);
        p.Polygon(edge, Inflate([V(56, 44), V(104, 44), V(116, 70), V(44, 70)], Stroke));
        p.Ellipse(80, 104, 58, 46, cloth.Darker(0.18f));
        p.Polygon(cloth, V(56, 44), V(104, 44), V(116, 70), V(44, 70));
        // Smaller and 4 units higher than the darker body beneath, so a shaded rim remains, widest
        // at the bottom.
        p.Ellipse(80, 100, 54, 40, cloth);
        p.Ellipse(58, 84, 14, 10, Shine);
        Slab(p, 56, 54, 48, 10, 5, Palette.Red, 2.5f, shine: false);
    }

    /// <summary>
    /// The first three coins are painted before the sack, so its neck hides their lower parts and
    /// they seem to stick out; the later ones lie on and beside it. GemSack uses the same order.
    /// </summary>
    private static void GoldSack(Pen p)
    {
        Shadow(p, 80, 148, 60, 8);
        IconArt.Coin(p, 66, 36, 18);
        IconArt.Coin(p, 94, 32, 18);
        IconArt.Coin(p, 80, 46, 18);
        Sack(p, Color.Rgb(0xD9A066));
        IconArt.Coin(p, 80, 106, 24);
        IconArt.Coin(p, 30, 136, 16);
        IconArt.Coin(p, 132, 138, 14);
    }

    private static void GemSack(Pen p)
    {
        Shadow(p, 80, 148, 60, 8);
        IconArt.Diamond(p, 64, 36, 18);
        IconArt.Diamond(p, 96, 34, 18);
        IconArt.Diamond(p, 80, 46, 18);
        Sack(p, Color.Rgb(0xA58BD9));
        IconArt.Diamond(p, 80, 104, 26);
        IconArt.Diamond(p, 28, 134, 14);
        IconArt.Diamond(p, 134, 136, 13);
    }

    /// <summary>
    /// The flag chooses the treasure: diamonds with two coins, or coins with one diamond and a gift
    /// box.
    /// </summary>
    private static void Chest(Pen p, bool gems)
    {
        var wood = Color.Rgb(0xB56A35);
        var band = IconArt.Gold;
        Shadow(p, 80, 146, 66, 9);
        // The open lid stands behind the treasure.
        Shape(p, [V(24, 40), V(136, 40), V(132, 74), V(28, 74)], wood.Darker(0.15f), Stroke, shine: false);
        p.Rect(30, 48, 100, 6, band.Darker(0.2f));
        if (gems)
        {
            IconArt.Diamond(p, 50, 76, 22);
            IconArt.Diamond(p, 110, 76, 22);
            IconArt.Diamond(p, 80, 66, 26);
            IconArt.Coin(p, 64, 90, 16);
            IconArt.Coin(p, 98, 92, 16);
        }
        else
        {
            IconArt.Coin(p, 50, 80, 20);
            IconArt.Coin(p, 110, 80, 20);
            IconArt.Diamond(p, 80, 68, 24);
            MenuIconArt.Gift(p, 80, 92, 0.35f, Palette.Blue, Palette.Yellow);
        }
        // The front wall starts at y 86 and must follow the treasure, whose lower part it hides: a
        // coin at y 80 with radius 20 reaches down to 100.
        Slab(p, 18, 86, 124, 54, 10, wood, Stroke);
        p.Rect(18, 96, 124, 8, band);
        p.Rect(38, 86, 10, 54, band.Darker(0.1f));
        p.Rect(112, 86, 10, 54, band.Darker(0.1f));
        Slab(p, 70, 96, 20, 24, 5, band, 3, shine: false);
        p.Circle(80, 106, 3.5f, Palette.Brown);
        Sparkle(p, 142, 32, 12, Color.white);
        Sparkle(p, 22, 58, 9, Color.white);
    }

    private static void StarterPack(Pen p)
    {
        Shadow(p, 80, 146, 62, 9);
        MenuIconArt.Gift(p, 80, 96, 1.5f, Palette.Red, Palette.Yellow);
        BurgerArt.Stack(p.At(44, 42, 0.6f), 20, 1, 3, 6, 12);
        Sparkle(p, 134, 30, 12, Color.white);
        Sparkle(p, 26, 52, 9, Color.white);
    }

    private static void NoAds(Pen p)
    {
        Shadow(p, 80, 146, 56, 8);
        MenuIconArt.Tv(p, 80, 86, 1.3f);
        p.Ring(80, 84, 44, 54, 0, 360, Palette.Red);
        var a = MathF.PI / 4;
        // The bar's half-length of 46 lies between the ring's inner radius 44 and outer radius 54,
        // so its ends merge into the ring. Each offset is about 32.5, giving a diagonal from upper
        // left to lower right.
        float dx = MathF.Cos(a) * 46, dy = MathF.Sin(a) * 46;
        p.Line(80 - dx, 84 - dy, 80 + dx, 84 + dy, 10, Palette.Red);
    }

    private static void BoosterPack(Pen p)
    {
        Shadow(p, 80, 146, 62, 9);
        Icon(p, "Item/CI_1", 4, 18, 72);
        Icon(p, "Item/CI_2", 44, 4, 72);
        Icon(p, "Item/CI_3", 84, 18, 72);
        // Painted after the icons so that the box front covers the bottom of the outer two, which
        // reach y 90 while the box begins at 84.
        Slab(p, 20, 84, 120, 58, 10, Color.Rgb(0x7C6CE0), Stroke);
        p.Rect(20, 100, 120, 8, Palette.Yellow);
        StarFill(p, 80, 116, 18, 8, Color.white.WithAlpha(0.9f));
        IconArt.Ticket(p, 96, 118, 52, 30, IconArt.TicketOrange);
    }

    private static void ChefPack(Pen p)
    {
        Shadow(p, 80, 148, 66, 9);
        Chest(p.At(8, 18, 0.9f), gems: true);
        // A chef's hat: puffs over a band.
        var hat = Color.white;
        var edge = OutlineOf(Palette.Cream);
        ReadOnlySpan<(float, float, float)> puffs = [(62f, 30f, 15f), (80f, 23f, 18f), (98f, 30f, 15f)];
        // All enlarged puffs and the enlarged band come before the white fills, so the outline
        // follows the hat's outer edge and not each separate puff.
        foreach (var (x, y, r) in puffs) p.Circle(x, y, r + 3, edge);
        p.RoundedRect(57, 30, 46, 22, 5, edge);
        foreach (var (x, y, r) in puffs) p.Circle(x, y, r, hat);
        p.RoundedRect(60, 32, 40, 18, 4, hat);
        p.Rect(60, 42, 40, 8, Palette.CreamDark);
    }

    private static void DailyDeal(Pen p)
    {
        Shadow(p, 80, 146, 60, 8);
        // The calendar page is laid out in its own smaller units; its left edge at 12 lands on 8 +
        // 12 * 1.25 = 23. The diamond and ticket below use the unscaled pen.
        var q = p.At(8, 14, 1.25f);
        q.RoundedRect(12 - Stroke, 18 - Stroke, 72 + 2 * Stroke, 66 + 2 * Stroke, 10 + Stroke, OutlineOf(Color.white));
        q.RoundedRect(12, 18, 72, 66, 10, Color.white);
        q.RoundedRect(12, 18, 72, 22, 10, Palette.Red);
        // Squares off the lower corners of the rounded red header, so it meets the white page in a
        // straight line.
        q.Rect(12, 30, 72, 10, Palette.Red);
        Capsule(q, 32, 12, 32, 24, 6, Palette.GreyDark);
        Capsule(q, 64, 12, 64, 24, 6, Palette.GreyDark);
        q.Text("1", 48, 62, 34, Palette.Red);
        IconArt.Diamond(p, 128, 116, 20);
        IconArt.Ticket(p, 96, 124, 40, 24, IconArt.TicketOrange);
    }

    private static void BoosterBox(Pen p)
    {
        Shadow(p, 80, 146, 62, 9);
        Icon(p, "Item/CI_1", 10, 26, 60);
        Icon(p, "Item/CI_2", 50, 12, 60);
        Icon(p, "Item/CI_3", 90, 26, 60);
        // The gift box comes last to stand in front of the three icons.
        MenuIconArt.Gift(p, 80, 108, 1.1f, Color.Rgb(0x3FB39A), Palette.Yellow);
    }
}
