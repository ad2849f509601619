/*
 * Shows the score of a finished time attack beside the mode's bests, and offers a replay when the
 * score is a new record. The base class stores the parameter, shows the advertisement on opening
 * and guards against leaving twice. Start fills the widgets that Template built. There are two
 * ways out, back to the lobby or into the Game scene to watch the replay, and the first one taken
 * blocks the other.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The score of a time-attack play.</summary>
public sealed class PopupBoxTimeAttackResult : PopupBoxResult<PopupBoxTimeAttackResultParam>
{
    public Text? txScore;
    public GameObject? objModeStat, objModeNoStat;
    public Text? txBestScore, txMonthScore;
    public GameObject? objNewRecord;
    /// <summary>Watches the play again: offered for a new best.</summary>
    public Button? btWatch;

    protected override void Start()
    {
        base.Start();
        // The parameter is null when the popup was given none or one of another type; the
        // advertisement has been asked for by then, and the widgets stay as Template left them.
        if (param == null) return;
        if (txScore != null) txScore.text = string.Format("{0:#,##0}", param.Score);
        objModeStat?.SetActive(param.eGameType == EGameType.StatMode);
        objModeNoStat?.SetActive(param.eGameType == EGameType.NoStatMode);
        // The play's end has already raised the bests, so they include this score.
        var r = UserManager.Ins.rankData;
        // Picks which pair of bests is read; a type other than StatMode falls to the NoStat
        // scores.
        bool stat = param.eGameType == EGameType.StatMode;
        if (txBestScore != null) txBestScore.text = JsonManager.Ins.Format(GameStrings.BestScore, stat ? r.statScoreAll : r.noStatScoreAll);
        if (txMonthScore != null) txMonthScore.text = JsonManager.Ins.Format(GameStrings.MonthScore, stat ? r.statScoreMonth : r.noStatScoreMonth);
        // Compares with the best from before the play, because the stored best already includes
        // this score and could never be beaten by it. With 1200 before, 1300 is a record and 1200
        // is not; a first play that scores 0 is none either.
        bool record = param.Score > 0 && param.Score > param.iBestBefore;
        objNewRecord?.SetActive(record);
        // A record alone is not enough: without a replay there is nothing to watch.
        btWatch?.gameObject.SetActive(record && param.replay != null);
    }

    public void OnClickClose() => LeaveToMain(save: false);

    /// <summary>Watches the new best again in the Game scene; leaving the replay goes to the lobby.</summary>
    public void OnClickWatch()
    {
        // The replay is checked before BeginLeaving, which can succeed only once; the other way
        // round, a tap without a replay would use it up and the close button would stop working.
        if (param?.replay == null || !BeginLeaving()) return;
        CloseSelf();
        StageUi.ResetPlaySelection();
        // The request is left in the shared run state for the Game scene to pick up, so it must be
        // set before the scene change. Its title joins the player's name and the name of the mode.
        RunState.Current.watch = new WatchRequest
        {
            Replay = param.replay,
            Title = JsonManager.Ins.Format(GameStrings.WatchWho, UserManager.Ins.userNickName, JsonManager.Ins.GetString(param.eGameType == EGameType.StatMode ? GameStrings.Marathon : GameStrings.Sprint)),
        };
        SceneChange.To(ESceneType.Game, ESceneType.Game);
    }

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxTimeAttackResult>(PopupBoxType.PopupBoxTimeAttackResult, new Vector2(460, 580), GameStrings.TimeAttackTitle);
        // Both mode labels take the same place; Start switches on the one that fits the game type.
        var stat = UiStyle.Localized(UiKit.Label(panel, "objModeStat", "", 26, Palette.Blue, Anchor.Top, new Vector2(0, -120), new Vector2(400, 40), bold: true), GameStrings.Marathon);
        var noStat = UiStyle.Localized(UiKit.Label(panel, "objModeNoStat", "", 26, Palette.Red, Anchor.Top, new Vector2(0, -120), new Vector2(400, 40), bold: true), GameStrings.Sprint);
        popup.objModeStat = stat.gameObject;
        popup.objModeNoStat = noStat.gameObject;
        var score = UiKit.Node(panel, "Score", Anchor.Top, new Vector2(0, -220), new Vector2(360, 100));
        UiKit.Image(score, "UI/Card", Color.white);
        UiKit.Image(score, "Coin", "Coin", Color.white, Anchor.Left, new Vector2(50, 0), new Vector2(64, 64)).preserveAspect = true;
        popup.txScore = UiKit.Label(UiKit.Fill(score, "txScore", 90, 20), "0", 48, Palette.OrangeDark, TextAnchor.MiddleCenter, bold: true);
        var record = UiKit.Node(score, "objNewRecord", Anchor.TopRight, new Vector2(-20, 4), new Vector2(130, 36));
        UiKit.Image(record, "UI/Pill", Palette.Red);
        UiStyle.Localized(UiKit.Label(UiKit.Fill(record, "Text", 6, 6), "", 20, Palette.White, TextAnchor.MiddleCenter, bold: true), GameStrings.NewBest);
        popup.objNewRecord = record.gameObject;
        popup.txBestScore = UiKit.Label(panel, "txBestScore", "", 26, Palette.Brown, Anchor.Top, new Vector2(0, -302), new Vector2(400, 34), TextAnchor.MiddleCenter, bold: true);
        popup.txMonthScore = UiKit.Label(panel, "txMonthScore", "", 22, Palette.BrownSoft, Anchor.Top, new Vector2(0, -340), new Vector2(400, 30), TextAnchor.MiddleCenter);
        var close = UiStyle.LocalizedButton(panel, "btClose", GameStrings.Ok, Palette.Orange, Anchor.Bottom, new Vector2(0, UiStyle.Margin + 42), new Vector2(240, 84));
        close.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var watch = UiStyle.LocalizedButton(panel, "btWatch", GameStrings.WatchAgain, Palette.Green, Anchor.Bottom, new Vector2(0, UiStyle.Margin + 138), new Vector2(240, 70), 26);
        watch.onClick.AddPersistentListener(popup, static p => p.OnClickWatch());
        // Hidden until Start finds a record with a replay, so the button does not show when there
        // is no parameter.
        watch.gameObject.SetActive(false);
        popup.btWatch = watch;
        return popup.gameObject;
    }
}
