namespace BurgerCounter.Game.UI;

/// <summary>A control whose tooltip depends on what it shows (a stage of the map).</summary>
public interface ITooltipSource
{
    (string name, string desc) TooltipTexts();
}
