/*
 * Prepares one stage for entry, from the map or a special chapter; Row picks which, so most of the
 * code need not tell them apart. CopyFrom has to deliver param before Start, which fills the goal,
 * rewards, stars and booster counts and works out whether the stage is locked or lacks
 * ingredients. That verdict stays in objLocked, isNeedStat and objEnterDisable, and OnClickEnter
 * reads it from there. A permitted entry spends a ticket, hands the stage and the picked boosters
 * to UserManager, and changes the scene.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>Stage preparation: the goal, the star rewards, boosters to pick, ingredients still locked, and entry for a ticket.</summary>
public sealed class PopupBoxReadyStage : PopupBoxBase
{
    [NonSerialized] public PopupBoxReadyStageParam? param;
    public Text? txStage, txGameTypeTitle, txGameValue0Type, txGameValue1Type;
    public List<UIGameValueType> uIGameValue0Types = new(), uIGameValue1Types = new();
    /// <summary>
    /// These three lists are filled by Template and searched by the id or number in each entry, so
    /// their order carries no meaning.
    /// </summary>
    public List<UIStageItemContent> uiStageItemContents = new();
    public List<UIStageReward> uiStageRewards = new();
    public List<UIStageNeedContent> uiStageNeedContents = new();
    public Slider? sdStageStar;
    public GameObject? StageGroup;
    public GameObject? objEnterDisable;
    public GameObject? imgTuto;
    /// <summary>What opens a locked stage: a star on the stage before it.</summary>
    public GameObject? objLocked;
    public Text? txLocked;
    /// <summary>
    /// True when at least one needed ingredient is still below level 1; it brings up StageGroup and
    /// blocks entry.
    /// </summary>
    public bool isNeedStat;
    /// <summary>
    /// The missing ingredients, handed to the upgrade popup by OnClickStageCondition.
    /// </summary>
    public List<int> needStatIDs = new();
    /// <summary>
    /// The boosters ticked for this play. Each id is in it at most once, because a second tap takes
    /// it out again.
    /// </summary>
    [NonSerialized] public List<int> useItemIDs = new();
    /// <summary>
    /// The last popup about missing tickets, kept so that repeated taps do not stack a second one
    /// while it is alive.
    /// </summary>
    [NonSerialized] public GameObject? popupBoxTicketNone;

    /// <summary>
    /// A parameter of another type turns into null, and Start then stops before filling anything.
    /// </summary>
    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxReadyStageParam;

    private bool IsSpecial => param?.specialStageData != null;
    /// <summary>The row shown: the special stage's when there is one, else the stage's.</summary>
    private StageRow? Row => (StageRow?)param?.specialStageData ?? param?.stageData;
    /// <summary>
    /// Without a row this and the getters below fall back to 0, and the game type to TimeGold, so
    /// callers need no null test of their own.
    /// </summary>
    private int StageNumber => Row?.Stage ?? 0;
    private EGameType GameType => Row?.eGameType ?? EGameType.TimeGold;
    private int V0 => Row?.GameTypeValue0 ?? 0;
    private int V1 => Row?.GameTypeValue1 ?? 0;
    private int NeedFood => Row?.NeedFood ?? 0;
    private int GetStar(int n) => Row?.GetStar(n) ?? 0;

    protected override void Start()
    {
        // The hint arrow stays hidden until the player tries to enter with ingredients missing.
        imgTuto?.SetActive(false);
        needStatIDs.Clear();
        if (param == null) return;
        var user = UserManager.Ins;
        var sp = param.specialStageData;
        if (txStage != null) txStage.text = IsSpecial ? JsonManager.Ins.Format(GameStrings.SpecialStageTitle, sp!.Chapter, sp.Stage) : JsonManager.Ins.Format(GameStrings.StageTitle, StageNumber);
        int titleId = StageUi.GoalTitleId(GameType);
        if (titleId >= 0 && txGameTypeTitle != null) txGameTypeTitle.text = JsonManager.Ins.Format(titleId, V0, V1);
        if (txGameValue0Type != null) txGameValue0Type.text = string.Format("{0:#,##0}", V0);
        if (txGameValue1Type != null) txGameValue1Type.text = string.Format("{0:#,##0}", V1);
        StageUi.ShowTypeIcons(uIGameValue0Types, GameType, firstOnly: true);
        StageUi.ShowTypeIcons(uIGameValue1Types, GameType, firstOnly: false);

        foreach (var item in uiStageItemContents)
        {
            // Takes off every tick and shows how many of each booster the player owns.
            item.objActive?.SetActive(false);
            if (item.txCount != null) item.txCount.text = string.Format("{0}", user.itemInfo.GetItemCount(item.itemID));
        }

        // The stars already earned on this stage, counted per chapter and stage for a special one.
        // They drive both the reward slots and the star bar.
        int c = IsSpecial ? user.stageData.GetSpecialStarCount(sp!.Chapter, sp.Stage) : user.stageData.GetStarCount(StageNumber);
        var rewards = JsonManager.Ins.GetJson<StageReward>();
        foreach (var r in uiStageRewards)
        {
            // iRewardCount is the star's number, and GetStar turns it into a reward id. A reward
            // that is not found shows the empty sprite and no count.
            int id = GetStar(r.iRewardCount);
            if (r.txStarCount != null) r.txStarCount.text = r.iRewardCount.ToString();
            // The fading cover lies over stars not yet earned: with 2 stars only the third slot is
            // covered.
            r.objStarOff?.SetActive(c < r.iRewardCount);
            var reward = rewards.Find(x => x.RewardID == id);
            if (r.imgRewardIcon != null) r.imgRewardIcon.sprite = reward != null ? UIFunctionLib.Ins.GetItemSprite(reward.ItemId) : UIFunctionLib.Ins.GetNoneSprite();
            if (r.txRewardCount != null) r.txRewardCount.text = reward != null ? string.Format("{0}", reward.Count) : "";
        }
        if (sdStageStar != null)
        {
            sdStageStar.value = c;
            StageUi.ShowStarMarks(sdStageStar.transform, c);
        }

        foreach (var n in uiStageNeedContents) n.objStageNeed?.SetActive(false);
        // Ingredient 1 is not checked. A NeedFood of 4 tests 2, 3 and 4, and those below level 1
        // are shown and noted. A number without an icon in the list is passed over and does not
        // block entry.
        for (int i = 2; i <= NeedFood; i++)
        {
            var need = uiStageNeedContents.Find(n => n.iFood == i);
            if (user.statInfo.GetLevel(i) < 1 && need != null)
            {
                need.objStageNeed?.SetActive(true);
                isNeedStat = true;
                needStatIDs.Add(i);
            }
        }
        bool locked = IsLocked(user);
        // A locked stage says what opens it; the ingredients it needs come after, once it is open.
        objLocked?.SetActive(locked);
        if (locked && txLocked != null) txLocked.text = LockedText();
        // Both notes take the same place on the panel, so the ingredients appear only when the
        // lock note does not.
        StageGroup?.SetActive(isNeedStat && !locked);
        // Either reason is enough to lay the grey cover over the enter button; OnClickEnter tells
        // them apart.
        objEnterDisable?.SetActive(locked || isNeedStat);
    }

    /// <summary>"Locked: get a star on stage 3 to open it." (the stage before, or the special stage before, as "A1").</summary>
    private string LockedText()
    {
        // Special stage 3 of chapter A gives "A2", map stage 4 gives "3". The text serves both the
        // note on the panel and the message after a tap on the blocked button.
        string before = IsSpecial ? string.Format("{0}{1}", param!.specialStageData!.Chapter, StageNumber - 1) : (StageNumber - 1).ToString();
        return JsonManager.Ins.Format(GameStrings.StageLockedNeedsStar, before);
    }

    /// <summary>
    /// The first stage is open, and each later one needs a star on the one before: stage 3 is
    /// locked while stage 2 has none. Special stages look only within their own chapter, and one
    /// numbered 0 or less counts as locked.
    /// </summary>
    private bool IsLocked(UserManager user)
    {
        int stage = StageNumber;
        if (IsSpecial)
        {
            if (stage <= 0) return true;
            return stage > 1 && user.stageData.GetSpecialStarCount(param!.specialStageData!.Chapter, stage - 1) < 1;
        }
        return stage > 1 && user.stageData.GetStarCount(stage - 1) < 1;
    }

    public void OnClickItemUse(int _itemID)
    {
        // A booster the player does not own cannot be ticked; the tap leads to the shop's item tab
        // instead.
        if (UserManager.Ins.itemInfo.GetItemCount(_itemID) <= 0)
        {
            StageUi.ToastToShop(GameStrings.NoSuchBooster, EShopTab.Items, StageUi.CanvasOf(this));
            return;
        }
        var item = uiStageItemContents.Find(i => i.itemID == _itemID);
        if (item == null) return;
        // The tick and the list change together, since the list is what goes into the play. The
        // owned count is not touched here.
        if (useItemIDs.Contains(_itemID))
        {
            item.objActive?.SetActive(false);
            useItemIDs.Remove(_itemID);
        }
        else
        {
            item.objActive?.SetActive(true);
            useItemIDs.Add(_itemID);
        }
    }

    public void OnClickEnter()
    {
        // The button still takes taps under its grey cover, so that it can explain itself. A lock
        // comes first, with a message for 2 seconds; otherwise the arrow points out the missing
        // ingredients.
        if (objEnterDisable != null && objEnterDisable.activeSelf)
        {
            if (objLocked != null && objLocked.activeSelf) PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
            {
                canvasType = PopupCanvasType.Popup_Top, waitTime = 2, NotifiText = LockedText(), isAvoidDuplication = true,
            });
            else if (isNeedStat) imgTuto?.SetActive(true);
            return;
        }
        var user = UserManager.Ins;
        if (user.ticketInfo.ticketCount >= 1)
        {
            // The ticket is spent only after the lock and ingredient test above and with at least
            // one in hand.
            user.UseTicket(1);
            user.SetCollectionValue(ECollectionType.StageEnter, 1);
            // Passes on the list itself and not a copy; the popup closes right after.
            user.useItemIDs = useItemIDs;
            CloseSelf();
            if (IsSpecial) user.specialStageData = param!.specialStageData;
            else user.playStage = StageNumber;
            // Becomes null for a map stage, so an earlier chapter does not linger.
            user.lastSpecialChapter = param!.specialStageData?.Chapter;
            SceneChange.To(ESceneType.Game, ESceneType.Main);
            // Saves last, after the ticket and the entry count have changed.
            BackendManager.Ins.SaveData();
            return;
        }
        // Reached with no ticket left; the popup stays open behind the notice, with its ticks
        // intact.
        if (!popupBoxTicketNone.IsAlive())
            popupBoxTicketNone = PopupBox.Ins.Show(PopupBoxType.PopupBoxTicketNone, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
    }

    /// <summary>
    /// Opens the upgrades with a copy of the missing ids, so that popup has a list of its own when
    /// this one closes.
    /// </summary>
    public void OnClickStageCondition()
    {
        PopupBox.Ins.Show(PopupBoxType.PopupBoxStat, new PopupBoxStatParam
        {
            canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, isAvoidDuplication = true, needStatIDs = new List<int>(needStatIDs),
        });
        CloseSelf();
    }

    public void OnClickClose() => CloseSelf();

    /// <summary>
    /// Builds the panel with its empty texts and fills the lists that Start and the click handlers
    /// search.
    /// </summary>
    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxReadyStage>(PopupBoxType.PopupBoxReadyStage, new Vector2(500, 820), "");
        // The frame is made with an empty title, and its title label is reused for the stage's
        // name. The path has to match the frame's child names.
        popup.txStage = panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>();
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());

        var stars = UiKit.Bar(panel, "sdStageStar", Anchor.Top, new Vector2(0, -112), new Vector2(240, 22), Palette.Yellow);
        stars.maxValue = 3;
        stars.wholeNumbers = true;
        // The bar is 240 wide for a maximum of 3, so one star is 80: the marks at 80, 160 and 240
        // sit where the fill ends for 1, 2 and 3 stars.
        for (int i = 1; i <= 3; i++)
            UiKit.Image(stars.transform, $"Star{i}", "Star_On", Color.white, Anchor.Left, new Vector2(80 * i, 0), new Vector2(34, 34)).preserveAspect = true;
        popup.sdStageStar = stars;

        popup.txGameTypeTitle = UiStyle.Body(panel, "txGameTypeTitle", "", 140, 64, 24);
        var (icons0, text0) = StageUi.ValueLine(panel, "Value0", new Vector2(-110, -236), true);
        var (icons1, text1) = StageUi.ValueLine(panel, "Value1", new Vector2(110, -236), false);
        popup.uIGameValue0Types = icons0;
        popup.uIGameValue1Types = icons1;
        popup.txGameValue0Type = text0;
        popup.txGameValue1Type = text1;

        // The slots stand 130 apart, at -130, 0 and 130, and i is both the star's number and the
        // iRewardCount Start looks up.
        for (int i = 1; i <= 3; i++)
        {
            var (icon, count) = UiStyle.ItemSlot(panel, $"Reward{i}", Anchor.Top, new Vector2((i - 2) * 130, -340), 88);
            var slot = icon.transform.parent!;
            UiKit.Image(slot, "Star", "Star_On", Color.white, Anchor.TopLeft, new Vector2(16, -14), new Vector2(36, 36)).preserveAspect = true;
            // Not earned yet: the slot fades a little and its star badge turns grey.
            var off = UiKit.Image(slot, "StarOff", "UI/Slot", Palette.White.WithAlpha(0.4f), Anchor.Top, new Vector2(0, -44), new Vector2(88, 88));
            UiKit.Image(off.transform, "Star", "Star_Off", Color.white, Anchor.TopLeft, new Vector2(16, -14), new Vector2(36, 36)).preserveAspect = true;
            var num = UiKit.Label(slot, "txStar", "", 16, Palette.Ink, Anchor.TopLeft, new Vector2(16, -14), new Vector2(36, 36), TextAnchor.MiddleCenter, bold: true);
            popup.uiStageRewards.Add(new UIStageReward { iRewardCount = i, txStarCount = num, imgRewardIcon = icon, txRewardCount = count, objStarOff = off.gameObject });
        }

        UiStyle.Localized(UiKit.Label(panel, "txBoosters", "", 22, Palette.BrownSoft, Anchor.Top, new Vector2(0, -430), new Vector2(440, 30), bold: true), GameStrings.Boosters);
        // The id names the sprite, goes to OnClickItemUse as an argument and is stored as itemID,
        // so a tap finds its own tile again.
        for (int id = 1; id <= 3; id++)
        {
            var rt = UiKit.Node(panel, $"btItem{id}", Anchor.Top, new Vector2((id - 2) * 130, -500), new Vector2(100, 100));
            var back = UiKit.Image(rt, "UI/Card", Color.white, raycast: true);
            var bt = rt.gameObject.AddComponent<Button>();
            bt.targetGraphic = back;
            UiKit.Image(rt, "Icon", $"Item/CI_{id}", Color.white, Anchor.Center, new Vector2(0, 6), new Vector2(70, 70)).preserveAspect = true;
            var active = UiKit.Image(rt, "Active", "Icon/Check", Color.white, Anchor.TopRight, new Vector2(-10, -10), new Vector2(36, 36));
            // Unticked at first; OnClickItemUse switches it together with useItemIDs.
            active.gameObject.SetActive(false);
            var count = UiKit.Label(rt, "txCount", "0", 20, Palette.Brown, Anchor.Bottom, new Vector2(0, 12), new Vector2(90, 24), TextAnchor.MiddleCenter, bold: true);
            bt.onClick.AddPersistentListener(popup, id, static (p, item) => p.OnClickItemUse(item));
            UITooltip.On(bt, GameStrings.BoosterName(id), GameStrings.BoosterDescription(id));
            bt.gameObject.AddComponent<AudioClickSound>();
            popup.uiStageItemContents.Add(new UIStageItemContent { itemID = id, objActive = active.gameObject, txCount = count });
        }

        var group = UiKit.Node(panel, "StageGroup", Anchor.Top, new Vector2(0, -625), new Vector2(460, 110));
        UiKit.Image(group, "UI/Card", Palette.Red.Lighter(0.8f));
        UiStyle.Localized(UiKit.Label(group, "txNeed", "", 20, Palette.RedDark, Anchor.Top, new Vector2(-80, -18), new Vector2(280, 28), TextAnchor.MiddleLeft, bold: true), GameStrings.IngredientsToUnlock);
        // Begins at 2 like the check in Start. The icons are 50 apart, from 36 for ingredient 2 to
        // 286 for ingredient 7; an ingredient beyond 7 needs an entry here before Start can report
        // it.
        for (int f = 2; f <= 7; f++)
        {
            var need = UiKit.Image(group, $"Need{f}", $"Food/{f}", Color.white, Anchor.Left, new Vector2(36 + (f - 2) * 50, -14), new Vector2(46, 46));
            need.preserveAspect = true;
            UiKit.Image(need.transform, "Lock", "Icon/Lock", Color.white, Anchor.BottomRight, new Vector2(-6, 8), new Vector2(20, 20)).preserveAspect = true;
            popup.uiStageNeedContents.Add(new UIStageNeedContent { iFood = f, objStageNeed = need.gameObject });
        }
        var unlock = UiStyle.LocalizedButton(group, "btStageCondition", GameStrings.GoToUpgrades, Palette.Blue, Anchor.Right, new Vector2(-80, -12), new Vector2(140, 60), 20);
        unlock.onClick.AddPersistentListener(popup, static p => p.OnClickStageCondition());
        var tuto = UiKit.Image(group, "imgTuto", "Icon/Back", Palette.Red, Anchor.Right, new Vector2(-170, -12), new Vector2(36, 36));
        tuto.preserveAspect = true;
        // Slides the arrow 10 to the left and back within 0.6 seconds.
        tuto.gameObject.AddComponent<Animator>().AddDefaultClip(new AnimClip("Nudge", 0.6f, true, new[]
        {
            new AnimTrack("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(0.3f, -10, Ease.InOutQuad), new Keyframe(0.6f, 0, Ease.InOutQuad)),
        }));
        popup.imgTuto = tuto.gameObject;
        popup.StageGroup = group.gameObject;

        // Same place and size as StageGroup, which works because Start shows only one of the two.
        var lockNote = UiKit.Node(panel, "objLocked", Anchor.Top, new Vector2(0, -625), new Vector2(460, 110));
        UiKit.Image(lockNote, "UI/Card", Palette.Cream);
        UiKit.Image(lockNote, "Lock", "Icon/Lock", Color.white, Anchor.Left, new Vector2(48, 0), new Vector2(54, 54)).preserveAspect = true;
        popup.txLocked = UiStyle.ShrinkToFit(UiKit.Label(UiKit.Fill(lockNote, "txLocked", 92, 18, 10, 10), "", 22, Palette.Brown, TextAnchor.MiddleLeft, bold: true), 16);
        popup.objLocked = lockNote.gameObject;
        // Hidden until Start has found the stage locked.
        lockNote.gameObject.SetActive(false);

        var enter = UiStyle.LocalizedButton(panel, "btEnter", GameStrings.Start, Palette.Orange, Anchor.Bottom, new Vector2(0, UiStyle.Margin + 44), new Vector2(300, 88));
        UiStyle.IconLeft(enter, "Ticket", 50);
        enter.onClick.AddPersistentListener(popup, static p => p.OnClickEnter());
        var disable = UiKit.Image(UiKit.Fill(enter.transform, "objEnterDisable"), "UI/Button", Palette.Grey);
        // Moved behind the button's other children, so the cover greys the background while the
        // caption and the ticket icon stay readable.
        disable.transform.SetAsFirstSibling();
        popup.objEnterDisable = disable.gameObject;
        return popup.gameObject;
    }
}
