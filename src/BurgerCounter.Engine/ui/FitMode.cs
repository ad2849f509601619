/*
 * Sizing choices per axis for ContentSizeFitter; only Unconstrained leaves it alone.
 */
namespace BurgerCounter.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
