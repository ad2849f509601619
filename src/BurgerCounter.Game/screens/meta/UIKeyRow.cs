using BurgerCounter.Game.Gameplay;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One action of the play keys list: its name and the button that shows (and changes) its key.</summary>
public sealed class UIKeyRow : Component
{
    public KeyBindings.PlayAction action;
    public Text? txName, txKey;
    public Button? btKey;
    public PopupBoxKeys? popup;

    public void OnClickKey() => popup?.Listen(this);
}
