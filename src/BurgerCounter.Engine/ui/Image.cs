/*
 * Render works out the tint, optionally clips to the filled part, then draws either a plain
 * rectangle or the sprite fitted into the target. The early returns come before PushClip, so each
 * push is matched by the pop at the end.
 */
namespace BurgerCounter.Engine.UI;

/// <summary>Draws a sprite (or a plain rectangle without one), tinted by its colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    /// <summary>
    /// Used only by the Filled type and clamped to 0..1 when drawn.
    /// </summary>
    public float fillAmount = 1f;

    protected internal override void Render(IRenderer renderer, Rect r, float alpha, Color? solid)
    {
        var ec = EffectiveColor;
        var tint = ec.WithAlpha(ec.a * alpha);
        if (tint.a <= 0.001f || r.width <= 0 || r.height <= 0) return;
        bool clipped = false;
        if (type == ImageType.Filled)
        {
            float f = Math.Clamp(fillAmount, 0, 1);
            if (f <= 0) return;
            if (f < 1)
            {
                // Filling clips the full picture instead of squeezing it. For x 10, width 200 and
                // amount 0.25, origin 0 shows 10 to 60 and origin 1 shows 160 to 210. Screen y
                // runs down, so filling from the bottom starts at yMax.
                Rect part = fillMethod == FillMethod.Horizontal
                    ? (fillOrigin == 0 ? new Rect(r.x, r.y, r.width * f, r.height) : new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height))
                    : (fillOrigin == 0 ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f));
                renderer.PushClip(part);
                clipped = true;
            }
        }
        if (sprite == null)
        {
            // A solid colour, as shadows pass, replaces the tint but is multiplied by its opacity,
            // so a shadow fades with its image.
            renderer.FillRect(r, solid.HasValue ? solid.Value.WithAlpha(solid.Value.a * tint.a) : tint);
        }
        else
        {
            var target = r;
            if (preserveAspect && sprite.rect.width > 0 && sprite.rect.height > 0)
            {
                float aspect = sprite.rect.width / sprite.rect.height;
                // Too wide a rectangle limits the height: a square sprite in 200 by 100 becomes
                // 100 by 100, moved right by 50. Otherwise the width limits it and the sprite is
                // centred vertically.
                if (r.width / r.height > aspect)
                {
                    float w = r.height * aspect;
                    target = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
                }
                else
                {
                    float h = r.width / aspect;
                    target = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
                }
            }
            renderer.DrawSprite(sprite, target, tint, solid);
        }
        if (clipped) renderer.PopClip();
    }
}
