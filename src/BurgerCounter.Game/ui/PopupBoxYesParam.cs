namespace BurgerCounter.Game.UI;

public sealed class PopupBoxYesParam : PopupBoxBaseParam
{
    public string Title = "";
    public string Desc = "";
    public string btYesName = "";
    /// <summary>Fires with 0 when the dialog goes away, however it goes.</summary>
    public Subject<int> subjectYes = new();
}
