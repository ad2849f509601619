/*
 * Binds the popup types of the meta screens to the static Template methods that build them, all
 * through PopupTemplates and the given registry.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>Registers the templates of the meta screens: terms, nickname, coupon, mailbox, rankings, settings, achievements, daily quests, attendance and the shop.</summary>
public static class MetaPopups
{
    public static void Register(ResourceRegistry r)
    {
        // Template is handed over as a method, not called here. A new meta popup needs its own
        // line pairing its PopupBoxType with its Template, and a wrong pair would still compile,
        // because the type and the method are linked nowhere else in this list. Shop details, help
        // and key popups are registered here too.
        PopupTemplates.Register(r, PopupBoxType.PopupBoxToS, PopupBoxToS.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxNickNameChange, PopupBoxNickNameChange.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxCoupon, PopupBoxCoupon.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxMail, PopupBoxMail.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxRank, PopupBoxRank.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxSetting, PopupBoxSetting.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxAchieve, PopupBoxAchieve.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxDailyQuest, PopupBoxDailyQuest.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxAttendance, PopupBoxAttendance.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxShop, PopupBoxShop.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxShopDetail, PopupBoxShopDetail.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxHelp, PopupBoxHelp.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxKeys, PopupBoxKeys.Template);
    }
}
