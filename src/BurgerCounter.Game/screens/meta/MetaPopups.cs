using BurgerCounter.Engine;
using BurgerCounter.Game.UI;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>Registers the templates of the account popups: terms, nickname and coupon.</summary>
public static class MetaPopups
{
    public static void Register(ResourceRegistry r)
    {
        PopupTemplates.Register(r, PopupBoxType.PopupBoxToS, PopupBoxToS.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxNickNameChange, PopupBoxNickNameChange.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxCoupon, PopupBoxCoupon.Template);
    }
}
