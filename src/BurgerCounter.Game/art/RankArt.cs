/*
 * Paints the ranking medals and three settings icons as vector shapes. Register hands the registry
 * a painter for each name, and the first three ranks share MedalOf, differing in metal and ribbon.
 * Medals use a 64-unit box, while the icons take their box from MenuIconArt. Later strokes cover
 * earlier ones, so the order of calls inside a painter is part of the picture.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>The rankings' emblems (gold, silver and bronze medals, a plain badge for the rest) and the settings' sound icons and mute slash.</summary>
public static class RankArt
{
    public const float Size = 64;
    public static readonly Color Silver = Color.Rgb(0xC8D2DC);
    public static readonly Color Bronze = Color.Rgb(0xD9925B);

    public static void Register(ResourceRegistry r)
    {
        Add(r, "Rank/1", Size, Size, p => MedalOf(p, IconArt.Gold, Palette.Red));
        Add(r, "Rank/2", Size, Size, p => MedalOf(p, Silver, Palette.Blue));
        Add(r, "Rank/3", Size, Size, p => MedalOf(p, Bronze, Palette.Green));
        Add(r, "Rank/Default", Size, Size, p =>
        {
            // This disc sits 2 units lower than the face, so a thin crescent of it shows as a
            // shadow.
            p.Circle(32, 34, 24, Palette.BrownSoft.WithAlpha(0.25f));
            p.Circle(32, 32, 24, Palette.Cream);
            p.Ring(32, 32, 21, 24, 0, 360, Palette.CreamDark.Darker(0.1f));
        });
        Add(r, "Icon/Music", MenuIconArt.Size, MenuIconArt.Size, Note);
        Add(r, "Icon/Sound", MenuIconArt.Size, MenuIconArt.Size, Speaker);
        Add(r, "Icon/Slash", MenuIconArt.Size, MenuIconArt.Size, p =>
        {
            // The wider white stroke goes first and leaves a rim round the red one, which keeps
            // the slash apart from the icon beneath.
            Capsule(p, 18, 18, 78, 78, 16, Color.white);
            Capsule(p, 18, 18, 78, 78, 9, Palette.Red);
        });
    }

    private static void MedalOf(Pen p, Color metal, Color ribbon)
    {
        // Both outlines go down before either fill; otherwise the second ribbon's outline would
        // cut across the first ribbon.
        p.Polygon(OutlineOf(ribbon), Inflate([V(16, 2), V(28, 2), V(36, 26), V(26, 30)], 2));
        p.Polygon(OutlineOf(ribbon), Inflate([V(36, 2), V(48, 2), V(38, 30), V(28, 26)], 2));
        p.Polygon(ribbon, V(16, 2), V(28, 2), V(36, 26), V(26, 30));
        p.Polygon(ribbon.Darker(0.12f), V(36, 2), V(48, 2), V(38, 30), V(28, 26));
        // Drawn after the ribbons, so that it hides their lower ends at y 26 to 30.
        Disc(p, 32, 38, 22, metal);
        p.Ring(32, 38, 15, 18, 0, 360, metal.Darker(0.18f));
    }

    private static void Note(Pen p)
    {
        var ink = Palette.Brown;
        p.Polygon(ink, V(36, 20), V(74, 12), V(74, 24), V(36, 32));
        Capsule(p, 38, 24, 38, 68, 7, ink);
        Capsule(p, 72, 16, 72, 60, 7, ink);
        TiltedEllipse(p, 30, 70, 12, 9, -20, ink);
        TiltedEllipse(p, 64, 62, 12, 9, -20, ink);
        TiltedEllipse(p, 28, 68, 5, 3, -20, Color.white.WithAlpha(0.35f));
    }

    private static void Speaker(Pen p)
    {
        var ink = Palette.Brown;
        p.RoundedRect(14, 36, 18, 26, 4, ink);
        p.Polygon(ink, V(28, 38), V(52, 18), V(52, 80), V(28, 60));
        // Both waves share the centre (52, 49), halfway down the cone's mouth from 18 to 80.
        p.Ring(52, 49, 14, 20, -50, 50, ink);
        p.Ring(52, 49, 26, 32, -50, 50, ink);
    }
}
