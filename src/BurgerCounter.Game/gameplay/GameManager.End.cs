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
    public void OnClickGameEnd() => Taking?.OnClickGameEnd();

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
        // Every play is kept as its replay; the one of a best or a win goes with the rank score it earns.
        var replay = Replay.Of(Model!, Application.version, playedAt, ended: true);
        lastReplay = replay;
        PlayRecords.Save(replay);
        if (outcome.Won is not { } won)
        {
            TimeAttackEnd(replay);
            return;
        }
        lastResultWon = won;
        if (won) Won(s, replay);
        else Lost(s);
    }

    /// <summary>The replay of the play's last end.</summary>
    [NonSerialized] public Replay? lastReplay;

    /// <summary>A play left before it ended is kept as a replay too (it has no result).</summary>
    private void KeepUnfinished()
    {
        if (IsWatching || Model is not { } m || m.isGameEnd) return;
        PlayRecords.Save(Replay.Of(m, Application.version, playedAt, ended: false));
    }

    private void OpenLater(PopupBoxType kind, PopupBoxBaseParam param)
        => Observable.Timer(TimeSpan.FromSeconds(1), EngineContext.Current.ScaledTime).Subscribe(_ => PopupBox.Ins.Show(kind, param)).AddTo(this);

    private void TimeAttackEnd(Replay replay)
    {
        var user = UserManager.Ins;
        var backend = BackendManager.Ins;
        var r = user.rankData;
        r.StartMonth(user.nowTime);
        OpenLater(PopupBoxType.PopupBoxTimeAttackResult, new PopupBoxTimeAttackResultParam
        {
            canvasType = PopupCanvasType.Popup_Middle, isNoTouch = true, NoTouchAlpha = 0.4f, eGameType = GameType, Score = getGold,
            iBestBefore = GameType == EGameType.StatMode ? r.statScoreAll : r.noStatScoreAll, replay = replay,
        });
        backend.SaveItemClass(EItemClass.GD, 0, getGold);
        var book = RankReplays.Current;
        bool stat = GameType == EGameType.StatMode;
        var (all, month) = stat ? (ERankType.StatScoreAll, ERankType.StatScoreMonth) : (ERankType.NoStatScoreAll, ERankType.NoStatScoreMonth);
        book.OfferBest(all, "all", replay, getGold);
        book.OfferBest(month, r.scoreMonth, replay, getGold);
        if (stat)
        {
            if (getGold > r.statScoreAll) r.statScoreAll = getGold;
            if (getGold > r.statScoreMonth) r.statScoreMonth = getGold;
        }
        else
        {
            if (getGold > r.noStatScoreAll) r.noStatScoreAll = getGold;
            if (getGold > r.noStatScoreMonth) r.noStatScoreMonth = getGold;
        }
        backend.RankSaveData(all);
        backend.RankSaveData(month);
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

    private void Won(StageData s, Replay replay)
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
            if (user.stageData.AddStarCount(s.Stage)) OfferWall.Ins.SetUserLevel(s.Stage);
            int after = user.stageData.GetStarCount(s.Stage);
            var reward = rewards.Find(r => r.RewardID == s.GetStar(after));
            if (reward != null) backend.SaveItemClass(reward.ItemId, reward.Count);
            user.rankData.stageStarCount++;
            RankReplays.Current.AddWin(replay);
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
