/*
 * Shows one special chapter as a row and pays its diamond reward once all its stars are collected.
 * Build lays out the row and wires its two buttons; InitData looks up the chapter's reward and
 * stages, then draws the progress and the state of the reward. Stars is the one source of
 * progress, used both for drawing and for checking a claim. The list of claimed chapters in
 * UserManager decides whether the reward was already paid, and a successful claim adds to it and
 * runs InitData again to redraw the row.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>One special chapter: its theme, the stars collected out of three a stage, and the one-time diamond reward.</summary>
public sealed class UISpecialStageChapter : Component
{
    public Text? txChapter;
    public Text? txChapterTitle, txChapterDesc;
    public Slider? sdChapterClear;
    public Text? txChapterClear;
    public GameObject? objDisableReward;
    public GameObject? objRewardDone;
    public Image? imgRewardIcon;
    public Text? txRewardCount;
    public Image? imgBadge;
    public PopupStageList? popupStageList;
    /// <summary>
    /// The key that ties the row together: it selects the reward and the stages, and it is what
    /// gets stored in the claimed list.
    /// </summary>
    public string chapterID = "";
    [NonSerialized] public SpecialChapterReward? specialChapterRewardJson;
    /// <summary>
    /// Filled by InitData and read by Stars, so the progress is only meaningful after InitData has
    /// found the chapter.
    /// </summary>
    [NonSerialized] public List<SpecialStageData> stageInfoJsons = new();

    private static readonly Color[] BadgeColors = { Palette.Orange, Palette.Green, Palette.Blue, Palette.Red };

    public void InitData(string _chapterID)
    {
        chapterID = _chapterID;
        gameObject.name = "Chapter" + _chapterID;
        var rewards = JsonManager.Ins.GetJson<SpecialChapterReward>();
        specialChapterRewardJson = rewards.Find(r => r.Chapter == _chapterID);
        // Emptied before the early return, so a row bound to an unknown chapter does not keep the
        // stages of the one it showed before.
        stageInfoJsons = new List<SpecialStageData>();
        if (specialChapterRewardJson == null) return;
        var reward = specialChapterRewardJson;
        if (txChapter != null) txChapter.text = reward.Chapter;
        if (txChapterTitle != null) txChapterTitle.text = reward.Title > 0 ? JsonManager.Ins.GetString(reward.Title) : "";
        if (txChapterDesc != null) txChapterDesc.text = reward.Desc > 0 ? JsonManager.Ins.GetString(reward.Desc) : "";
        // The colour follows the reward's position in the table and wraps round: with four
        // colours, index 5 takes 5 % 4 = 1, which is green.
        if (imgBadge != null) imgBadge.color = BadgeColors[Math.Max(0, rewards.IndexOf(reward)) % BadgeColors.Length];

        stageInfoJsons = JsonManager.Ins.GetJson<SpecialStageData>().Where(s => s.Chapter == _chapterID).ToList();
        // Stars sums over stageInfoJsons, so the list must be filled first.
        var (value, max) = Stars();
        if (sdChapterClear != null)
        {
            // The maximum goes first because a Unity slider clamps a new value to its current
            // range; 8 stars set against a smaller old maximum would be cut down.
            sdChapterClear.maxValue = max;
            sdChapterClear.value = value;
        }
        if (txChapterClear != null) txChapterClear.text = string.Format("{0}/{1}", value, max);
        bool claimed = UserManager.Ins.specialReward.specialRewardChapter.Contains(_chapterID);
        // The grey cover is off only while the reward can be claimed. With 5 stages, 14 of 15
        // stars keeps it on, 15 takes it off, and claiming turns it on again together with the
        // check mark.
        objDisableReward?.SetActive(!(value >= max && !claimed));
        objRewardDone?.SetActive(claimed);
        if (imgRewardIcon != null) imgRewardIcon.sprite = UIFunctionLib.Ins.GetItemSprite(nameof(EItemClass.FD));
        if (txRewardCount != null) txRewardCount.text = string.Format("{0:#,##0}", reward.RewardDia);
    }

    /// <summary>The stars collected in the chapter and the most it can hold (three a stage).</summary>
    private (int value, int max) Stars()
    {
        var stars = UserManager.Ins.stageData;
        // Three stages with 3, 2 and 0 stars give 5 out of 9.
        return (stageInfoJsons.Sum(s => stars.GetSpecialStarCount(s.Chapter, s.Stage)), 3 * stageInfoJsons.Count);
    }

    /// <summary>
    /// Checks progress and claim state afresh and does not rely on the grey cover, so a tap on a
    /// covered button pays nothing.
    /// </summary>
    public void OnClickReward()
    {
        var reward = specialChapterRewardJson;
        if (reward == null) return;
        var (value, max) = Stars();
        var claimed = UserManager.Ins.specialReward.specialRewardChapter;
        if (value < max || claimed.Contains(chapterID)) return;
        // Recorded before the save and the redraw below: a second tap then stops at the check
        // above, and InitData sees the chapter as claimed.
        claimed.Add(chapterID);
        var backend = BackendManager.Ins;
        // The amount comes from the chapter's reward entry, the same RewardDia that the button
        // shows.
        backend.ClaimReward(EGameData.SpecialReward, chapterID, nameof(EItemClass.FD), reward.RewardDia);
        backend.SaveData();
        // Redraws the whole row from the changed state, which brings back the cover and shows the
        // check mark.
        InitData(chapterID);
        // The special-stage notification is refreshed last, when the claim is already recorded.
        NotifyManager.Ins.InitNotify(ENotifyType.Special);
    }

    public void OnClickStageList()
    {
        if (popupStageList == null) return;
        popupStageList.gameObject.SetActive(true);
        // Hands over the list that Stars counts, so the panel and the progress bar cover the same
        // stages.
        popupStageList.InitData(stageInfoJsons);
    }

    /// <summary>The row template: a lettered badge, the theme, the star progress, the stage list and the reward button.</summary>
    public static UISpecialStageChapter Build(RectTransform content, PopupStageList panel)
    {
        var rt = UiKit.Node(content, "uiSpecialStageChapter", Anchor.TopLeft, Vector2.Zero, new Vector2(470, 176));
        UiKit.Image(rt, "UI/Card", Color.white);
        var row = rt.gameObject.AddComponent<UISpecialStageChapter>();
        row.popupStageList = panel;

        var badge = UiKit.Image(rt, "imgBadge", "UI/Circle", Palette.Orange, Anchor.TopLeft, new Vector2(58, -58), new Vector2(84, 84));
        row.imgBadge = badge;
        row.txChapter = UiKit.Label(UiKit.Fill(badge.transform, "txChapter", 0, 0, 0, 4), "", 46, Palette.White, TextAnchor.MiddleCenter, bold: true);
        row.txChapter.gameObject.AddComponent<Outline>().effectColor = Palette.Ink.WithAlpha(0.5f);
        row.txChapterTitle = UiKit.Label(rt, "txChapterTitle", "", 26, Palette.Brown, Anchor.TopLeft, new Vector2(232, -32), new Vector2(250, 34), TextAnchor.MiddleLeft, bold: true);
        UiStyle.ShrinkToFit(row.txChapterTitle, 14);
        row.txChapterDesc = UiKit.Label(rt, "txChapterDesc", "", 17, Palette.BrownSoft, Anchor.TopLeft, new Vector2(232, -70), new Vector2(250, 44), TextAnchor.UpperLeft);
        UiStyle.ShrinkToFit(row.txChapterDesc, 11);

        var slider = UiKit.Slider(rt, "sdChapterClear", Anchor.TopLeft, new Vector2(268, -140), 200, Palette.Yellow);
        // The slider serves as a progress bar: the player cannot drag it, its handle is hidden
        // below, and it moves in whole stars.
        slider.interactable = false;
        slider.wholeNumbers = true;
        slider.transform.sizeDelta = new Vector2(200, 30);
        slider.handleRect!.gameObject.SetActive(false);
        UiKit.Image(slider.transform, "Star", "Star_On", Color.white, Anchor.Left, new Vector2(0, 0), new Vector2(40, 40)).preserveAspect = true;
        row.sdChapterClear = slider;
        row.txChapterClear = UiKit.Label(UiKit.Fill(slider.transform, "txChapterClear", 20, 0), "", 18, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        row.txChapterClear.gameObject.AddComponent<Outline>().effectColor = Palette.White;

        var list = UiStyle.LocalizedButton(rt, "btStageList", GameStrings.StageList, Palette.Blue, Anchor.BottomLeft, new Vector2(76, 36), new Vector2(128, 52), 20);
        list.onClick.AddPersistentListener(row, static r => r.OnClickStageList());

        var rewardRt = UiKit.Node(rt, "btReward", Anchor.Right, new Vector2(-56, -16), new Vector2(92, 120));
        var rewardBack = UiKit.Image(rewardRt, "UI/Button", Palette.Yellow, raycast: true);
        var rewardBt = rewardRt.gameObject.AddComponent<Button>();
        rewardBt.targetGraphic = rewardBack;
        rewardBt.onClick.AddPersistentListener(row, static r => r.OnClickReward());
        rewardRt.gameObject.AddComponent<AudioClickSound>();
        // The picture given here is only the starting one; InitData replaces it with the item
        // sprite for FD.
        row.imgRewardIcon = UiKit.Image(rewardRt, "imgRewardIcon", "DiaGem", Color.white, Anchor.Top, new Vector2(0, -40), new Vector2(56, 56));
        row.imgRewardIcon.preserveAspect = true;
        row.txRewardCount = UiKit.Label(rewardRt, "txRewardCount", "", 24, Palette.White, Anchor.Bottom, new Vector2(0, 26), new Vector2(88, 30), TextAnchor.MiddleCenter, bold: true);
        row.txRewardCount.gameObject.AddComponent<Shadow>().effectColor = Palette.Ink.WithAlpha(0.4f);
        var caption = UiStyle.Localized(UiKit.Label(rt, "txReward", "", 15, Palette.BrownSoft, Anchor.Right, new Vector2(-56, 56), new Vector2(112, 20), TextAnchor.MiddleCenter, bold: true), GameStrings.ChapterReward);
        // One line over the reward: a long caption shrinks a little instead of wrapping out of its box.
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        UiStyle.ShrinkToFit(caption, 10);
        // A child of the button, so it hides the yellow background, which is drawn on the parent
        // itself.
        var disable = UiKit.Image(UiKit.Fill(rewardRt, "objDisableReward"), "UI/Button", Palette.Grey);
        // Under the diamonds, so a reward not yet earned still shows what it pays.
        disable.transform.SetAsFirstSibling();
        row.objDisableReward = disable.gameObject;
        // Added after the icon, so the check mark is drawn over the diamonds once the reward is
        // claimed.
        var done = UiKit.Image(rewardRt, "objRewardDone", "Icon/Check", Color.white, Anchor.Center, new Vector2(0, 8), new Vector2(56, 56));
        done.preserveAspect = true;
        row.objRewardDone = done.gameObject;
        return row;
    }
}
