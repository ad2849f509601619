namespace BurgerCounter.Game.UI;

/// <summary>Marks a popup's corner close button. When popups stack, only the topmost one's shows: two close buttons
/// side by side at the same corner read as one control and invite a tap on the wrong one.</summary>
public sealed class CornerClose : Component
{
    /// <summary>Hidden by its own popup whatever the stack (a panel inside it with its own way back is open).</summary>
    public bool heldHidden;

    public void Hold(bool hidden)
    {
        heldHidden = hidden;
        if (hidden) gameObject.SetActive(false);
        else if (PopupBox.Exists) PopupBox.Ins.ShowTopCornerCloseOnly();
    }
}
