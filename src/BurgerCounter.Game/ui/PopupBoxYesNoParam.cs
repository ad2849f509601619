namespace BurgerCounter.Game.UI;

public sealed class PopupBoxYesNoParam : PopupBoxBaseParam
{
    public string Title = "";
    public string Desc = "";
    public string btYesName = "";
    public string btNoName = "";
    /// <summary>The yes button does what cannot simply be undone (deleting an account): it is red.</summary>
    public bool destructive;
    /// <summary>Fires with 0 when the dialog closes after its yes button.</summary>
    public Subject<int> subjectYes = new();
    /// <summary>Fires with 0 when the dialog closes any other way.</summary>
    public Subject<int> subjectNo = new();
}
