/*
 * Supplies only the axis index, 1; everything else comes from the base class.
 */
namespace BurgerCounter.Engine.UI;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 1;
}
