/*
 * Resizes its own rectangle on the axes that are not Unconstrained.
 */
namespace BurgerCounter.Engine.UI;

/// <summary>Sizes its own rectangle to what its content wants.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Apply()
    {
        // Measured once before either axis changes, so the new width cannot affect this height.
        // MinSize and PreferredSize act alike here.
        var pref = LayoutSystem.PreferredSizeOf(transform);
        if (horizontalFit != FitMode.Unconstrained) transform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, pref.X);
        if (verticalFit != FitMode.Unconstrained) transform.SetSizeWithCurrentAnchors(RectAxis.Vertical, pref.Y);
    }
}
