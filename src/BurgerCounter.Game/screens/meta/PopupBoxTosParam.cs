namespace BurgerCounter.Game.Screens.Meta;

public sealed class PopupBoxTosParam : PopupBoxBaseParam
{
    /// <summary>Fires with 0 when the player agrees.</summary>
    public Subject<int> subAccess = new();
}
