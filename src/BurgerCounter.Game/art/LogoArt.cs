using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>The title logo and the loading-screen picture.</summary>
public static class LogoArt
{
    public static void Register(ResourceRegistry r)
    {
        Add(r, "Logo/Title", 480, 240, Title);
        Add(r, "Logo/Studio", 320, 320, Studio);
        Add(r, "Loading/Art", 400, 300, Loading);
        Add(r, IconPath, IconSize, IconSize, AppIcon);
    }

    /// <summary>The application's icon (the packages' icon files are drawn from it at each size).</summary>
    public const string IconPath = "App/Icon";
    public const float IconSize = 256;

    private static void AppIcon(Pen p)
    {
        // A rounded tile with a sunburst and one tall burger; no text, so that it reads at 16 pixels too.
        p.RoundedRect(6, 10, 244, 240, 58, Palette.OrangeDark);
        p.RoundedRect(6, 6, 244, 236, 58, Palette.Orange);
        p.RoundedRect(16, 14, 224, 150, 50, Palette.Yellow.WithAlpha(0.55f));
        StarFill(p, 128, 122, 118, 86, Color.white.WithAlpha(0.22f), 14, -90);
        p.Ellipse(128, 214, 92, 16, Palette.Brown.WithAlpha(0.22f));
        BurgerArt.Stack(p.At(26, 134, 1.7f), 15, 1, 3, 7, 6, 12);
        Sparkle(p, 210, 52, 16, Color.white);
        Sparkle(p, 46, 70, 10, Color.white.WithAlpha(0.85f));
    }

    private static void Title(Pen p)
    {
        // A sunburst behind, a burger on top of the word, and a ribbon below.
        StarFill(p, 240, 112, 110, 92, Palette.Yellow.WithAlpha(0.35f), 18, -90);
        p.Ellipse(240, 112, 200, 78, Palette.Cream.WithAlpha(0.8f));
        // At moves the burger so that its middle, 60 units in at scale 1, falls on the logo's
        // centre line: 240 - 60 = 180. It is painted before the word, so the letters win where the
        // two overlap.
        BurgerArt.Stack(p.At(180, 62, 1), 15, 1, 3, 7, 6, 12);
        Label(p, "BURGER", 240, 126, 86, Palette.Orange, Palette.Brown, 7);
        var ribbon = Palette.Red;
        float ry = 196;
        // The two tails mirror each other about x = 240 and run 16 units under the ribbon's front,
        // which starts at 80 and ends at 400. They must be drawn before that slab, or their inner
        // ends would show.
        p.Polygon(ribbon.Darker(0.35f), V(40, ry - 14), V(96, ry - 20), V(96, ry + 22), V(40, ry + 28), V(62, ry + 6));
        p.Polygon(ribbon.Darker(0.35f), V(440, ry - 14), V(384, ry - 20), V(384, ry + 22), V(440, ry + 28), V(418, ry + 6));
        Slab(p, 80, ry - 24, 320, 46, 14, ribbon, 4, shine: false);
        p.RoundedRect(92, ry - 18, 296, 6, 3, Color.white.WithAlpha(0.3f));
        Label(p, "COUNTER", 240, ry - 1, 40, Color.white, Palette.RedDark, 3);
        Sparkle(p, 70, 60, 16, Color.white);
        Sparkle(p, 420, 48, 12, Color.white);
        Sparkle(p, 440, 150, 9, Palette.Yellow);
    }

    private static void Studio(Pen p)
    {
        // The studio's badge: a bramble leaf and berries on a round seal with the name on a band.
        p.Circle(160, 150, 132, Palette.Brown);
        p.Circle(160, 150, 122, Palette.Cream);
        p.Ring(160, 150, 100, 108, 0, 360, Palette.Orange.WithAlpha(0.6f));
        p.Ellipse(132, 112, 34, 54, Palette.Green.Darker(0.15f));
        p.Ellipse(132, 112, 6, 46, Palette.Green.Darker(0.45f));
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(186f, 104f), (208f, 122f), (184f, 134f), (206f, 96f)])
        {
            p.Circle(x, y, 16, Palette.RedDark);
            p.Circle(x - 5, y - 5, 5, Color.white.WithAlpha(0.5f));
        }
        Slab(p, 30, 176, 260, 54, 16, Palette.Orange, 4, shine: false);
        Label(p, "BRAMBLETON", 160, 203, 34, Color.white, Palette.Brown, 3);
        Sparkle(p, 236, 62, 12, Palette.Yellow);
    }

    private static void Loading(Pen p)
    {
        // The translucent discs shrink from 140 to 68, so they pile up towards the middle and the
        // glow is strongest there and fades outwards in steps.
        for (int i = 0; i < 4; i++) p.Circle(200, 150, 140 - i * 24, Color.Rgb(0xFFE9B8).WithAlpha(0.35f));
        Steam(p, 160, 70);
        Steam(p, 200, 62);
        Steam(p, 240, 70);
        // Plate, then the burger built from its own pieces.
        p.Ellipse(200, 266, 160, 24, Palette.Brown.WithAlpha(0.18f));
        p.Ellipse(200, 258, 156, 24, OutlineOf(Palette.Cream));
        p.Ellipse(200, 256, 152, 21, Color.white);
        p.Ellipse(200, 258, 110, 13, Palette.CreamDark);
        // The same centring at scale 1.8 gives 200 - 60 * 1.8 = 92. The face below uses picture
        // coordinates, not this Pen, so it does not follow when the burger is moved or rescaled.
        BurgerArt.Stack(p.At(92, 179, 1.8f), 12, 1, 3, 7, 6, 2, 12);
        // A happy face on the top bun.
        float eyeY = 114;
        foreach (float x in (ReadOnlySpan<float>)[176f, 224f])
        {
            p.Ellipse(x, eyeY, 7.5f, 10, Palette.Ink);
            p.Circle(x - 2.5f, eyeY - 4, 3, Color.white);
        }
        p.Ellipse(156, 128, 10, 6, Color.Rgb(0xFF8A7A).WithAlpha(0.6f));
        p.Ellipse(244, 128, 10, 6, Color.Rgb(0xFF8A7A).WithAlpha(0.6f));
        p.Polygon(Color.Rgb(0x8E2B24), Arc(200, 124, 12, 11, 0, 180, 14));
        p.Ellipse(200, 131, 6.5f, 3.5f, Color.Rgb(0xFF7A7A));
        Sparkle(p, 60, 90, 14, Color.white);
        Sparkle(p, 344, 120, 12, Color.white);
        Sparkle(p, 330, 60, 8, Palette.Yellow);
        Star(p, 56, 200, 14, 6.5f, Palette.Yellow, 3);
        Star(p, 352, 206, 11, 5, Palette.Yellow, 3);
    }

    /// <summary>A wavy wisp rising from (x, y), made of fading dots.</summary>
    private static void Steam(Pen p, float x, float y)
    {
        for (int i = 0; i < 14; i++)
        {
            // Dividing by 13 lets the last of the 14 dots reach t = 1 exactly. Over the wisp the
            // radius falls from 6 to 3, the opacity from 0.8 to 0.25, and the dots climb 52 units
            // while swaying 8 to either side.
            float t = i / 13f;
            float px = x + MathF.Sin(t * MathF.PI * 2.2f) * 8, py = y - t * 52;
            p.Circle(px, py, 6 - t * 3, Color.white.WithAlpha(0.8f - t * 0.55f));
        }
    }
}
