/*
 * Sets the layout axis to 0, the horizontal one; the base class arranges.
 */
namespace BurgerCounter.Engine.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 0;
}
