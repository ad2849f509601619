/*
 * Draws the five combo badges, the full-screen fever backdrop and the two start banners, and
 * registers them under Combo/ and Game/ names. Badge builds its picture from the level alone: the
 * number picks the colour, the burst size and the count of small stars, and from level 3 it first
 * calls Flames to paint fire behind the disc. The other pictures take no parameters. Every method
 * paints back to front in its own box and keeps nothing between calls, so repeated calls paint the
 * same picture.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>Combo badges that grow hotter with the chain, the fever backdrop and the ready/go banners.</summary>
public static class ComboArt
{
    public const float BadgeSize = 220;

    private static readonly Color[] LevelColors =
    {
        Color.Rgb(0x4FB6F0), Color.Rgb(0x5CC85A), Color.Rgb(0xFFC233), Color.Rgb(0xFF8A2E), Color.Rgb(0xF0443A),
    };

    public static void Register(ResourceRegistry r)
    {
        for (int n = 1; n <= 5; n++)
        {
            // A separate copy per pass, because the lambdas would otherwise share n and could see
            // 6 once the loop has ended.
            int level = n;
            Add(r, $"Combo/Combo{level}", BadgeSize, BadgeSize, p => Badge(p, level));
        }
        Add(r, "Game/FeverBack", 540, 960, FeverBack);
        Add(r, "Game/Ready", 440, 160, Ready);
        Add(r, "Game/Go", 440, 200, Go);
    }

    private static void Badge(Pen p, int level)
    {
        // The level must be 1 to 5, as any other value throws here. A sixth badge needs both a new
        // colour and a longer loop in Register.
        var c = LevelColors[level - 1];
        float cx = 110, cy = 116;
        if (level >= 3) Flames(p, cx, cy, level);
        // The burst grows from 63 units at level 1 to 75 at level 5, while the disc stays at 50.
        // The stars further down are placed from this radius and move out with it.
        float outer = 60 + level * 3;
        StarFill(p, cx, cy + 3, outer + 5, outer * 0.8f + 5, Palette.Brown.WithAlpha(0.25f), 14, -90);
        StarFill(p, cx, cy, outer + 4, outer * 0.8f + 4, OutlineOf(c), 14, -90);
        StarFill(p, cx, cy, outer, outer * 0.8f, c.Lighter(0.2f), 14, -90);
        Disc(p, cx, cy, 50, c, 4);
        p.Ring(cx, cy, 42, 46, 0, 360, c.Lighter(0.35f));
        p.Ellipse(cx - 14, cy - 30, 22, 9, Shine);
        Label(p, $"x{level}", cx, cy + 2, 58, Color.white, OutlineOf(c), 4);
        // Ribbon with folded ends.
        var ribbon = level == 5 ? Palette.Red : Palette.Brown.Lighter(0.1f);
        float ry = 180;
        // The tails mirror each other about x 110 and come before the ribbon, which covers their
        // inner 6 units so they look folded behind it.
        p.Polygon(ribbon.Darker(0.3f), V(22, ry - 6), V(44, ry - 10), V(44, ry + 22), V(22, ry + 26), V(32, ry + 10));
        p.Polygon(ribbon.Darker(0.3f), V(198, ry - 6), V(176, ry - 10), V(176, ry + 22), V(198, ry + 26), V(188, ry + 10));
        Slab(p, 38, ry - 14, 144, 32, 8, ribbon, 3, shine: false);
        p.Text("COMBO", 110, ry + 1, 24, Color.white);
        for (int i = 0; i < level; i++)
        {
            // Spreads the stars over 120 degrees across the top: -150, -90 and -30 for level 3.
            // Math.Max avoids dividing by zero at level 1, whose single star the next line puts at
            // the top.
            float a = (-150 + i * (120f / Math.Max(1, level - 1))) * MathF.PI / 180;
            if (level == 1) a = -MathF.PI / 2;
            Star(p, cx + MathF.Cos(a) * (outer + 12), cy + MathF.Sin(a) * (outer + 12) + 6, 11, 5, Palette.Yellow, 2.5f);
        }
        if (level >= 4)
        {
            Sparkle(p, 24, 40, 12, Color.white);
            Sparkle(p, 196, 56, 10, Color.white);
        }
    }

    private static void Flames(Pen p, float cx, float cy, int level)
    {
        // Level 3 gets 5 flames over 116 degrees and level 5 gets 9 over 160, centred on straight
        // up.
        int n = level * 2 - 1;
        float spread = 50 + level * 22;
        ReadOnlySpan<(Color c, float len, float r)> passes = [
            (OutlineOf(Palette.Red), 0, 21), (Palette.Red, -5, 17), (Palette.Orange, -14, 13), (Palette.Yellow, -26, 8),
];
        // Each colour is finished for all flames before the next begins, so neighbours merge into
        // one fire. Later passes are shorter and narrower, leaving the earlier colours as rims.
        foreach (var (c, dl, r) in passes)
        {
            for (int i = 0; i < n; i++)
            {
                float t = n == 1 ? 0.5f : (float)i / (n - 1);
                float ang = (-90 - spread / 2 + spread * t) * MathF.PI / 180;
                // The middle flame is the longest and the outermost are 17 units shorter. At level
                // 3 the first pass gives 105 in the middle and 88 at the ends.
                float len = 96 + level * 3 - MathF.Abs(t - 0.5f) * 34 + dl;
                float bx = cx + MathF.Cos(ang) * 58, by = cy + MathF.Sin(ang) * 58;
                float tx = cx + MathF.Cos(ang) * len, ty = cy + MathF.Sin(ang) * len;
                // This is the flame's direction turned by 90 degrees. It makes the base of the
                // triangle as wide as the circle, so the two join into a teardrop.
                float nx = -MathF.Sin(ang), ny = MathF.Cos(ang);
                p.Circle(bx, by, r, c);
                p.Polygon(c, V(bx + nx * r, by + ny * r), V(tx, ty), V(bx - nx * r, by - ny * r));
            }
        }
    }

    public static void FeverBack(Pen p)
    {
        float cx = 270, cy = 430;
        var box = new Rect(0, 0, 540, 960);
        var a = Color.Rgb(0xFFAA3A).WithAlpha(0.5f);
        var b = Color.Rgb(0xFF6A9A).WithAlpha(0.36f);
        p.Rect(0, 0, 540, 960, Color.Rgb(0xFFE9A8).WithAlpha(0.28f));
        const int rays = 20;
        for (int i = 0; i < rays; i++)
        {
            // Each of the 20 rays fills 9 of its 18 degrees, leaving equal gaps. The length of
            // 1400 is far beyond the most distant corner, about 595 away, so clipping to the box
            // decides where a ray ends.
            float a0 = (i * 360f / rays) * MathF.PI / 180, a1 = ((i + 0.5f) * 360f / rays) * MathF.PI / 180;
            ReadOnlySpan<Vector2> tri = [V(cx, cy), V(cx + MathF.Cos(a0) * 1400, cy + MathF.Sin(a0) * 1400), V(cx + MathF.Cos(a1) * 1400, cy + MathF.Sin(a1) * 1400)];
            var clipped = ClipToRect(tri, box);
            // Fewer than three points cannot form an area, so such a result is skipped.
            if (clipped.Length >= 3) p.Polygon(i % 2 == 0 ? a : b, clipped);
        }
        // The faint discs lie on top of each other: the centre gets five layers and the outer rim,
        // 260 units out, only one, which makes a stepped glow.
        for (int i = 5; i >= 1; i--) p.Circle(cx, cy, i * 52, Color.Rgb(0xFFF4C2).WithAlpha(0.1f));
        // The fixed seed gives the same scatter on every call. Each mark draws x, y and then its
        // radius, so adding or reordering a NextDouble call moves the marks that follow.
        var rnd = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float x = 20 + (float)rnd.NextDouble() * 500, y = 30 + (float)rnd.NextDouble() * 900;
            float r = 6 + (float)rnd.NextDouble() * 12;
            if (i % 3 == 0) StarFill(p, x, y, r, r * 0.45f, Color.white.WithAlpha(0.55f));
            else Sparkle(p, x, y, r, Color.white.WithAlpha(0.6f));
        }
        p.Gradient(0, 0, 540, 120, Color.Rgb(0xFF7A3D).WithAlpha(0.35f), Color.Rgb(0xFF7A3D).WithAlpha(0));
        p.Gradient(0, 840, 540, 120, Color.Rgb(0xFF7A3D).WithAlpha(0), Color.Rgb(0xFF7A3D).WithAlpha(0.35f));
    }

    public static void Ready(Pen p)
    {
        var c = Palette.Orange;
        // The side pennants mirror each other about x 220. The slab is drawn afterwards and hides
        // their inner 24 units.
        p.Polygon(c.Darker(0.35f), V(8, 60), V(70, 52), V(70, 128), V(8, 120), V(30, 90));
        p.Polygon(c.Darker(0.35f), V(432, 60), V(370, 52), V(370, 128), V(432, 120), V(410, 90));
        Slab(p, 46, 36, 348, 88, 26, c, 5);
        p.RoundedRect(62, 46, 316, 12, 6, Color.white.WithAlpha(0.3f));
        Label(p, "READY", 220, 80, 66, Color.white, OutlineOf(c), 5);
        Sparkle(p, 40, 30, 14, Palette.Yellow);
        Sparkle(p, 404, 140, 12, Palette.Yellow);
    }

    public static void Go(Pen p)
    {
        StarFill(p, 220, 103, 94, 74, Palette.Brown.WithAlpha(0.2f), 16, -90);
        StarFill(p, 220, 100, 94, 74, OutlineOf(Palette.Yellow), 16, -90);
        StarFill(p, 220, 100, 89, 70, Palette.Yellow, 16, -90);
        p.Circle(220, 100, 66, Palette.Yellow.Lighter(0.3f));
        Label(p, "GO!", 222, 102, 96, Palette.Red, Color.white, 6);
        for (int i = 0; i < 3; i++)
        {
            // The speed lines are mirrored about x 220. Their inner ends reach x 100 at most on
            // the left, short of the burst, which starts at about 126.
            float y = 70 + i * 30;
            Capsule(p, 30 + i * 8, y, 92 + i * 4, y, 8, Palette.Orange.WithAlpha(0.8f));
            Capsule(p, 410 - i * 8, y, 348 - i * 4, y, 8, Palette.Orange.WithAlpha(0.8f));
        }
    }
}
