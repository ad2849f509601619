using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>The first-play lesson's pointing hand (fingertip at the top-left corner, or mirrored at the top-right).</summary>
public static class TutorialArt
{
    public const float Size = 96;

    public static readonly Color Skin = Color.Hex("#FFD7B0");

    public static void Register(ResourceRegistry r)
    {
        Add(r, "Tutorial/Hand", Size, Size, p => Hand(p, false));
        Add(r, "Tutorial/HandLeft", Size, Size, p => Hand(p, true));
        // The ring round the pointed control, drawn at whatever size it gets.
        r.RegisterSprite("Tutorial/Frame", () => new Sprite("Tutorial/Frame", 120, 120, sp =>
        {
            sp.RoundedRectOutline(0, 0, sp.Width, sp.Height, 18, 5, Color.white);
        }, resizable: true));
    }

    /// <summary>A pointing hand: the index finger runs up to the corner, the fist and a white cuff below it.</summary>
    public static void Hand(Pen p, bool mirrored)
    {
        float X(float x) => mirrored ? Size - x : x;
        var edge = OutlineOf(Skin);
        // Cuff first, so that the fist overlaps it.
        Capsule(p, X(64), 78, X(82), 60, 18 + Stroke * 2, OutlineOf(Palette.Blue));
        Capsule(p, X(64), 78, X(82), 60, 18, Palette.Blue);
        Capsule(p, X(12), 12, X(42), 42, 14 + Stroke * 2, edge);
        p.Circle(X(54), 58, 24 + Stroke, edge);
        Capsule(p, X(12), 12, X(42), 42, 14, Skin);
        p.Circle(X(54), 58, 24, Skin);
        // Curled fingers and the thumb as soft creases.
        var crease = Skin.Darker(0.18f);
        Capsule(p, X(44), 52, X(62), 46, 3, crease);
        Capsule(p, X(44), 62, X(64), 56, 3, crease);
        Capsule(p, X(46), 72, X(64), 66, 3, crease);
        p.Circle(X(16), 16, 3, Color.white.WithAlpha(0.7f));
        p.Ellipse(X(46), 46, 8, 4, Shine);
    }
}
