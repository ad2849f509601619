namespace BurgerCounter.Engine.UI;

/// <summary>Sizes that a layout group reads from a child instead of its own measurement.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}
