namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxStatParam : PopupBoxBaseParam
{
    /// <summary>Stat types to mark as ingredients to unlock.</summary>
    public List<int> needStatIDs = new();
}
