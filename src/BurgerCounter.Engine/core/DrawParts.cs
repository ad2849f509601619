/*
 * Collects in one pass the components that drawing needs from an object. GameObject caches the
 * result and rebuilds it when its component list changes.
 */
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Engine;

/// <summary>An object's first graphic, canvas group, mask and canvas, and whether it has shadows.</summary>
internal struct DrawParts
{
    public Graphic? Graphic;
    public CanvasGroup? Group;
    public RectMask2D? Mask;
    public Canvas? Canvas;
    public bool HasShadow;

    public static DrawParts Of(List<Component> components)
    {
        var p = new DrawParts();
        foreach (var c in components)
        {
            // A destroyed component can still be listed, and must not hide a live one behind it.
            if (c.destroyed) continue;
            switch (c)
            {
                // The first match in list order wins.
                case Graphic g: p.Graphic ??= g; break;
                case CanvasGroup cg: p.Group ??= cg; break;
                case RectMask2D m: p.Mask ??= m; break;
                case Canvas cv: p.Canvas ??= cv; break;
                case Shadow: p.HasShadow = true; break;
            }
        }
        return p;
    }
}
