namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The score of a time-attack play.</summary>
public sealed class PopupBoxTimeAttackResult : PopupBoxResult<PopupBoxTimeAttackResultParam>
{
    public Text? txScore;
    public GameObject? objModeStat, objModeNoStat;
    protected override void Start()
    {
        base.Start();
        if (param == null) return;
        if (txScore != null) txScore.text = string.Format("{0:#,##0}", param.Score);
        objModeStat?.SetActive(param.eGameType == EGameType.StatMode);
        objModeNoStat?.SetActive(param.eGameType == EGameType.NoStatMode);
    }

    public void OnClickClose() => LeaveToMain(save: false);

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxTimeAttackResult>(PopupBoxType.PopupBoxTimeAttackResult, new Vector2(460, 500), "");
        UiStyle.Localized(panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>()!, 164);
        var stat = UiStyle.Localized(UiKit.Label(panel, "objModeStat", "", 26, Palette.Blue, Anchor.Top, new Vector2(0, -120), new Vector2(400, 40), bold: true), 165);
        var noStat = UiStyle.Localized(UiKit.Label(panel, "objModeNoStat", "", 26, Palette.Red, Anchor.Top, new Vector2(0, -120), new Vector2(400, 40), bold: true), 166);
        popup.objModeStat = stat.gameObject;
        popup.objModeNoStat = noStat.gameObject;
        var score = UiKit.Node(panel, "Score", Anchor.Top, new Vector2(0, -220), new Vector2(360, 100));
        UiKit.Image(score, "UI/Card", Color.white);
        UiKit.Image(score, "Coin", "Coin", Color.white, Anchor.Left, new Vector2(50, 0), new Vector2(64, 64)).preserveAspect = true;
        popup.txScore = UiKit.Label(UiKit.Fill(score, "txScore", 90, 20), "0", 48, Palette.OrangeDark, TextAnchor.MiddleCenter, bold: true);
        var close = UiStyle.LocalizedButton(panel, "btClose", 1, Palette.Orange, Anchor.Bottom, new Vector2(0, UiStyle.Margin + 42), new Vector2(240, 84));
        close.onClick.AddPersistentListener(popup, nameof(OnClickClose));
        return popup.gameObject;
    }
}
