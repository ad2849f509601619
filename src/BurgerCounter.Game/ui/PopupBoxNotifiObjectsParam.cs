namespace BurgerCounter.Game.UI;

public sealed class PopupBoxNotifiObjectsParam : PopupBoxBaseParam
{
    public string NotifiText = "";
    /// <summary>Seconds the toast stays, in game time.</summary>
    public int waitTime = 1;
    /// <summary>A way out of what the toast says (the shop, the place to earn it): its caption and what a tap does.
    /// The toast then stays longer, so that there is time to tap it.</summary>
    public int actionTextId = -1;
    public Action? action;
}
