namespace BurgerCounter.Game.UI;

public sealed class PopupBoxYesParam : PopupBoxBaseParam
{
    public string Title = "";
    public string Desc = "";
    public string btYesName = "";
    /// <summary>Above 0: the message goes by itself after this many seconds (real time), as a toast would; it
    /// needs no OK for news that asks nothing of the player.</summary>
    public float closeAfterSeconds;
    /// <summary>Fires with 0 when the dialog goes away, however it goes.</summary>
    public Subject<int> subjectYes = new();
}
