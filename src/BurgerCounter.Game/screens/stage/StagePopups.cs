/*
 * Pairs each popup type of the stage and lobby screens with the method that builds its template.
 * The methods are passed on as delegates and not called here, so when a template gets built is up
 * to PopupTemplates.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>Registers the templates of the stage and lobby popups.</summary>
public static class StagePopups
{
    /// <summary>
    /// A type paired with another popup's Template would still compile, so check both names when
    /// adding a line.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        PopupTemplates.Register(r, PopupBoxType.PopupBoxReadyStage, PopupBoxReadyStage.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxStat, PopupBoxStat.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxGameResultWin, PopupBoxGameResultWin.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxGameResultFail, PopupBoxGameResultFail.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxTimeAttackResult, PopupBoxTimeAttackResult.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxPause, PopupBoxPause.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxTicketNone, PopupBoxTicketNone.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxSpecialStage, PopupBoxSpecialStage.Template);
        PopupTemplates.Register(r, PopupBoxType.PopupBoxTimeAttackEnter, PopupBoxTimeAttackEnter.Template);
    }
}
