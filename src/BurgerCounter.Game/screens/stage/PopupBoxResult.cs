using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>What the result popups share: their record, the interstitial advertisement as they open, and the one way back to the lobby.</summary>
public abstract class PopupBoxResult<TParam> : PopupBoxBase where TParam : PopupBoxBaseParam
{
    [NonSerialized] public TParam? param;
    [NonSerialized] private bool leaving;

    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as TParam;

    protected override void Start() => GoogleAdsManager.Ins.ShowInterstitialAds();

    /// <summary>True the first time only: a popup leaves once, whatever is tapped after.</summary>
    protected bool BeginLeaving()
    {
        if (leaving) return false;
        leaving = true;
        return true;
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
