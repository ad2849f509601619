using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>What the result popups share: their record, the interstitial advertisement as they open, and the one way back to the lobby.</summary>
public abstract class PopupBoxResult<TParam> : PopupBoxBase where TParam : PopupBoxBaseParam
{
    [NonSerialized] public TParam? param;
    [NonSerialized] private bool leaving;
    [NonSerialized] private GameObject? ticketNone;

    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as TParam;

    protected override void Start() => GoogleAdsManager.Ins.ShowInterstitialAds();

    /// <summary>True the first time only: a popup leaves once, whatever is tapped after.</summary>
    protected bool BeginLeaving()
    {
        if (leaving) return false;
        leaving = true;
        return true;
    }

    /// <summary>The same stage again for a ticket; without one, a toast that opens the ticket shortage.</summary>
    protected void Retry()
    {
        var user = UserManager.Ins;
        if (user.ticketInfo.ticketCount < 1)
        {
            StageUi.ToastWithWayOut(GameStrings.NotEnoughTickets, GameStrings.TicketsTitle, () => ticketNone = StageUi.OpenTicketNone(ticketNone));
            return;
        }
        if (!BeginLeaving()) return;
        user.UseTicket(1);
        user.SetCollectionValue(ECollectionType.StageEnter, 1);
        CloseSelf();
        SceneChange.To(ESceneType.Game, ESceneType.Game);
        BackendManager.Ins.SaveData();
    }

    /// <summary>Closes the popup, clears the play selection and goes back to the lobby through the loading scene.</summary>
    protected void LeaveToMain(bool save)
    {
        if (!BeginLeaving()) return;
        CloseSelf();
        StageUi.ResetPlaySelection();
        SceneChange.To(ESceneType.Main, ESceneType.Game);
        if (save) BackendManager.Ins.SaveData();
    }
}
