/*
 * Fills the popup of a won play from param when Start runs, then waits for one of its buttons.
 * Start shows the stars, the gold slot, the rewards of newly reached stars, the two value lines
 * and the boosters used, and leaves the template's blanks when param is null. Retry, next and
 * close go out through the base class, while the ad button only raises isRewardAds, which Update
 * picks up to pay the gold and change the scene. Template builds the object tree, stores the parts
 * that Start later fills and connects the buttons to the OnClick methods.
 */
using System.Globalization;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The won play: stars, gold and star rewards, the play's figures and boosters; an ad doubles the gold.</summary>
public sealed class PopupBoxGameResultWin : PopupBoxResult<PopupBoxGameResultWinParam>
{
    public Image? imgStar;
    /// <summary>
    /// Found by their star value, not by position: star 0 is the gold slot, 1 to 3 are the rewards
    /// of those stars.
    /// </summary>
    public List<UIGameReward> uiGameRewards = new();
    public Text? txGameTypeTitle, txValue0, txValue1;
    public List<UIGameValueType> uIGameValue0Types = new(), uIGameValue1Types = new();
    public GameObject? objItem1, objItem2, objItem3;
    /// <summary>What the two value lines count, so that "27/45" says it is the time left of the limit.</summary>
    public Text? txValue0Caption, txValue1Caption;
    public GameObject? objBoosters;
    /// <summary>
    /// Raised by the ad's callback and lowered in Update, so the leaving itself runs in the frame
    /// loop and not inside the callback.
    /// </summary>
    public bool isRewardAds;
    public GameObject? objNext;

    protected override void Start()
    {
        base.Start();
        AudioManager.Ins.PlaySFX(EAudioSFX.Endgame);
        if (param == null) return;
        var p = param;
        if (imgStar != null) imgStar.sprite = Resources.Load<Sprite>(string.Format("Star{0}", p.iStarCount));
        // All slots go dark first, so that a slot is visible only when the code below turns it on.
        foreach (var r in uiGameRewards) r.objBack?.SetActive(false);
        var gold = uiGameRewards.Find(r => r.star == 0);
        if (gold != null)
        {
            gold.objBack?.SetActive(true);
            if (gold.imgIcon != null) gold.imgIcon.sprite = UIFunctionLib.Ins.GetItemSprite("GD");
            if (gold.txCount != null) gold.txCount.text = string.Format("{0:#,##0}", p.getGold);
        }
        // Only stars gained by this play show a reward. With 1 star before and 2 now, the loop
        // runs for s = 2 alone; a replay that adds no star shows just the gold.
        if (p.iBeforeStarCount < p.iStarCount)
        {
            var rewards = JsonManager.Ins.GetJson<StageReward>();
            for (int s = p.iBeforeStarCount + 1; s <= p.iStarCount; s++)
            {
                var slot = uiGameRewards.Find(r => r.star == s);
                if (slot == null) continue;
                slot.objBack?.SetActive(true);
                // The special stage's row takes precedence over the map stage's. GetStar gives the
                // id of a reward and not an amount, so it is looked up in StageReward next; an id
                // with no match leaves the slot shown without icon or count.
                int id = ((StageRow?)p.specialStageData ?? p.stageData)?.GetStar(s) ?? 0;
                var reward = rewards.Find(r => r.RewardID == id);
                if (reward == null) continue;
                if (slot.imgIcon != null) slot.imgIcon.sprite = UIFunctionLib.Ins.GetItemSprite(reward.ItemId);
                if (slot.txCount != null) slot.txCount.text = string.Format("{0:#,##0}", reward.Count);
            }
        }
        var st = p.stageData;
        var type = st.eGameType;
        // A negative id means the type has no goal title, and the text is then left alone.
        int title = StageUi.GoalTitleId(type);
        if (title >= 0 && txGameTypeTitle != null) txGameTypeTitle.text = JsonManager.Ins.Format(title, st.GameTypeValue0, st.GameTypeValue1);
        var inv = CultureInfo.InvariantCulture;
        // With the gold booster the total is shown as two halves, the second one as the bonus: 300
        // gold against a goal of 200 reads "150(+150)/200", without the booster "300/200".
        string goldLine = p.isGoldPlusItem
            ? string.Format(inv, "{0:#,##0}(+{2:#,##0})/{1:#,##0}", p.getGold / 2, st.GameTypeValue1, p.getGold / 2)
            : string.Format(inv, "{0:#,##0}/{1:#,##0}", p.getGold, st.GameTypeValue1);
        // The "(+20)" is only text behind the limit; neither number is changed here. 27.46 seconds
        // left of 45 reads "27.5/45", with a point in any system language because of the invariant
        // culture.
        string timeLine = string.Format(inv, p.isTimePlusItem ? "{0:0.#}/{1:0.#}(+20)" : "{0:0.#}/{1:0.#}", p.remainTime, st.GameTypeValue0);
        // Served and lost guests both count towards the limit: 8 served and 2 lost of 10 read
        // "10/10", followed by "(+3)" when the time booster was used.
        string guestLine = string.Format(inv, p.isTimePlusItem ? "{0}/{1}(+3)" : "{0}/{1}", p.successGuest + p.failGuest, st.GameTypeValue0);
        // The first line shows the limit of the play, time or guests, and the second what was
        // counted against the goal. A type not listed here leaves both lines as they were.
        switch (type)
        {
            case EGameType.TimeCount: Set(timeLine, string.Format("{0}/{1}", p.successGuest, st.GameTypeValue1)); break;
            case EGameType.TimeGold: Set(timeLine, goldLine); break;
            case EGameType.CountCount: Set(guestLine, string.Format("{0}/{1}", p.failGuest, st.GameTypeValue1)); break;
            case EGameType.CountGold: Set(guestLine, goldLine); break;
        }
        StageUi.ShowTypeIcons(uIGameValue0Types, type, firstOnly: true);
        StageUi.ShowTypeIcons(uIGameValue1Types, type, firstOnly: false);
        // The booster ids 1 to 3 belong to the three marks in this order; other ids in useItems
        // show nothing.
        objItem1?.SetActive(p.useItems.Contains(1));
        objItem2?.SetActive(p.useItems.Contains(2));
        objItem3?.SetActive(p.useItems.Contains(3));
        SetCaptions(type);
        // Next stage: only for a stage of the map that has one after it (special stages go back to their chapter).
        objNext?.SetActive(p.specialStageData == null && JsonManager.Ins.GetJson<StageData>().Exists(s => s.Stage == st.Stage + 1));
        // No booster used: the row goes and the panel closes up, so no empty band is left.
        bool anyBooster = p.useItems.Any(i => i is >= 1 and <= 3);
        // The height is taken off only together with hiding the row, so it cannot be subtracted
        // while the row is already gone. PanelHeight 796 less 62 leaves 734.
        if (objBoosters != null && objBoosters.activeSelf && !anyBooster)
        {
            objBoosters.SetActive(false);
            if (openTarget != null) openTarget.sizeDelta -= new Vector2(0, BoosterRowHeight);
        }
    }

    /// <summary>
    /// Names the two value lines. The cases have to match those of the switch in Start, or a number
    /// would stand under the wrong caption; -1 stands for no caption and clears the text.
    /// </summary>
    private void SetCaptions(EGameType type)
    {
        var (c0, c1) = type switch
        {
            EGameType.TimeCount => (GameStrings.TimeLeft, GameStrings.Served),
            EGameType.TimeGold => (GameStrings.TimeLeft, GameStrings.GoldEarned),
            EGameType.CountCount => (GameStrings.Guests, GameStrings.WalkedOut),
            EGameType.CountGold => (GameStrings.Guests, GameStrings.GoldEarned),
            _ => (-1, -1),
        };
        if (txValue0Caption != null) txValue0Caption.text = c0 >= 0 ? JsonManager.Ins.GetString(c0) : "";
        if (txValue1Caption != null) txValue1Caption.text = c1 >= 0 ? JsonManager.Ins.GetString(c1) : "";
    }

    /// <summary>
    /// Writes both value lines at once; a missing label is skipped.
    /// </summary>
    private void Set(string v0, string v1)
    {
        if (txValue0 != null) txValue0.text = v0;
        if (txValue1 != null) txValue1.text = v1;
    }

    public void OnClickClose() => LeaveToMain(save: true);

    public void OnClickRetry() => Retry();

    /// <summary>Back to the lobby, which opens the next stage's ready popup (its boosters, locks and ticket there).</summary>
    public void OnClickNext()
    {
        if (param == null) return;
        // The same number Start looked for before it showed the next button, read here before the
        // popup starts to leave.
        int next = param.stageData.Stage + 1;
        LeaveToMain(save: true);
        RunState.Current.readyStageOnEntry = next;
    }

    /// <summary>
    /// The callback does nothing but raise the flag; Update does the paying and leaving in a later
    /// pass.
    /// </summary>
    public void OnClickRewardGold() => GoogleAdsManager.Ins.ShowRewardAds(() => isRewardAds = true);

    protected override void Update()
    {
        base.Update();
        // The flag is tested first, so BeginLeaving is asked only once an ad has been rewarded. If
        // it refuses, the flag stays up and the next frame asks again.
        if (!isRewardAds || !BeginLeaving()) return;
        isRewardAds = false;
        StageUi.ResetPlaySelection();
        // Pays the same amount the gold slot shows, or 0 without param. It comes before SaveData
        // so that the save follows the payment.
        BackendManager.Ins.SaveItemClass(EItemClass.GD, 0, param?.getGold ?? 0);
        CloseSelf();
        BackendManager.Ins.SaveData();
        SceneChange.To(ESceneType.Main, ESceneType.Game);
    }

    /// <summary>The height of the boosters' row, which the popup gives back when no booster was used.</summary>
    public const float BoosterRowHeight = 62;

    /// <summary>The panel's height with every row shown.</summary>
    public const float PanelHeight = 796;

    /// <summary>
    /// Builds the popup with empty texts; everything that depends on the play is filled in by
    /// Start.
    /// </summary>
    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxGameResultWin>(PopupBoxType.PopupBoxGameResultWin, new Vector2(500, PanelHeight), GameStrings.StageClear);
        popup.imgStar = UiKit.Image(panel, "imgStar", "Star1", Color.white, Anchor.Top, new Vector2(0, -148), new Vector2(300, 110));
        popup.imgStar.preserveAspect = true;
        // What each star takes: every won play adds one, up to three.
        int[] clears = { GameStrings.FirstClear, GameStrings.SecondClear, GameStrings.ThirdClear };
        // The three labels stand 83 apart around the middle, at -83, 0 and 83, just below the star
        // picture.
        for (int i = 0; i < 3; i++)
            UiStyle.Localized(UiKit.Label(panel, $"txStarNeed{i + 1}", "", 16, Palette.BrownSoft, Anchor.Top, new Vector2((i - 1) * 83, -214), new Vector2(110, 22), bold: true), clears[i]);

        // The slots shown sit side by side in the middle, whichever of them the play earned.
        var rewards = UiKit.Node(panel, "Rewards", Anchor.Top, new Vector2(0, -292), new Vector2(460, 114));
        var rewardRow = rewards.gameObject.AddComponent<HorizontalLayoutGroup>();
        rewardRow.childAlignment = TextAnchor.UpperCenter;
        rewardRow.spacing = 22;
        // Four slots, with s = 0 for the gold, which gets no star badge. Their position is zero
        // because the layout group places them.
        for (int s = 0; s <= 3; s++)
        {
            var (icon, count) = UiStyle.ItemSlot(rewards, $"Reward{s}", Anchor.Top, Vector2.Zero, 86);
            // ItemSlot hands back the icon, so the slot to show or hide is the icon's parent.
            var slot = icon.transform.parent!;
            if (s > 0)
            {
                var star = UiKit.Node(slot, "Star", Anchor.TopLeft, new Vector2(16, -14), new Vector2(34, 34));
                UiKit.Image(star, "Star_On", Color.white).preserveAspect = true;
                UiKit.Label(UiKit.Fill(star, "txStar"), s.ToString(), 15, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
            }
            popup.uiGameRewards.Add(new UIGameReward { star = s, objBack = slot.gameObject, imgIcon = icon, txCount = count });
        }
        popup.txGameTypeTitle = UiStyle.Body(panel, "txGameTypeTitle", "", 356, 48, 22);
        popup.txValue0Caption = UiKit.Label(panel, "txValue0Caption", "", 17, Palette.BrownSoft, Anchor.Top, new Vector2(-110, -418), new Vector2(200, 24), bold: true);
        popup.txValue1Caption = UiKit.Label(panel, "txValue1Caption", "", 17, Palette.BrownSoft, Anchor.Top, new Vector2(110, -418), new Vector2(200, 24), bold: true);
        var (i0, t0) = StageUi.ValueLine(panel, "Value0", new Vector2(-110, -456), true);
        var (i1, t1) = StageUi.ValueLine(panel, "Value1", new Vector2(110, -456), false);
        popup.uIGameValue0Types = i0;
        popup.uIGameValue1Types = i1;
        popup.txValue0 = t0;
        popup.txValue1 = t1;
        // Centred at -480 - 31 - 6 = -517. The 56 high marks and the gap of 6 make up the 62 that
        // Start takes off when the row is hidden.
        var boosters = UiKit.Node(panel, "Boosters", Anchor.Top, new Vector2(0, -480 - BoosterRowHeight / 2 - 6), new Vector2(460, 56));
        var boosterRow = boosters.gameObject.AddComponent<HorizontalLayoutGroup>();
        boosterRow.childAlignment = TextAnchor.MiddleCenter;
        boosterRow.spacing = 14;
        var items = new GameObject[3];
        // The id picks the sprite and, less one, the array place, so objItem1 to objItem3 match
        // the ids Start looks for in useItems.
        for (int id = 1; id <= 3; id++)
        {
            var mark = UiKit.Image(boosters, $"objItem{id}", $"Item/CI_{id}", Color.white, Anchor.Center, Vector2.Zero, new Vector2(56, 56));
            mark.preserveAspect = true;
            items[id - 1] = mark.gameObject;
        }
        popup.objItem1 = items[0];
        popup.objItem2 = items[1];
        popup.objItem3 = items[2];
        popup.objBoosters = boosters.gameObject;
        // The buttons form two rows 96 apart, which leaves 12 between buttons 84 high. They hang
        // from the bottom edge, so they follow it when Start shortens the panel.
        var again = UiStyle.LocalizedButton(panel, "btRetry", GameStrings.Retry, Palette.Orange, Anchor.Bottom, new Vector2(-115, UiStyle.Margin + 42 + 96), new Vector2(220, 84));
        UiStyle.IconLeft(again, "Ticket", 36);
        again.onClick.AddPersistentListener(popup, static p => p.OnClickRetry());
        var next = UiStyle.LocalizedButton(panel, "btNext", GameStrings.NextStage, Palette.Green, Anchor.Bottom, new Vector2(115, UiStyle.Margin + 42 + 96), new Vector2(220, 84));
        UiStyle.IconLeft(next, "Ticket", 36);
        next.onClick.AddPersistentListener(popup, static p => p.OnClickNext());
        // Kept so that Start can hide the button when no stage follows.
        popup.objNext = next.gameObject;
        // One line each, shrunk to fit: "다음 스테이지" does not break over two lines in a button this size.
        foreach (var b in new[] { again, next })
            if (b.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } caption) caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        var reward = UiStyle.LocalizedButton(panel, "btRewardGold", GameStrings.AdDoubleGold, Palette.Blue, Anchor.Bottom, new Vector2(-115, UiStyle.Margin + 42), new Vector2(220, 84), 24);
        UiStyle.IconLeft(reward, "Icon/Ad", 40);
        reward.onClick.AddPersistentListener(popup, static p => p.OnClickRewardGold());
        var close = UiStyle.LocalizedButton(panel, "btClose", GameStrings.Ok, Palette.Orange, Anchor.Bottom, new Vector2(115, UiStyle.Margin + 42), new Vector2(220, 84));
        close.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        return popup.gameObject;
    }
}
