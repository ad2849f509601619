using BurgerCounter.Game.Screens.Stage;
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
        ShowCounters();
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

    /// <summary>
    /// The timer runs on scaled time, so it stands still while Time.timeScale is 0, and AddTo(this)
    /// ties it to this component's life. The param is built by the caller beforehand, so the popup
    /// shows values from the moment the play ended.
    /// </summary>
    private void OpenLater(PopupBoxType kind, PopupBoxBaseParam param)
        => Observable.Timer(TimeSpan.FromSeconds(1), EngineContext.Current.ScaledTime).Subscribe(_ => PopupBox.Ins.Show(kind, param)).AddTo(this);

    private void TimeAttackEnd(Replay replay)
    {
        int bestBefore = PlayLedger.TimeAttack(GameType, getGold, replay);
        OpenLater(PopupBoxType.PopupBoxTimeAttackResult, new PopupBoxTimeAttackResultParam
        {
            canvasType = PopupCanvasType.Popup_Middle, isNoTouch = true, NoTouchAlpha = 0.4f, eGameType = GameType, Score = getGold,
            iBestBefore = bestBefore, replay = replay,
        });
    }

    private void Lost(StageData s)
    {
        OpenLater(PopupBoxType.PopupBoxGameResultFail, new PopupBoxGameResultFailParam
        {
            canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true, NoTouchAlpha = 0.4f,
            isAdsReplay = isAdsReplay, isDiaReplay = isDiaReplay, stageData = s, actReplay = OnItemReplay,
            getGold = getGold, successGuest = successGuest, failGuest = failGuest,
        });
    }

    private void Won(StageData s, Replay replay)
    {
        var user = UserManager.Ins;
        int before = PlayLedger.StarsBefore(user, s);
        OpenLater(PopupBoxType.PopupBoxGameResultWin, new PopupBoxGameResultWinParam
        {
            canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true, NoTouchAlpha = 0.4f,
            iBeforeStarCount = before, iStarCount = Math.Min(3, before + 1), remainTime = currentTime,
            lastGuest = lastGuest, getGold = getGold, successGuest = successGuest, failGuest = failGuest,
            isGoldPlusItem = isGoldPlusItem, isGuestFailItem = isGuestFailItem, isTimePlusItem = isTimePlusItem,
            stageData = s, specialStageData = user.specialStageData, useItems = new List<int>(user.useItemIDs),
        });
        PlayLedger.Won(s, replay, getGold);
    }

    /// <summary>The continue bought on the fail popup: 15 more seconds, or one more guest (the rules refuse one that was not offered).</summary>
    public void OnItemReplay(bool isAds)
    {
        if (Model == null || !Model.OnItemReplay(isAds)) return;
        isPlayOver = false;
        if (btPause != null) btPause.interactable = true;
    }
}
