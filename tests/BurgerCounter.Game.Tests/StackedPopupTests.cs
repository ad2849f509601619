/*
 * Opens two popups and a toast on the bottom, middle and top canvases and checks after each step
 * whose corner close button is active.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>Popups stacked on each other show one corner close button, the topmost one's; a toast hides none.</summary>
public class StackedPopupTests : GameplayTest
{
    /// <summary>
    /// Inactive children are searched too, because a hidden corner close would otherwise not be
    /// found and Single would throw.
    /// </summary>
    private static GameObject CornerClose(GameObject popup) => popup.GetComponentsInChildren<CornerClose>(includeInactive: true).Single().gameObject;

    [Fact]
    public void Only_the_topmost_popups_corner_close_shows_and_the_one_below_comes_back_when_it_closes()
    {
        var special = PopupBox.Ins.Show(PopupBoxType.PopupBoxSpecialStage, new PopupBoxBaseParam { isCloseToPopup = true, canvasType = PopupCanvasType.Popup_Bottom })!;
        Host.Frames(2);
        Assert.True(CornerClose(special).activeSelf);
        var tickets = PopupBox.Ins.Show(PopupBoxType.PopupBoxTicketNone, new PopupBoxBaseParam { isCloseToPopup = true, canvasType = PopupCanvasType.Popup_Middle })!;
        Host.Frames(2);
        Assert.False(CornerClose(special).activeSelf);
        Assert.True(CornerClose(tickets).activeSelf);
        Dialogs.Toast(GameStrings.ItemsAdded, PopupCanvasType.Popup_Top);
        Host.Frames(2);
        // The toast lies on a higher canvas than the ticket popup but does not count as a popup
        // covering it.
        Assert.True(CornerClose(tickets).activeSelf);
        PopupBox.Ins.Close(tickets);
        Host.Frames(2);
        Assert.True(CornerClose(special).activeSelf);
    }
}
