/*
 * Lets the player start one of two time-attack modes and points out ingredients that are still
 * locked. Template builds two mode cards and a strip of ingredient icons; Start then shows the
 * locked ones and fills in the scores. Either start button ends in Enter, which writes the play
 * selection to UserManager before changing scene. The upgrades button hands the locked ingredients
 * to PopupBoxStat, which marks their rows.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>
/// The time-attack entry: the two modes with the player's best scores, entered without a ticket, and the
/// ingredients not yet unlocked with a way to the upgrades.
/// </summary>
public sealed class PopupBoxTimeAttackEnter : PopupBoxBase
{
    public GameObject? StageGroup;
    public List<UIStageNeedContent> uiStageNeedContents = new();
    /// <summary>
    /// Filled by Start with the locked ingredients that have an icon here, and passed on when the
    /// player goes to the upgrades. The numbers serve as food, stat and icon number alike.
    /// </summary>
    public List<int> needStatIDs = new();
    public Text? txStatInfo, txStatBest, txStatMonth;
    public Text? txNoStatInfo, txNoStatBest, txNoStatMonth;

    protected override void Start()
    {
        // The list and the icons start from nothing, so what is shown depends only on the stat
        // levels read below.
        needStatIDs.Clear();
        foreach (var n in uiStageNeedContents) n.objStageNeed?.SetActive(false);
        var levels = UserManager.Ins.statInfo.statLevels;
        for (int i = 2; i <= 8; i++)
        {
            // A stat with no entry counts as locked, just like one at level 0. With stat 2 at
            // level 1, stat 3 at level 0 and no others stored, 3 to 8 are shown as locked.
            bool unlocked = levels.TryGetValue(DKey.Of(i), out var level) && level > 0;
            var need = uiStageNeedContents.Find(n => n.iFood == i);
            if (unlocked || need == null) continue;
            need.objStageNeed?.SetActive(true);
            needStatIDs.Add(i);
        }
        // With nothing left to unlock, the whole strip goes, and the button to the upgrades with
        // it.
        StageGroup?.SetActive(needStatIDs.Count > 0);

        var stages = JsonManager.Ins.GetJson<StageData>();
        var rank = UserManager.Ins.rankData;
        // Must come before the month scores are read below, or the labels would show them as they
        // stood before the month was brought up to date.
        rank.StartMonth(UserManager.Ins.nowTime);
        // The number of the game type doubles as the Stage number of its StageData row; Enter
        // relies on the same link when it sets playStage.
        ShowMode(stages.Find(s => s.Stage == (int)EGameType.StatMode), txStatInfo, txStatBest, txStatMonth, rank.statScoreAll, rank.statScoreMonth);
        ShowMode(stages.Find(s => s.Stage == (int)EGameType.NoStatMode), txNoStatInfo, txNoStatBest, txNoStatMonth, rank.noStatScoreAll, rank.noStatScoreMonth);
    }

    /// <summary>
    /// A mode without a StageData row gets an empty info line, but its best scores are still shown,
    /// as they come from the rank data.
    /// </summary>
    private static void ShowMode(StageData? row, Text? info, Text? best, Text? month, int bestAll, int bestMonth)
    {
        if (info != null) info.text = row != null ? JsonManager.Ins.Format(GameStrings.TimeAttackModeInfo, row.GameTypeValue0, row.MaxFoodCount) : "";
        if (best != null) best.text = JsonManager.Ins.Format(GameStrings.BestScore, bestAll);
        if (month != null) month.text = JsonManager.Ins.Format(GameStrings.MonthScore, bestMonth);
    }

    public void OnClickEnterStat() => Enter(EGameType.StatMode);
    public void OnClickEnterNoStat() => Enter(EGameType.NoStatMode);

    /// <summary>
    /// Writes the whole play selection before the scene change, clearing what an earlier choice may
    /// have left, so that the time attack does not start with a special stage or boosters still
    /// selected.
    /// </summary>
    private void Enter(EGameType mode)
    {
        var user = UserManager.Ins;
        user.playStage = (int)mode;
        // Nothing is spent on a time attack: no booster goes with it (its board takes none).
        user.useItemIDs = new List<int>();
        user.specialStageData = null;
        // PopupBoxSpecialStage opens on the chapter named here, so a leftover value would bring up
        // that chapter's panel after a time attack.
        user.lastSpecialChapter = null;
        CloseSelf();
        SceneChange.To(ESceneType.Game, ESceneType.Main);
    }

    public void OnClickStageCondition()
    {
        // A copy, so the upgrades popup keeps its own list and does not depend on one that belongs
        // to a popup already closed.
        var needs = new List<int>(needStatIDs);
        // Closed first: closing a popup clears its canvas's close area, which the upgrades on the same canvas need.
        CloseSelf();
        PopupBox.Ins.Show(PopupBoxType.PopupBoxStat, new PopupBoxStatParam
        {
            canvasType = PopupCanvasType.Popup_Bottom, isCloseToPopup = true, isAvoidDuplication = true, needStatIDs = needs,
        });
    }

    public void OnClickClose() => CloseSelf();

    /// <summary>
    /// Builds the popup with empty texts and with the references Start needs. The button handlers
    /// are static and receive the popup as an argument, so they capture nothing.
    /// </summary>
    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxTimeAttackEnter>(PopupBoxType.PopupBoxTimeAttackEnter, new Vector2(500, 860), GameStrings.TimeAttackTitle);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var pitch = UiStyle.Localized(UiStyle.Body(panel, "txPitch", "", 92, 56, 21), GameStrings.TimeAttackNote);
        // The cards are 196 high and centred 262 and 472 below the top, which leaves 14 between
        // them; a taller card needs new offsets here and for the strip under them.
        pitch.color = Palette.BrownSoft;

        (popup.txStatInfo, popup.txStatBest, popup.txStatMonth) = ModeCard(panel, popup, "StatMode", GameStrings.Marathon, Palette.Blue, -262, static p => p.OnClickEnterStat());
        (popup.txNoStatInfo, popup.txNoStatBest, popup.txNoStatMonth) = ModeCard(panel, popup, "NoStatMode", GameStrings.Sprint, Palette.Red, -472, static p => p.OnClickEnterNoStat());

        var group = UiKit.Node(panel, "StageGroup", Anchor.Top, new Vector2(0, -676), new Vector2(460, 130));
        UiKit.Image(group, "UI/Card", Palette.CreamDark);
        UiStyle.Localized(UiKit.Label(group, "txNeed", "", 20, Palette.Brown, Anchor.Top, new Vector2(-70, -20), new Vector2(300, 28), TextAnchor.MiddleLeft, bold: true), GameStrings.IngredientsToUnlock);
        // A row that closes up over unlocked ingredients.
        var icons = UiKit.Node(group, "Needs", Anchor.Left, new Vector2(160, -16), new Vector2(308, 46));
        var row = icons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 2;
        row.childAlignment = TextAnchor.MiddleLeft;
        // The range must match the loop in Start: a food without an icon here is left out of the
        // strip and of needStatIDs. Seven icons of 42 with six gaps of 2 take 306 of the 308
        // available.
        for (int f = 2; f <= 8; f++)
        {
            var need = UiKit.Image(icons, $"Need{f}", $"Food/{f}", Color.white, Anchor.Left, Vector2.Zero, new Vector2(42, 42));
            need.preserveAspect = true;
            UiKit.Image(need.transform, "Lock", "Icon/Lock", Color.white, Anchor.BottomRight, new Vector2(-6, 8), new Vector2(18, 18)).preserveAspect = true;
            // The need is tied to the icon's own object, so switching it off hides the lock with
            // it and the layout group closes the gap.
            popup.uiStageNeedContents.Add(new UIStageNeedContent { iFood = f, objStageNeed = need.gameObject });
        }
        var unlock = UiStyle.LocalizedButton(group, "btStageCondition", GameStrings.GoToUpgrades, Palette.Green, Anchor.Right, new Vector2(-74, -14), new Vector2(128, 60), 20);
        unlock.onClick.AddPersistentListener(popup, static p => p.OnClickStageCondition());
        popup.StageGroup = group.gameObject;
        return popup.gameObject;
    }

    /// <summary>One mode: its name, length and order size, the player's bests and the start button.</summary>
    private static (Text info, Text best, Text month) ModeCard(RectTransform panel, PopupBoxTimeAttackEnter popup, string name, int title, Color color, float y, Action<PopupBoxTimeAttackEnter> onStart)
    {
        var card = UiKit.Node(panel, name, Anchor.Top, new Vector2(0, y), new Vector2(460, 196));
        UiKit.Image(card, "UI/Card", Color.white);
        UiKit.Image(card, "Stripe", "UI/Pill", color, Anchor.TopLeft, new Vector2(16, -98), new Vector2(12, 160));
        UiKit.Image(card, "Icon", "Icon/TimeAttack", Color.white, Anchor.TopLeft, new Vector2(70, -56), new Vector2(64, 64)).preserveAspect = true;
        var t = UiStyle.Localized(UiKit.Label(card, "txTitle", "", 32, color, Anchor.TopLeft, new Vector2(230, -40), new Vector2(240, 40), TextAnchor.MiddleLeft, bold: true), title);
        t.gameObject.AddComponent<Outline>().effectColor = Palette.White;
        var info = UiKit.Label(card, "txInfo", "", 18, Palette.BrownSoft, Anchor.TopLeft, new Vector2(230, -76), new Vector2(240, 26), TextAnchor.MiddleLeft);
        UiStyle.ShrinkToFit(info, 11);
        var coin = UiKit.Image(card, "Coin", "Coin", Color.white, Anchor.BottomLeft, new Vector2(40, 74), new Vector2(34, 34));
        coin.preserveAspect = true;
        var best = UiKit.Label(card, "txBest", "", 22, Palette.OrangeDark, Anchor.BottomLeft, new Vector2(176, 74), new Vector2(220, 30), TextAnchor.MiddleLeft, bold: true);
        UiStyle.ShrinkToFit(best, 12);
        var month = UiKit.Label(card, "txMonth", "", 18, Palette.Brown, Anchor.BottomLeft, new Vector2(176, 40), new Vector2(220, 26), TextAnchor.MiddleLeft);
        UiStyle.ShrinkToFit(month, 11);
        var start = UiStyle.LocalizedButton(card, "btEnter", GameStrings.Start, color, Anchor.BottomRight, new Vector2(-86, 60), new Vector2(148, 76), 26);
        // The handler comes from the caller, which is how one builder serves both modes.
        start.onClick.AddPersistentListener(popup, onStart);
        return (info, best, month);
    }
}
