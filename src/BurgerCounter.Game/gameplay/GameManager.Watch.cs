using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// Watching a recorded play: the scene plays the replay's inputs back at their ticks through the same rules and
/// the same counter, under a "replay" banner, with pause, 1x/2x/4x and leave. Nothing is credited, ranked or saved.
/// </summary>
public sealed partial class GameManager
{
    public static readonly int[] WatchSpeeds = { 1, 2, 4 };

    public GameObject? objWatch;
    public Text? txWatchWho, txWatchPause, txWatchSpeed, txWatchEnd;
    public Button? btWatchPause, btWatchSpeed, btWatchLeave, btTrash;

    /// <summary>The replay being played back, if the scene is watching one.</summary>
    [NonSerialized] public WatchRequest? watching;
    [NonSerialized] public int watchSpeed = 1;
    [NonSerialized] public bool watchPaused;
    /// <summary>The replay has played to its last tick.</summary>
    [NonSerialized] public bool watchOver;
    [NonSerialized] private int watchNext;

    /// <summary>True while the scene plays a recorded play back instead of the player's own.</summary>
    public bool IsWatching => watching != null;

    private void StartWatch(WatchRequest w)
    {
        var stage = w.Replay.Setup.Stage;
        stageDataJson = new StageData
        {
            Stage = stage.IsSpecial ? 0 : stage.Stage, GameType = stage.GameType, GameTypeValue0 = stage.Value0, GameTypeValue1 = stage.Value1,
            MaxFoodCount = stage.MaxFoodCount, NeedFood = stage.NeedFood,
        };
        Model = new Play(w.Replay.Setup) { Observer = this };
        ShowStart();
        btPause?.gameObject.SetActive(false);
        btTrash?.gameObject.SetActive(false);
        foreach (var b in uIGameFoodButtons)
            if (b.button != null) b.button.interactable = false;
        objWatch?.SetActive(true);
        SetText(txWatchWho, w.Title);
        txWatchEnd?.transform.parent?.gameObject.SetActive(false);
        ShowWatchControls();
        ApplyDueInputs();
    }

    /// <summary>Plays the replay on: its inputs at their ticks, at the chosen speed, until its last tick.</summary>
    private void AdvanceWatch(float seconds)
    {
        var m = Model;
        if (m == null || watching == null || watchPaused || watchOver) return;
        tickTime += (double)seconds * watchSpeed;
        while (tickTime + 1e-9 >= RulesInfo.TickSeconds)
        {
            if (m.Tick >= watching.Replay.Ticks)
            {
                WatchFinished();
                return;
            }
            tickTime -= RulesInfo.TickSeconds;
            m.Step();
            ApplyDueInputs();
        }
        if (m.Tick >= watching.Replay.Ticks) WatchFinished();
    }

    private void ApplyDueInputs()
    {
        var inputs = watching!.Replay.Inputs;
        while (watchNext < inputs.Count && inputs[watchNext].Tick == Model!.Tick)
        {
            var input = inputs[watchNext++];
            if (input.Kind == InputKind.Pause) continue;
            Model.Apply(input);
        }
    }

    private void WatchEnded(PlayOutcome outcome)
    {
    }

    /// <summary>The replay is over: the final score shows, with a word when it did not play as it was recorded.</summary>
    private void WatchFinished()
    {
        if (watchOver) return;
        watchOver = true;
        var m = Model!;
        var played = m.Outcome is { } o ? Replay.ResultOf(o, m.EndDigest) : null;
        var recorded = watching!.Replay.Result;
        bool reproduces = recorded == null ? !m.isGameEnd : played == recorded;
        RunState.Current.watchResult = new WatchResult(m.Outcome, played, reproduces);
        var text = JsonManager.Ins.Format(GameStrings.WatchOver, m.getGold);
        if (!reproduces)
        {
            text += "\n" + JsonManager.Ins.GetString(GameStrings.WatchMismatch);
            Log.Warning($"The replay did not play as recorded: it recorded {recorded}, it played {played}");
        }
        SetText(txWatchEnd, text);
        txWatchEnd?.transform.parent?.gameObject.SetActive(true);
        ShowWatchControls();
    }

    /// <summary>Pauses the replay, or plays it on.</summary>
    public void OnClickWatchPause()
    {
        if (!IsWatching || watchOver) return;
        watchPaused = !watchPaused;
        ShowWatchControls();
    }

    /// <summary>The next speed: 1x, 2x, 4x, then 1x again.</summary>
    public void OnClickWatchSpeed()
    {
        if (!IsWatching) return;
        int i = Array.IndexOf(WatchSpeeds, watchSpeed);
        watchSpeed = WatchSpeeds[(i + 1) % WatchSpeeds.Length];
        ShowWatchControls();
    }

    /// <summary>Leaves the replay: back to the lobby (the rankings open again when it was chosen there), or out of the program.</summary>
    public void OnClickWatchLeave()
    {
        var w = watching;
        if (w == null) return;
        Time.timeScale = 1;
        if (w.QuitOnLeave)
        {
            Application.Quit();
            return;
        }
        RunState.Current.reopenRanksAt = w.BackToRanks;
        SceneChange.To(ESceneType.Main, ESceneType.Game);
    }

    private void ShowWatchControls()
    {
        SetText(txWatchPause, JsonManager.Ins.GetString(watchPaused ? GameStrings.WatchPlay : GameStrings.WatchPause));
        SetText(txWatchSpeed, JsonManager.Ins.Format(GameStrings.WatchSpeed, watchSpeed));
        if (btWatchPause != null) btWatchPause.interactable = !watchOver;
    }
}
