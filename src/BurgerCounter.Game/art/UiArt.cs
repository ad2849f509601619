/*
 * Registers the interface sprites, each as a factory that builds a Sprite with a base size and a
 * painter. Painters of resizable sprites measure from the painter's Width and Height, while corner
 * radii and rims stay constant, so stretching does not distort them. Knob, ring, circle and
 * backdrop are not marked resizable, and the first three use fixed coordinates. Plain white shapes
 * leave the hue to the image that shows them.
 */
namespace BurgerCounter.Game.Art;

/// <summary>Panels, buttons, bars and knobs. Resizable sprites keep their corners at any size.</summary>
public static class UiArt
{
    public const float Radius = 18;

    public static void Register(ResourceRegistry r)
    {
        r.RegisterSprite("UI/Panel", () => new Sprite("UI/Panel", 200, 200, p =>
        {
            // The face is 4 units shorter than the box and the shadow starts 4 lower, so both fit
            // inside: at height 200 the face covers 0 to 196 and the shadow 4 to 200.
            p.RoundedRect(0, 4, p.Width, p.Height - 4, Radius, Palette.BrownSoft.WithAlpha(0.35f));
            p.RoundedRect(0, 0, p.Width, p.Height - 4, Radius, Palette.White);
        }, resizable: true));
        r.RegisterSprite("UI/Card", () => new Sprite("UI/Card", 200, 200, p =>
        {
            p.RoundedRect(0, 0, p.Width, p.Height, 14, Palette.CreamDark);
        }, resizable: true));
        r.RegisterSprite("UI/Slot", () => new Sprite("UI/Slot", 96, 96, p =>
        {
            // A reward or item slot: a rim, a warm face and a soft shine along its top.
            p.RoundedRect(0, 3, p.Width, p.Height - 3, 16, Palette.BrownSoft.WithAlpha(0.45f));
            p.RoundedRect(0, 0, p.Width, p.Height - 3, 16, Palette.OrangeDark.WithAlpha(0.55f));
            // Inset by 3 on all sides of the rim, with the radius cut from 16 to 13 so that the
            // corners stay concentric.
            p.RoundedRect(3, 3, p.Width - 6, p.Height - 9, 13, Palette.Cream);
            p.RoundedRect(8, 7, p.Width - 16, (p.Height - 9) * 0.32f, 9, Color.white.WithAlpha(0.55f));
        }, resizable: true));
        r.RegisterSprite("UI/Button", () => new Sprite("UI/Button", 200, 80, p =>
        {
            // White body so that the image colour picks the button's hue; the darker lip reads as depth.
            p.RoundedRect(0, 5, p.Width, p.Height - 5, 16, new Color(0.72f, 0.72f, 0.72f));
            // Ends 5 units above the bottom, which leaves that much of the grey lip in view.
            p.RoundedRect(0, 0, p.Width, p.Height - 5, 16, Color.white);
            p.RoundedRect(8, 5, p.Width - 16, (p.Height - 5) * 0.35f, 10, new Color(1, 1, 1, 0.35f));
        }, resizable: true));
        r.RegisterSprite("UI/Pill", () => new Sprite("UI/Pill", 200, 40, p =>
        {
            // Half the height as radius gives fully round ends at any height, as long as the pill
            // is at least as wide as it is high.
            p.RoundedRect(0, 0, p.Width, p.Height, p.Height / 2, Color.white);
        }, resizable: true));
        r.RegisterSprite("UI/Field", () => new Sprite("UI/Field", 200, 60, p =>
        {
            p.RoundedRect(0, 0, p.Width, p.Height, 12, Palette.BrownSoft.WithAlpha(0.5f));
            p.RoundedRect(2, 2, p.Width - 4, p.Height - 4, 10, Color.white);
        }, resizable: true));
        r.RegisterSprite("UI/Knob", () => new Sprite("UI/Knob", 40, 40, p =>
        {
            p.Circle(20, 21, 18, Palette.BrownSoft.WithAlpha(0.4f));
            p.Circle(20, 19, 17, Color.white);
            p.Circle(20, 19, 11, Palette.Orange);
        }));
        r.RegisterSprite("UI/Ring", () => new Sprite("UI/Ring", 64, 64, p => p.Ring(32, 32, 24, 31, 0, 360, Color.white)));
        r.RegisterSprite("UI/Circle", () => new Sprite("UI/Circle", 64, 64, p => p.Circle(32, 32, 32, Color.white)));
        r.RegisterSprite("UI/Backdrop", () => new Sprite("UI/Backdrop", 540, 960, p =>
        {
            p.Gradient(0, 0, p.Width, p.Height, Palette.Sky, Palette.Cream);
            for (int i = 0; i < 12; i++)
            {
                // Four dots a row over three rows, the middle row shifted by 70 to stagger them.
                // For i = 5, column 1 and row 1 give x = 150 + 40 + 70 = 260 and y = 420.
                float x = (i % 4) * 150 + 40 + (i / 4 % 2) * 70, y = (i / 4) * 300 + 120;
                p.Circle(x, y, 38, Color.white.WithAlpha(0.18f));
            }
        }));
    }
}
