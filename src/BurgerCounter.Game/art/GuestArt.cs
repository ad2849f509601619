/*
 * Draws the guests and registers each pairing of look and mood as a picture of its own. Register
 * walks the table of looks and gives the registry a path, a size and a callback into Draw. Draw
 * paints from back to front: back hair, body, ears, head, a calm or moody face, front hair, hat,
 * glasses, headphones. Later shapes cover earlier ones, so the order of calls is part of the
 * picture. MoodAt and PathOf lead from remaining patience to a picture's path. No state changes
 * between drawings; y grows downwards, so an angle of 270 points up.
 */
using static BurgerCounter.Game.Art.ArtKit;

namespace BurgerCounter.Game.Art;

/// <summary>
/// Guests at the counter, head and shoulders in a 160 x 200 box: one drawing routine and a table of looks
/// (skin, hair, hat, glasses, clothes), so that every guest shares proportions and line weight.
/// </summary>
public static class GuestArt
{
    public const float Width = 160, Height = 200;
    /// <summary>
    /// Centre and radius of the head circle. Face, hair and hat are placed by offsets from these,
    /// but Body mixes them with fixed y values such as 126 and 148, so changing Hy moves the head
    /// without moving the shoulders.
    /// </summary>
    private const float Hx = 80, Hy = 90, Hr = 48;

    /// <summary>
    /// The style is read in three places: BackHair, FrontHair and the face methods, which use it
    /// for the brow shade and for the kind of beard. A new style with no case of its own would
    /// still get the plain back ellipse but no front hair.
    /// </summary>
    private enum HairStyle { Short, Long, Bob, Curly, Bald, Puffs, Buns, Spiky }
    private enum Hat { None, Cap, Beanie, Bow }
    private enum Collar { Crew, Polo, VNeck, Hoodie, Cardigan }
    private enum Mouth { Open, Smile, Grin }

    /// <summary>
    /// One guest's looks as plain data. The optional parts default to absent, so a table row names
    /// just the extras it needs. HatColor is read inside the hat cases, so its default value does
    /// no harm when Hat is None.
    /// </summary>
    private sealed record Look(
        Color Skin, Color Hair, HairStyle Style, Color Shirt, Collar Collar, Mouth Mouth,
        Hat Hat = Hat.None, Color HatColor = default, bool Glasses = false, bool Mustache = false, bool Beard = false,
        bool Freckles = false, bool Earrings = false, bool Headphones = false, bool HappyEyes = false);

    /// <summary>
    /// These colours must stay above Looks: static fields are initialised in textual order, and a
    /// table built earlier would copy default colours instead of these.
    /// </summary>
    private static readonly Color SkinLight = Color.Rgb(0xFFDDC4), SkinPeach = Color.Rgb(0xF7C6A0), SkinTan = Color.Rgb(0xE2A877);
    private static readonly Color SkinMedium = Color.Rgb(0xC48858), SkinBrown = Color.Rgb(0x9A6240), SkinDeep = Color.Rgb(0x6F4329);
    private static readonly Color HairBrown = Color.Rgb(0x7A4726), HairBlack = Color.Rgb(0x33261F), HairBlonde = Color.Rgb(0xF4C95D);
    private static readonly Color HairRed = Color.Rgb(0xD8582D), HairGrey = Color.Rgb(0xD4CEC8), HairDark = Color.Rgb(0x4E301E);

    /// <summary>
    /// The position in this table is the guest's identity: entry 0 becomes "Guest/1", entry 7
    /// "Guest/8". Inserting or reordering rows changes which person a number shows, while adding a
    /// row at the end keeps the existing numbers.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(SkinLight, HairBrown, HairStyle.Short, Palette.Blue, Collar.Crew, Mouth.Open, Hat.Cap, Palette.Red),
        new(SkinTan, HairBlack, HairStyle.Long, Palette.Yellow, Collar.Crew, Mouth.Smile, Hat.Bow, Color.Rgb(0xFF7FA8)),
        new(SkinBrown, HairBlack, HairStyle.Curly, Palette.Green, Collar.Polo, Mouth.Grin, Glasses: true, Beard: true),
        new(SkinPeach, HairBlonde, HairStyle.Bob, Color.Rgb(0xFF8FB0), Collar.VNeck, Mouth.Open, Earrings: true),
        new(SkinLight, HairGrey, HairStyle.Bald, Color.Rgb(0xA0734F), Collar.Cardigan, Mouth.Smile, Glasses: true, Mustache: true, HappyEyes: true),
        new(SkinDeep, HairBlack, HairStyle.Puffs, Palette.Orange, Collar.Hoodie, Mouth.Open, Headphones: true),
        new(SkinPeach, HairRed, HairStyle.Buns, Color.Rgb(0x3FB39A), Collar.Crew, Mouth.Grin, Freckles: true),
        new(SkinMedium, HairDark, HairStyle.Spiky, Color.Rgb(0x5C7FE0), Collar.VNeck, Mouth.Smile, Hat.Beanie, Color.Rgb(0x9B5FD0), Beard: true),
    };

    /// <summary>
    /// Guest numbers in the paths run from 1 to this value, not from 0.
    /// </summary>
    public static int Count => Looks.Length;

    /// <summary>How a waiting guest feels, by the patience left: each look is drawn calm, worried and cross.</summary>
    public enum Mood { Calm, Worried, Cross }

    /// <summary>The picture of a guest's look in a mood: "Guest/3", "Guest/3/Worried", "Guest/3/Cross".</summary>
    public static string PathOf(string calmPath, Mood mood) => mood == Mood.Calm ? calmPath : calmPath + "/" + mood;

    /// <summary>The mood for the share of patience left (1 full, 0 gone).</summary>
    public static Mood MoodAt(float patienceLeft) => patienceLeft > 0.5f ? Mood.Calm : patienceLeft > 0.25f ? Mood.Worried : Mood.Cross;

    /// <summary>
    /// Eight looks in three moods give 24 pictures. The calm one takes the bare path and the others
    /// add the mood's enum name, so renaming a Mood member also renames its pictures.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            // Declared inside the loop so that each callback captures its own look, as it does its
            // own mood. The loop's i is one variable shared by all passes, so it is used for the
            // path straight away and kept out of the callback.
            var look = Looks[i];
            foreach (var mood in new[] { Mood.Calm, Mood.Worried, Mood.Cross })
                Add(r, PathOf($"Guest/{i + 1}", mood), Width, Height, p => Draw(p, look, mood));
        }
    }

    private static void Draw(Pen p, Look g, Mood mood = Mood.Calm)
    {
        // Hair behind the head and the body come first, so that the shoulders hide the lower end
        // of long hair and the head hides the top of the neck.
        BackHair(p, g);
        Body(p, g);
        var skinEdge = OutlineOf(g.Skin);
        // Both ears go under the head: an ear is centred at x = 34 with radius 11 and the head's
        // skin begins at x = 32, so about nine units of ear stick out and the rest is covered. The
        // outline is the same circle, larger by Stroke, painted beforehand.
        p.Circle(Hx - Hr + 2, Hy + 4, 11 + Stroke, skinEdge);
        p.Circle(Hx + Hr - 2, Hy + 4, 11 + Stroke, skinEdge);
        p.Circle(Hx - Hr + 2, Hy + 4, 11, g.Skin.Darker(0.06f));
        p.Circle(Hx + Hr - 2, Hy + 4, 11, g.Skin.Darker(0.06f));
        p.Circle(Hx - Hr + 3, Hy + 5, 5, g.Skin.Darker(0.16f));
        p.Circle(Hx + Hr - 3, Hy + 5, 5, g.Skin.Darker(0.16f));
        if (g.Earrings)
        {
            Disc(p, Hx - Hr + 2, Hy + 19, 4, Palette.Yellow, 2);
            Disc(p, Hx + Hr - 2, Hy + 19, 4, Palette.Yellow, 2);
        }
        p.Circle(Hx, Hy, Hr + Stroke, skinEdge);
        // The darker full circle stays visible as a rim, because the lighter ellipse above it is
        // smaller and shifted up and to the left. That puts the shade at the lower right.
        p.Circle(Hx, Hy, Hr, g.Skin.Darker(0.1f));
        p.Ellipse(Hx - 2, Hy - 3, Hr - 3, Hr - 4, g.Skin);
        p.Ellipse(Hx - 18, Hy - 26, 14, 8, Color.white.WithAlpha(0.3f));
        // The two methods are alternatives, each drawing a complete set of eyes, brows, nose and
        // mouth. Hair and hat follow, so they may overlap brows and cheeks.
        if (mood == Mood.Calm) Face(p, g);
        else MoodFace(p, g, mood);
        FrontHair(p, g);
        HatOn(p, g);
        if (g.Glasses)
        {
            var frame = Color.Rgb(0x3A2A22);
            // The lenses share the eyes' centres, x = 62 and 98 at y = 92, so moving the eyes
            // means moving these too. With an outer radius of 14 the rims end at x = 76 and 84,
            // and the bridge from 75 to 85 overlaps both by one unit.
            p.Ring(Hx - 18, Hy + 2, 10.5f, 14, 0, 360, frame);
            p.Ring(Hx + 18, Hy + 2, 10.5f, 14, 0, 360, frame);
            p.Line(Hx - 5, Hy, Hx + 5, Hy, 3, frame);
            p.Line(Hx - 32, Hy - 1, Hx - Hr + 2, Hy - 4, 3, frame);
            p.Line(Hx + 32, Hy - 1, Hx + Hr - 2, Hy - 4, 3, frame);
            p.Ellipse(Hx - 22, Hy - 4, 3.5f, 2.2f, Color.white.WithAlpha(0.6f));
            p.Ellipse(Hx + 14, Hy - 4, 3.5f, 2.2f, Color.white.WithAlpha(0.6f));
        }
        if (g.Headphones)
        {
            var band = Color.Rgb(0x2FA3A0);
            // The band is an arc over the top of the head, from 190 to 350 degrees. Its edge ring
            // is 1.5 units wider on both sides than the coloured one, and the ear cups come last
            // to cover its ends.
            p.Ring(Hx, Hy - 2, Hr + 4, Hr + 10, 190, 350, OutlineOf(band));
            p.Ring(Hx, Hy - 2, Hr + 5.5f, Hr + 8.5f, 190, 350, band);
            // A slab is placed by its left edge, so the offsets differ although the cups mirror
            // each other: they span x = 22 to 40 and 120 to 138 around the middle at 80.
            Slab(p, Hx - Hr - 10, Hy - 8, 18, 30, 8, band);
            Slab(p, Hx + Hr - 8, Hy - 8, 18, 30, 8, band);
        }
    }

    /// <summary>
    /// Paints the hair that shows around the head. Styles without a case here need nothing beyond
    /// the shared ellipse at the end.
    /// </summary>
    private static void BackHair(Pen p, Look g)
    {
        var edge = OutlineOf(g.Hair);
        switch (g.Style)
        {
            case HairStyle.Long:
                // Long hair reaches y = 158, below the shoulder line at 148, and is tucked behind
                // the body because Body is painted next. The bob stops at 134, above the
                // shoulders.
                p.RoundedRect(Hx - Hr - 8 - Stroke, Hy - 30 - Stroke, 2 * Hr + 16 + 2 * Stroke, 98 + 2 * Stroke, 36, edge);
                p.RoundedRect(Hx - Hr - 8, Hy - 30, 2 * Hr + 16, 98, 34, g.Hair.Darker(0.12f));
                break;
            case HairStyle.Bob:
                p.RoundedRect(Hx - Hr - 10 - Stroke, Hy - 40 - Stroke, 2 * Hr + 20 + 2 * Stroke, 84 + 2 * Stroke, 40, edge);
                p.RoundedRect(Hx - Hr - 10, Hy - 40, 2 * Hr + 20, 84, 38, g.Hair.Darker(0.1f));
                break;
            case HairStyle.Puffs:
                Blob(p, Hx - 40, Hy - 46, 24, 24, g.Hair);
                Blob(p, Hx + 40, Hy - 46, 24, 24, g.Hair);
                break;
            case HairStyle.Buns:
                Blob(p, Hx - 36, Hy - 48, 19, 19, g.Hair);
                Blob(p, Hx + 36, Hy - 48, 19, 19, g.Hair);
                break;
        }
        // The ellipse is 54 wide and 46 high from its centre at y = 80, so it shows six units
        // beside the head and eight above it. A bald guest skips it, or a rim of hair would
        // surround the bare head.
        if (g.Style is not HairStyle.Bald)
        {
            p.Ellipse(Hx, Hy - 10, Hr + 6 + Stroke, Hr - 2 + Stroke, edge);
            p.Ellipse(Hx, Hy - 10, Hr + 6, Hr - 2, g.Hair);
        }
    }

    private static void Body(Pen p, Look g)
    {
        var edge = OutlineOf(g.Shirt);
        var skinEdge = OutlineOf(g.Skin);
        // The outline grows by Stroke at the left, right and top, but the height gains one Stroke
        // instead of two. The bottom therefore stays at y = 200, the edge of the picture, where
        // the body is cut off rather than outlined.
        p.Polygon(edge, RoundedBox(14 - Stroke, 148 - Stroke, 132 + 2 * Stroke, 52 + Stroke, 36 + Stroke, 1));
        p.Polygon(g.Shirt.Darker(0.18f), RoundedBox(14, 148, 132, 52, 36, 1));
        p.Polygon(g.Shirt, RoundedBox(16, 150, 128, 50, 34, 1));
        p.Ellipse(44, 164, 16, 6, Color.white.WithAlpha(0.25f));
        // The neck, with the chin's shadow across its top.
        p.RoundedRect(Hx - 14 - Stroke, 126, 28 + 2 * Stroke, 34, 8, skinEdge);
        // The neck runs from 126 to 160. The head is painted over its top later and the collar
        // over its lower end, which hides both cuts.
        p.RoundedRect(Hx - 14, 126, 28, 34, 8, g.Skin.Darker(0.05f));
        p.Rect(Hx - 14, 126, 28, 12, g.Skin.Darker(0.2f));
        var trim = g.Shirt.Lighter(0.35f);
        switch (g.Collar)
        {
            case Collar.Crew:
                // Angles 0 to 180 give the lower half of the ellipse, the part of the neckline
                // that passes in front of the neck.
                EllipseStroke(p, Hx, 154, 20, 7, 6, trim, 0, 180, 16);
                break;
            case Collar.VNeck:
                // The triangle uses the same skin shade as the neck above, so the two merge
                // without a seam. The trim lines then cover its slanted edges.
                p.Polygon(g.Skin.Darker(0.05f), V(Hx - 15, 150), V(Hx + 15, 150), V(Hx, 172));
                p.Line(Hx - 16, 150, Hx, 173, 5, trim);
                p.Line(Hx + 16, 150, Hx, 173, 5, trim);
                break;
            case Collar.Polo:
                // Both outlines are painted before the white flaps, so neither outline can cut
                // across a flap. The right flap mirrors the left one, with its last two points
                // swapped to keep the same turning direction.
                p.Polygon(OutlineOf(Color.white), Inflate([V(Hx - 22, 148), V(Hx - 2, 156), V(Hx - 14, 170)], 2));
                p.Polygon(OutlineOf(Color.white), Inflate([V(Hx + 22, 148), V(Hx + 14, 170), V(Hx + 2, 156)], 2));
                p.Polygon(Color.white, V(Hx - 22, 148), V(Hx - 2, 156), V(Hx - 14, 170));
                p.Polygon(Color.white, V(Hx + 22, 148), V(Hx + 14, 170), V(Hx + 2, 156));
                p.Circle(Hx, 172, 2.5f, g.Shirt.Darker(0.35f));
                p.Circle(Hx, 184, 2.5f, g.Shirt.Darker(0.35f));
                break;
            case Collar.Hoodie:
                EllipseStroke(p, Hx, 152, 30, 11, 10, g.Shirt.Darker(0.12f), 0, 180, 18);
                p.Line(Hx - 9, 160, Hx - 11, 184, 2.5f, Color.white);
                p.Line(Hx + 9, 160, Hx + 11, 184, 2.5f, Color.white);
                p.Circle(Hx - 11, 185, 2.5f, Color.white);
                p.Circle(Hx + 11, 185, 2.5f, Color.white);
                break;
            case Collar.Cardigan:
                // A white panel shows between the open sides, with a skin triangle at its top for
                // the neckline. The dark lines follow the panel's edges down to the bottom of the
                // picture.
                p.Polygon(Color.white, V(Hx - 14, 150), V(Hx + 14, 150), V(Hx + 8, 200), V(Hx - 8, 200));
                p.Polygon(g.Skin.Darker(0.05f), V(Hx - 12, 150), V(Hx + 12, 150), V(Hx, 162));
                p.Line(Hx - 14, 150, Hx - 8, 200, 3, g.Shirt.Darker(0.3f));
                p.Line(Hx + 14, 150, Hx + 8, 200, 3, g.Shirt.Darker(0.3f));
                p.Circle(Hx - 13, 176, 2.6f, Palette.Brown);
                p.Circle(Hx - 12, 190, 2.6f, Palette.Brown);
                break;
        }
    }

    /// <summary>
    /// The calm face, and the one that reads HappyEyes and Mouth from the look. The parts are
    /// layered: beard under the mouth, mustache over it.
    /// </summary>
    private static void Face(Pen p, Look g)
    {
        var ink = Color.Rgb(0x2E1C14);
        var brow = g.Style == HairStyle.Bald ? g.Hair.Darker(0.25f) : g.Hair.Darker(0.2f);
        float ey = Hy + 2;
        if (g.HappyEyes)
        {
            // The upper part of a ring, 200 to 340 degrees, makes an arch that reads as an eye
            // closed in a smile.
            p.Ring(Hx - 18, ey + 3, 5, 8, 200, 340, ink);
            p.Ring(Hx + 18, ey + 3, 5, 8, 200, 340, ink);
        }
        else
        {
            foreach (float dx in (ReadOnlySpan<float>)[-18f, 18f])
            {
                p.Ellipse(Hx + dx, ey, 5.6f, 7.4f, ink);
                p.Circle(Hx + dx - 1.8f, ey - 2.6f, 2.2f, Color.white);
                p.Circle(Hx + dx + 2, ey + 3, 1, Color.white.WithAlpha(0.8f));
            }
        }
        Capsule(p, Hx - 24, ey - 14, Hx - 12, ey - 16, 3.4f, brow);
        Capsule(p, Hx + 12, ey - 16, Hx + 24, ey - 14, 3.4f, brow);
        p.Ellipse(Hx - 30, Hy + 18, 8, 5, Color.Rgb(0xFF8A8A).WithAlpha(0.45f));
        p.Ellipse(Hx + 30, Hy + 18, 8, 5, Color.Rgb(0xFF8A8A).WithAlpha(0.45f));
        if (g.Freckles)
        {
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-30f, 12f), (-25f, 16f), (-33f, 17f), (30f, 12f), (25f, 16f), (33f, 17f)])
                p.Circle(Hx + x, Hy + y, 1.3f, g.Skin.Darker(0.35f));
        }
        p.Ellipse(Hx, Hy + 12, 4.5f, 3.2f, g.Skin.Darker(0.18f));
        if (g.Beard)
        {
            // The kind of beard follows from the hair style, not from a field of its own: Spiky
            // gets stubble, any other style a full beard.
            if (g.Style == HairStyle.Spiky)
            {
                // Stubble: a scatter of dots along the jaw.
                for (int i = 0; i < 15; i++)
                {
                    // The dots run from 35 to about 144 degrees, which is along the jaw since
                    // angles below 180 lie under the centre. The remainder i % 3 moves the radius
                    // through 41, 43.5 and 46, so the dots form three loose rows instead of one
                    // line.
                    float a = (35 + i * 7.8f) * MathF.PI / 180, r = Hr - 7 + (i % 3) * 2.5f;
                    p.Circle(Hx + MathF.Cos(a) * r, Hy + 4 + MathF.Sin(a) * r, 1.3f, g.Hair.WithAlpha(0.7f));
                }
            }
            else
            {
                // A band around the jaw plus an ellipse that fills the chin. It must precede the
                // mouth, which would otherwise disappear beneath the hair.
                p.Ring(Hx, Hy + 4, Hr - 12, Hr + 0.5f, 20, 160, g.Hair);
                p.Ellipse(Hx, Hy + 33, 18, 10, g.Hair);
            }
        }
        var mouth = Color.Rgb(0x8E2B24);
        switch (g.Mouth)
        {
            case Mouth.Open:
                // The half ellipse is flat at the top. Tongue and teeth are small enough to stay
                // inside it, so they need no clipping.
                p.Polygon(mouth, Arc(Hx, Hy + 22, 11, 10, 0, 180, 12));
                p.Ellipse(Hx, Hy + 28, 6, 3, Color.Rgb(0xFF7A7A));
                p.Rect(Hx - 8, Hy + 22, 16, 2.5f, Color.white);
                break;
            case Mouth.Smile:
                // The lower arc of a ring centred above the mouth curves up at the corners; the
                // cross face uses an upper arc to get the opposite.
                p.Ring(Hx, Hy + 14, 9, 12, 30, 150, mouth);
                break;
            case Mouth.Grin:
                p.Polygon(mouth, Arc(Hx, Hy + 21, 14, 8, 0, 180, 12));
                p.Polygon(Color.white, V(Hx - 12, Hy + 21.5f), V(Hx + 12, Hy + 21.5f), V(Hx + 9, Hy + 25), V(Hx - 9, Hy + 25));
                break;
        }
        if (g.Mustache)
        {
            TiltedEllipse(p, Hx - 8, Hy + 19, 10, 5, 12, g.Hair.Darker(0.1f));
            TiltedEllipse(p, Hx + 8, Hy + 19, 10, 5, -12, g.Hair.Darker(0.1f));
        }
    }

    /// <summary>A waiting face: brows raised in the middle and a flat mouth (worried), or brows drawn down, a frown
    /// and flushed cheeks (cross). The look's other features stay, so the guest is still the same person.</summary>
    private static void MoodFace(Pen p, Look g, Mood mood)
    {
        // Ink, brow shade and mouth colour repeat the values in Face. Change them in both methods,
        // or a guest will change colour with the mood.
        var ink = Color.Rgb(0x2E1C14);
        var brow = g.Style == HairStyle.Bald ? g.Hair.Darker(0.25f) : g.Hair.Darker(0.2f);
        float ey = Hy + 2;
        foreach (float dx in (ReadOnlySpan<float>)[-18f, 18f])
        {
            // Cross eyes are round and lower, 5.2 by 5.2, which looks narrowed beside the worried
            // 6.8. HappyEyes is not read here, so a guest who smiles with closed eyes opens them
            // once the patience runs down.
            p.Ellipse(Hx + dx, ey + 1, 5.2f, mood == Mood.Cross ? 5.2f : 6.8f, ink);
            p.Circle(Hx + dx - 1.6f, ey - 1.4f, 1.8f, Color.white);
        }
        // Inner brow ends up (worried) or down (cross).
        float tilt = mood == Mood.Worried ? -5 : 6;
        // The outer brow ends stay at y = 77 and the tilt moves the inner ones: -5 raises them to
        // 72 for worried, +6 lowers them to 83 for cross.
        Capsule(p, Hx - 25, ey - 15, Hx - 11, ey - 15 + tilt, 3.4f, brow);
        Capsule(p, Hx + 11, ey - 15 + tilt, Hx + 25, ey - 15, 3.4f, brow);
        float flush = mood == Mood.Cross ? 0.75f : 0.35f;
        p.Ellipse(Hx - 30, Hy + 18, 9, 5.5f, Color.Rgb(0xFF6A6A).WithAlpha(flush));
        p.Ellipse(Hx + 30, Hy + 18, 9, 5.5f, Color.Rgb(0xFF6A6A).WithAlpha(flush));
        p.Ellipse(Hx, Hy + 12, 4.5f, 3.2f, g.Skin.Darker(0.18f));
        var mouth = Color.Rgb(0x8E2B24);
        // The cross mouth is the top of a ring whose centre lies below it, from 215 to 325
        // degrees, so its corners hang down.
        if (mood == Mood.Worried) Capsule(p, Hx - 8, Hy + 25, Hx + 8, Hy + 24, 2.6f, mouth);
        else p.Ring(Hx, Hy + 34, 9, 12, 215, 325, mouth);
        if (mood == Mood.Worried)
        {
            // A drop of sweat at the temple.
            p.Polygon(Color.Rgb(0x8FD3FF), V(Hx + 38, Hy - 20), V(Hx + 33, Hy - 9), V(Hx + 43, Hy - 9));
            p.Circle(Hx + 38, Hy - 8, 5, Color.Rgb(0x8FD3FF));
        }
        if (g.Mustache)
        {
            TiltedEllipse(p, Hx - 8, Hy + 19, 10, 5, 12, g.Hair.Darker(0.1f));
            TiltedEllipse(p, Hx + 8, Hy + 19, 10, 5, -12, g.Hair.Darker(0.1f));
        }
    }

    /// <summary>
    /// Paints the hair that falls over the forehead and sides, after the face and before the hat.
    /// Most styles build a cap, break its straight lower edge with a fringe, and end with a lighter
    /// arc as gloss.
    /// </summary>
    private static void FrontHair(Pen p, Look g)
    {
        var hair = g.Hair;
        var light = hair.Lighter(0.28f);
        // The top of the head under the hair, out to the head's outline so the hair joins the back hair.
        void Cap(float chord) => p.Polygon(hair, Arc(Hx, Hy, Hr + Stroke + 0.5f, Hr + Stroke + 0.5f, 180 + chord, 360 - chord, 24));
        switch (g.Style)
        {
            case HairStyle.Short:
                // The argument is the angle left out at each side of the half circle, so a larger
                // one lifts the hairline. At 30 degrees the straight edge lies half the radius
                // above the head's centre; 24 brings it lower.
                Cap(28);
                TiltedEllipse(p, Hx - 12, Hy - 30, 30, 10, 14, hair);
                TiltedEllipse(p, Hx - 34, Hy - 22, 9, 14, 25, hair);
                p.Ring(Hx, Hy, Hr - 8, Hr - 4, 230, 270, light);
                break;
            case HairStyle.Long:
                Cap(24);
                TiltedEllipse(p, Hx - 20, Hy - 28, 24, 11, 24, hair);
                TiltedEllipse(p, Hx + 20, Hy - 28, 24, 11, -24, hair);
                // The side locks lie over the ears and the edge of the face, joining the front
                // hair to the long hair behind.
                p.RoundedRect(Hx - Hr - 6, Hy - 30, 15, 84, 7.5f, hair);
                p.RoundedRect(Hx + Hr - 9, Hy - 30, 15, 84, 7.5f, hair);
                p.Ring(Hx, Hy, Hr - 8, Hr - 4, 225, 262, light);
                break;
            case HairStyle.Bob:
                Cap(30);
                // Seven overlapping circles from x = 44 to 116 form the fringe. The distance from
                // the middle one sets the height, so the row sags from y = 65 at the centre to
                // 68.6 at the ends.
                for (int i = 0; i < 7; i++) p.Circle(Hx - 36 + i * 12, Hy - 25 + MathF.Abs(i - 3) * 1.2f, 7.5f, hair);
                p.RoundedRect(Hx - Hr - 8, Hy - 34, 17, 74, 8, hair);
                p.RoundedRect(Hx + Hr - 9, Hy - 34, 17, 74, 8, hair);
                p.Ring(Hx, Hy, Hr - 6, Hr - 2, 222, 262, light);
                break;
            case HairStyle.Curly:
                Cap(30);
                for (int i = 0; i < 9; i++)
                {
                    // Nine curls from 196 to 344 degrees follow an ellipse a little flatter than
                    // the head. The second loop adds six light arcs over a shorter span, so the
                    // outermost curls stay plain.
                    float a = (196 + i * 18.5f) * MathF.PI / 180;
                    p.Circle(Hx + MathF.Cos(a) * (Hr - 2), Hy - 4 + MathF.Sin(a) * (Hr - 6), 9, hair);
                }
                for (int i = 0; i < 6; i++)
                {
                    float a = (214 + i * 22) * MathF.PI / 180;
                    p.Ring(Hx + MathF.Cos(a) * (Hr - 4), Hy - 4 + MathF.Sin(a) * (Hr - 8), 3, 5, 200, 330, light);
                }
                break;
            case HairStyle.Bald:
                // No cap here: two tufts at the temples and a shine on the bare crown.
                Blob(p, Hx - Hr + 6, Hy - 12, 10, 16, g.Hair, 2.5f);
                Blob(p, Hx + Hr - 6, Hy - 12, 10, 16, g.Hair, 2.5f);
                p.Ellipse(Hx - 10, Hy - 36, 14, 6, Color.white.WithAlpha(0.35f));
                break;
            case HairStyle.Puffs:
            case HairStyle.Buns:
                Cap(26);
                // With six circles the middle falls between two of them, hence 2.5: the pair
                // beside the parting line gets the same height.
                for (int i = 0; i < 6; i++) p.Circle(Hx - 30 + i * 12, Hy - 27 + MathF.Abs(i - 2.5f) * 1.5f, 7, hair);
                p.Line(Hx, Hy - 50, Hx, Hy - 30, 2.5f, hair.Darker(0.25f));
                p.Ring(Hx, Hy, Hr - 6, Hr - 2, 222, 258, light);
                break;
            case HairStyle.Spiky:
                Cap(30);
                for (int i = 0; i < 5; i++)
                {
                    float x = Hx - 32 + i * 16;
                    // Each strand hangs from y = 60 to 72 with its tip five units to the right of
                    // its middle, so the whole fringe leans one way.
                    p.Polygon(hair, V(x - 10, Hy - 30), V(x + 10, Hy - 30), V(x + 5, Hy - 18));
                }
                break;
        }
    }

    /// <summary>
    /// Paints the hat over the finished hair. Hat.None has no case, so nothing is drawn for it.
    /// </summary>
    private static void HatOn(Pen p, Look g)
    {
        var c = g.HatColor;
        switch (g.Hat)
        {
            case Hat.Cap:
                // The dome's flat base lies at y = 64, and the brim painted next covers it. The
                // brim is the lower half of a wide ellipse, moved four units right so that the cap
                // looks slightly turned.
                Shape(p, Arc(Hx, Hy - 26, Hr + 3, 36, 180, 360, 20), c, Stroke, shine: false);
                p.Line(Hx, Hy - 60, Hx, Hy - 28, 2.5f, c.Darker(0.2f));
                p.Ellipse(Hx - 16, Hy - 48, 14, 5, Shine);
                var brim = Arc(Hx + 4, Hy - 27, Hr + 10, 13, 0, 180, 16);
                p.Polygon(OutlineOf(c), Inflate(brim, Stroke));
                p.Polygon(c.Darker(0.22f), brim);
                p.Polygon(c.Darker(0.08f), Arc(Hx + 4, Hy - 27, Hr + 8, 8, 0, 180, 16));
                Disc(p, Hx, Hy - 62, 5, c.Darker(0.1f), 2, shine: false);
                Star(p, Hx - 20, Hy - 42, 9, 4, Palette.Yellow, 2);
                break;
            case Hat.Beanie:
                Shape(p, Arc(Hx, Hy - 24, Hr + 2, 40, 180, 360, 20), c, Stroke, shine: false);
                // The ribs are shorter towards the sides to stay inside the dome: the outer ones
                // end at y = 49, the middle two at 37. The band that follows hides their lower
                // ends.
                for (int i = 0; i < 6; i++) p.Line(Hx - 40 + i * 16, Hy - 30, Hx - 40 + i * 16 + 2, Hy - 56 + Math.Abs(i - 2.5f) * 6, 2.5f, c.Darker(0.15f));
                Slab(p, Hx - Hr - 4, Hy - 32, 2 * Hr + 8, 16, 8, c.Darker(0.12f), Stroke);
                Disc(p, Hx, Hy - 66, 10, Color.white);
                break;
            case Hat.Bow:
                float bx = Hx + 30, by = Hy - 42;
                // Both loops are outlined before either is filled, and the knot comes last to
                // cover the point where they meet.
                p.Polygon(OutlineOf(c), Inflate([V(bx, by), V(bx - 22, by - 13), V(bx - 22, by + 13)], 2.5f));
                p.Polygon(OutlineOf(c), Inflate([V(bx, by), V(bx + 22, by + 13), V(bx + 22, by - 13)], 2.5f));
                p.Polygon(c, V(bx, by), V(bx - 22, by - 13), V(bx - 22, by + 13));
                p.Polygon(c, V(bx, by), V(bx + 22, by + 13), V(bx + 22, by - 13));
                p.Polygon(c.Lighter(0.35f), V(bx - 3, by - 2), V(bx - 18, by - 9), V(bx - 18, by - 3));
                Disc(p, bx, by, 6, c.Darker(0.1f), 2.5f);
                break;
        }
    }
}
