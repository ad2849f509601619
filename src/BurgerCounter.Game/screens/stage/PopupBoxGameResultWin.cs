using System.Globalization;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Scenes;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The won play: stars, gold and star rewards, the play's figures and boosters; an ad doubles the gold.</summary>
public sealed class PopupBoxGameResultWin : PopupBoxResult<PopupBoxGameResultWinParam>
{
    public Image? imgStar;
    public List<UIGameReward> uiGameRewards = new();
    public Text? txGameTypeTitle, txValue0, txValue1;
    public List<UIGameValueType> uIGameValue0Types = new(), uIGameValue1Types = new();
    public GameObject? objItem1, objItem2, objItem3;
    public bool isRewardAds;

    protected override void Start()
    {
        base.Start();
        AudioManager.Ins.PlaySFX(EAudioSFX.Endgame);
        if (param == null) return;
        var p = param;
        if (imgStar != null) imgStar.sprite = Resources.Load<Sprite>(string.Format("Star{0}", p.iStarCount));
        foreach (var r in uiGameRewards) r.objBack?.SetActive(false);
        var gold = uiGameRewards.Find(r => r.star == 0);
        if (gold != null)
        {
            gold.objBack?.SetActive(true);
            if (gold.imgIcon != null) gold.imgIcon.sprite = UIFunctionLib.Ins.GetItemSprite("GD");
            if (gold.txCount != null) gold.txCount.text = string.Format("{0:#,##0}", p.getGold);
        }
        if (p.iBeforeStarCount < p.iStarCount)
        {
            var rewards = JsonManager.Ins.GetJson<StageReward>();
            for (int s = p.iBeforeStarCount + 1; s <= p.iStarCount; s++)
            {
                var slot = uiGameRewards.Find(r => r.star == s);
                if (slot == null) continue;
                slot.objBack?.SetActive(true);
                int id = ((StageRow?)p.specialStageData ?? p.stageData)?.GetStar(s) ?? 0;
                var reward = rewards.Find(r => r.RewardID == id);
                if (reward == null) continue;
                if (slot.imgIcon != null) slot.imgIcon.sprite = UIFunctionLib.Ins.GetItemSprite(reward.ItemId);
                if (slot.txCount != null) slot.txCount.text = string.Format("{0:#,##0}", reward.Count);
            }
        }
        var st = p.stageData;
        var type = st.eGameType;
        int title = StageUi.GoalTitleId(type);
        if (title >= 0 && txGameTypeTitle != null) txGameTypeTitle.text = JsonManager.Ins.Format(title, st.GameTypeValue0, st.GameTypeValue1);
        var inv = CultureInfo.InvariantCulture;
        string goldLine = p.isGoldPlusItem
            ? string.Format(inv, "{0:#,##0}(+{2:#,##0})/{1:#,##0}", p.getGold / 2, st.GameTypeValue1, p.getGold / 2)
            : string.Format(inv, "{0:#,##0}/{1:#,##0}", p.getGold, st.GameTypeValue1);
        string timeLine = string.Format(inv, p.isTimePlusItem ? "{0:0.#}/{1:0.#}(+20)" : "{0:0.#}/{1:0.#}", p.remainTime, st.GameTypeValue0);
        string guestLine = string.Format(inv, p.isTimePlusItem ? "{0}/{1}(+3)" : "{0}/{1}", p.successGuest + p.failGuest, st.GameTypeValue0);
        switch (type)
        {
            case EGameType.TimeCount: Set(timeLine, string.Format("{0}/{1}", p.successGuest, st.GameTypeValue1)); break;
            case EGameType.TimeGold: Set(timeLine, goldLine); break;
            case EGameType.CountCount: Set(guestLine, string.Format("{0}/{1}", p.failGuest, st.GameTypeValue1)); break;
            case EGameType.CountGold: Set(guestLine, goldLine); break;
        }
        StageUi.ShowTypeIcons(uIGameValue0Types, type, firstOnly: true);
        StageUi.ShowTypeIcons(uIGameValue1Types, type, firstOnly: false);
        objItem1?.SetActive(p.useItems.Contains(1));
        objItem2?.SetActive(p.useItems.Contains(2));
        objItem3?.SetActive(p.useItems.Contains(3));
    }

    private void Set(string v0, string v1)
    {
        if (txValue0 != null) txValue0.text = v0;
        if (txValue1 != null) txValue1.text = v1;
    }

    public void OnClickClose() => LeaveToMain(save: true);

    public void OnClickRewardGold() => GoogleAdsManager.Ins.ShowRewardAds(() => isRewardAds = true);

    protected override void Update()
    {
        base.Update();
        if (!isRewardAds || !BeginLeaving()) return;
        isRewardAds = false;
        StageUi.ResetPlaySelection();
        BackendManager.Ins.SaveItemClass(EItemClass.GD, 0, param?.getGold ?? 0);
        CloseSelf();
        BackendManager.Ins.SaveData();
        LoadManager.LoadScene(ESceneType.Main, ESceneType.Game);
    }

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxGameResultWin>(PopupBoxType.PopupBoxGameResultWin, new Vector2(500, 760), "");
        UiStyle.Localized(panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>()!, 172);
        popup.imgStar = UiKit.Image(panel, "imgStar", "Star1", Color.white, Anchor.Top, new Vector2(0, -160), new Vector2(300, 120));
        popup.imgStar.preserveAspect = true;
        for (int s = 0; s <= 3; s++)
        {
            var (icon, count) = UiStyle.ItemSlot(panel, $"Reward{s}", Anchor.Top, new Vector2(-165 + s * 110, -300), 86);
            var slot = icon.transform.parent!;
            if (s > 0)
            {
                var star = UiKit.Node(slot, "Star", Anchor.TopLeft, new Vector2(16, -14), new Vector2(34, 34));
                UiKit.Image(star, "Star_On", Color.white).preserveAspect = true;
                UiKit.Label(UiKit.Fill(star, "txStar"), s.ToString(), 15, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
            }
            popup.uiGameRewards.Add(new UIGameReward { star = s, objBack = slot.gameObject, imgIcon = icon, txCount = count });
        }
        popup.txGameTypeTitle = UiStyle.Body(panel, "txGameTypeTitle", "", 370, 56, 22);
        var (i0, t0) = StageUi.ValueLine(panel, "Value0", new Vector2(-110, -460), true);
        var (i1, t1) = StageUi.ValueLine(panel, "Value1", new Vector2(110, -460), false);
        popup.uIGameValue0Types = i0;
        popup.uIGameValue1Types = i1;
        popup.txValue0 = t0;
        popup.txValue1 = t1;
        var items = new GameObject[3];
        for (int id = 1; id <= 3; id++)
        {
            var mark = UiKit.Image(panel, $"objItem{id}", $"Item/CI_{id}", Color.white, Anchor.Top, new Vector2((id - 2) * 70, -540), new Vector2(56, 56));
            mark.preserveAspect = true;
            items[id - 1] = mark.gameObject;
        }
        popup.objItem1 = items[0];
        popup.objItem2 = items[1];
        popup.objItem3 = items[2];
        var reward = UiStyle.LocalizedButton(panel, "btRewardGold", 272, Palette.Blue, Anchor.Bottom, new Vector2(-115, UiStyle.Margin + 42), new Vector2(220, 84), 24);
        UiStyle.IconLeft(reward, "Icon/Ad", 40);
        reward.onClick.AddPersistentListener(popup, nameof(OnClickRewardGold));
        var close = UiStyle.LocalizedButton(panel, "btClose", 1, Palette.Orange, Anchor.Bottom, new Vector2(115, UiStyle.Margin + 42), new Vector2(220, 84));
        close.onClick.AddPersistentListener(popup, nameof(OnClickClose));
        return popup.gameObject;
    }
}
