using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.Services;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

public sealed partial class GameManager
{
    /// <summary>How the last play ended, for tests and scripted play.</summary>
    [NonSerialized] public bool? lastResultWon;

    /// <summary>The finish button.</summary>
    public void OnClickGameEnd() => Model?.OnClickGameEnd();

    /// <summary>Ends the play now (as the rules do when a goal or the clock ends it); a second end does nothing.</summary>
    public void OnGameEnd() => Alter(m => m.OnGameEnd());

    /// <summary>The play has ended: the final counters, then the credit, the ranks and the save, and the result a second later.</summary>
    private void PlayEnded(PlayOutcome outcome)
    {
        isPlayOver = true;
        if (btPause != null) btPause.interactable = false;
        AudioManager.Ins.PlayBGM(EAudioBGM.None);
        var s = stageDataJson!;
        switch (GameType)
        {
            case EGameType.TimeCount:
                SetText(txSuccessCount, string.Format("{0}/{1}", successGuest, s.GameTypeValue1));
                break;
            case EGameType.TimeGold:
                SetText(txGold, string.Format("{0}/{1}", getGold, s.GameTypeValue1));
                break;
            case EGameType.CountCount:
                SetText(txNeedCount, string.Format("{0}/{1}", lastGuest, s.GameTypeValue0));
                SetText(txFailCount, string.Format("{0}/{1}", failGuest, s.GameTypeValue1));
                break;
            case EGameType.CountGold:
                SetText(txNeedCount, string.Format("{0}/{1}", lastGuest, s.GameTypeValue0));
                SetText(txGold, string.Format("{0}/{1}", getGold, s.GameTypeValue1));
                break;
            default:
                SetText(txGold, string.Format("{0}", getGold));
                break;
        }
        if (IsWatching)
        {
            WatchEnded(outcome);
            return;
        }
        if (outcome.Won is not { } won)
        {
            TimeAttackEnd();
            return;
        }
        lastResultWon = won;
        if (won) Won(s);
        else Lost(s);
    }

    private void OpenLater(PopupBoxType kind, PopupBoxBaseParam param)
        => Observable.Timer(TimeSpan.FromSeconds(1), EngineContext.Current.ScaledTime).Subscribe(_ => PopupBox.Ins.Show(kind, param)).AddTo(this);

    private void TimeAttackEnd()
    {
        var user = UserManager.Ins;
        var backend = BackendManager.Ins;
        var r = user.rankData;
        r.StartMonth(user.nowTime);
        OpenLater(PopupBoxType.PopupBoxTimeAttackResult, new PopupBoxTimeAttackResultParam
        {
            canvasType = PopupCanvasType.Popup_Middle, isNoTouch = true, NoTouchAlpha = 0.4f, eGameType = GameType, Score = getGold,
            iBestBefore = GameType == EGameType.StatMode ? r.statScoreAll : r.noStatScoreAll,
        });
        backend.SaveItemClass(EItemClass.GD, 0, getGold);
        if (GameType == EGameType.StatMode)
        {
            if (getGold > r.statScoreAll) r.statScoreAll = getGold;
            if (getGold > r.statScoreMonth) r.statScoreMonth = getGold;
            backend.RankSaveData(ERankType.StatScoreAll);
            backend.RankSaveData(ERankType.StatScoreMonth);
        }
        else
        {
            if (getGold > r.noStatScoreAll) r.noStatScoreAll = getGold;
            if (getGold > r.noStatScoreMonth) r.noStatScoreMonth = getGold;
            backend.RankSaveData(ERankType.NoStatScoreAll);
            backend.RankSaveData(ERankType.NoStatScoreMonth);
        }
        backend.SaveData();
    }

    private void Lost(StageData s)
    {
        OpenLater(PopupBoxType.PopupBoxGameResultFail, new PopupBoxGameResultFailParam
        {
            canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true, NoTouchAlpha = 0.4f,
            isAdsReplay = isAdsReplay, isDiaReplay = isDiaReplay, stageData = s, actReplay = OnItemReplay,
        });
    }

    private void Won(StageData s)
    {
        var user = UserManager.Ins;
        var backend = BackendManager.Ins;
        bool special = user.playStage == -1 && user.specialStageData != null;
        var sp = user.specialStageData;
        int before = special ? user.stageData.GetSpecialStarCount(sp!.Chapter, sp.Stage) : user.stageData.GetStarCount(s.Stage);
        OpenLater(PopupBoxType.PopupBoxGameResultWin, new PopupBoxGameResultWinParam
        {
            canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true, NoTouchAlpha = 0.4f,
            iBeforeStarCount = before, iStarCount = Math.Min(3, before + 1), remainTime = currentTime,
            lastGuest = lastGuest, getGold = getGold, successGuest = successGuest, failGuest = failGuest,
            isGoldPlusItem = isGoldPlusItem, isGuestFailItem = isGuestFailItem, isTimePlusItem = isTimePlusItem,
            stageData = s, specialStageData = sp, useItems = new List<int>(user.useItemIDs),
        });
        backend.SaveItemClass(EItemClass.GD, 0, getGold);
        var rewards = JsonManager.Ins.GetJson<StageReward>();
        if (special)
        {
            user.stageData.AddSpecialStarCount(sp!.Chapter, sp.Stage);
            int after = user.stageData.GetSpecialStarCount(sp.Chapter, sp.Stage);
            var reward = rewards.Find(r => r.RewardID == sp.GetStar(after));
            if (reward != null) backend.SaveItemClass(reward.ItemId, reward.Count);
        }
        else
        {
            user.stageData.AddStarCount(s.Stage);
            int after = user.stageData.GetStarCount(s.Stage);
            var reward = rewards.Find(r => r.RewardID == s.GetStar(after));
            if (reward != null) backend.SaveItemClass(reward.ItemId, reward.Count);
            user.rankData.stageStarCount++;
            backend.RankSaveData(ERankType.StageStarCount);
            user.stageSelectNumber++;
            if (s.Stage >= 70 && !user.stageData.isTapJoy)
            {
                user.stageData.isTapJoy = true;
                OfferWall.Ins.ActionComplete(backend.Settings.Get("OfferWallActionId", "stage70_cleared"));
            }
        }
        backend.SaveData();
    }

    /// <summary>The continue bought on the fail popup: 15 more seconds, or one more guest (the rules refuse one that was not offered).</summary>
    public void OnItemReplay(bool isAds)
    {
        if (Model == null || !Model.OnItemReplay(isAds)) return;
        isPlayOver = false;
        if (btPause != null) btPause.interactable = true;
    }
}
