namespace BurgerCounter.Game.UI;

public sealed class PopupBoxNotifiObjectsParam : PopupBoxBaseParam
{
    public string NotifiText = "";
    /// <summary>Seconds the toast stays, in game time.</summary>
    public int waitTime = 1;
}
