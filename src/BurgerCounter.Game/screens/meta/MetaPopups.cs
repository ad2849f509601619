namespace BurgerCounter.Game.Screens.Meta;

/// <summary>Registers the templates of the meta screens: terms, nickname, coupon, mailbox, rankings and settings.</summary>
public static class MetaPopups
{
    public static void Register(ResourceRegistry r)
    {
        PopupTemplates.Register(r, PopupBoxType.PopupBoxToS, PopupBoxToS.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxNickNameChange, PopupBoxNickNameChange.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxCoupon, PopupBoxCoupon.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxMail, PopupBoxMail.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxRank, PopupBoxRank.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxSetting, PopupBoxSetting.Template);
    }
}
