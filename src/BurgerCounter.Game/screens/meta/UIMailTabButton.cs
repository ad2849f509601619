using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>A tab of the mailbox: which list it shows, and its button.</summary>
[Serializable]
public sealed class UIMailTabButton
{
    public EMailType eMailType;
    public Button? btMail;
}
