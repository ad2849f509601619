/*
 * Offers the ways on after a lost play and shows how close it came to its goal. Start sets the
 * diamond price, hides each way to continue that the parameters mark as used, words the buttons
 * for the game type and calls ShowProgress. Continuing reports through the actReplay callback,
 * with true for an advertisement and false for diamonds, and then closes the popup. Retrying and
 * leaving are passed to the base class. Template builds the objects and wires the buttons that
 * these methods depend on.
 */
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The lost play: continue by advertisement or diamonds, retry for a ticket, or leave.</summary>
public sealed class PopupBoxGameResultFail : PopupBoxResult<PopupBoxGameResultFailParam>
{
    public GameObject? objGroupAds, objGroupDia;
    public Text? txDiaCount, txBtAdsReplay, txBtDiaReplay;
    /// <summary>
    /// Used when the constants table is empty; otherwise Start replaces it with ReplayDia.
    /// </summary>
    public int needDiaCount = 5;
    /// <summary>The goal and how far the play got towards it ("104/130").</summary>
    public Text? txGoal, txProgress, txProgressCaption;
    public Slider? sdProgress;
    protected override void Start()
    {
        base.Start();
        var constants = JsonManager.Ins.GetJson<GameConstValue>();
        if (constants.Count > 0) needDiaCount = constants[0].ReplayDia;
        // The label shows the same field that OnClickDiaReplay checks and charges, so the shown
        // and the paid price can't differ.
        if (txDiaCount != null) txDiaCount.text = string.Format("{0}", needDiaCount);
        // Without parameters there is no stage to describe; the buttons and progress stay as the
        // template made them.
        if (param == null) return;
        // Each way to continue has its own flag and disappears once that flag is set, so using one
        // leaves the other on offer.
        objGroupAds?.SetActive(!param.isAdsReplay);
        objGroupDia?.SetActive(!param.isDiaReplay);
        // The advertisement and diamond wordings are chosen together by what the stage runs out
        // of. The -1 marks a game type without wording, and the checks below then leave the button
        // texts alone.
        var (ads, dia) = param.stageData.eGameType switch
        {
            EGameType.TimeCount or EGameType.TimeGold => (GameStrings.AdMoreTime, GameStrings.MoreTime),
            EGameType.CountCount => (GameStrings.AdMoreChance, GameStrings.MoreChance),
            EGameType.CountGold => (GameStrings.AdMoreGuest, GameStrings.MoreGuest),
            _ => (-1, -1),
        };
        if (ads >= 0 && txBtAdsReplay != null) txBtAdsReplay.text = JsonManager.Ins.GetString(ads);
        if (dia >= 0 && txBtDiaReplay != null) txBtDiaReplay.text = JsonManager.Ins.GetString(dia);
        ShowProgress(param);
    }

    /// <summary>The goal's progress: guests served, gold earned, or guests who came, against what the goal asks.</summary>
    private void ShowProgress(PopupBoxGameResultFailParam p)
    {
        var st = p.stageData;
        // The goal sits in GameTypeValue0 for CountCount and in GameTypeValue1 otherwise.
        // TimeCount and CountCount count served guests; the remaining types, CountGold included,
        // are measured in gold. A TimeCount stage with 104 served and a GameTypeValue1 of 130
        // reads "104/130".
        var (got, goal, caption) = st.eGameType switch
        {
            EGameType.TimeCount => (p.successGuest, st.GameTypeValue1, GameStrings.Served),
            EGameType.CountCount => (p.successGuest, st.GameTypeValue0, GameStrings.Served),
            _ => (p.getGold, st.GameTypeValue1, GameStrings.GoldEarned),
        };
        int title = StageUi.GoalTitleId(st.eGameType);
        // A negative id means the game type has no goal title, so the line is blanked.
        if (txGoal != null) txGoal.text = title >= 0 ? JsonManager.Ins.Format(title, st.GameTypeValue0, st.GameTypeValue1) : "";
        if (txProgressCaption != null) txProgressCaption.text = JsonManager.Ins.GetString(caption);
        if (txProgress != null) txProgress.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,##0}/{1:#,##0}", got, goal);
        if (sdProgress != null)
        {
            // At least 1, so that a goal of zero still gives the bar a usable range. It is set
            // before the value because a slider limits its value to the current maximum.
            sdProgress.maxValue = Math.Max(1, goal);
            // The bar stops at full while the text keeps the true numbers: 150 of 130 fills the
            // bar but still reads "150/130".
            sdProgress.value = Math.Clamp(got, 0, Math.Max(1, goal));
        }
    }

    /// <summary>
    /// The play continues from the reward callback, not from the tap, so the popup stays open while
    /// the advertisement runs.
    /// </summary>
    public void OnClickAdsReplay() => GoogleAdsManager.Ins.ShowRewardAds(() =>
    {
        param?.actReplay?.Invoke(true);
        CloseSelf();
    });

    public void OnClickDiaReplay()
    {
        var goods = UserManager.Ins.goodsInfo;
        // Too few diamonds leads to a toast that points to the diamond tab of the shop; nothing is
        // charged and the popup stays open.
        if (goods.GetTotalDia < needDiaCount)
        {
            StageUi.ToastToShop(GameStrings.NotEnoughDiamonds, EShopTab.Dia, StageUi.CanvasOf(this));
            return;
        }
        // The diamonds are taken and the save is started before the play resumes, so the payment
        // is already part of the saved data when the callback runs.
        goods.UseDia(needDiaCount);
        BackendManager.Ins.SaveData();
        param?.actReplay?.Invoke(false);
        CloseSelf();
    }

    public void OnClickReplay() => Retry();

    /// <summary>
    /// Leaving asks the base class to save on the way out.
    /// </summary>
    public void OnClickClose() => LeaveToMain(save: true);

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxGameResultFail>(PopupBoxType.PopupBoxGameResultFail, new Vector2(480, 640), GameStrings.StageFailed);
        UiStyle.Localized(UiStyle.Body(panel, "txKeepGoing", "", 100, 50), GameStrings.KeepGoing);

        var ads = UiKit.Button(panel, "btAdsReplay", "", Palette.Blue, Anchor.Top, new Vector2(0, -210), new Vector2(380, 88), 26);
        UiStyle.IconLeft(ads, "Icon/Ad", 46);
        popup.txBtAdsReplay = ads.transform.Find("Text")!.gameObject.GetComponent<Text>();
        ads.onClick.AddPersistentListener(popup, static p => p.OnClickAdsReplay());
        ads.gameObject.AddComponent<AudioClickSound>();
        // The group is the button itself, so hiding it in Start removes icon, text and click area
        // together.
        popup.objGroupAds = ads.gameObject;

        var dia = UiKit.Button(panel, "btDiaReplay", "", Palette.Green, Anchor.Top, new Vector2(0, -314), new Vector2(380, 88), 26);
        UiStyle.IconLeft(dia, "DiaGem", 40);
        // The wide left inset keeps the text clear of the gem and the price beside it.
        dia.transform.Find("Text")!.Stretch(104, 10, 0, 6);
        // The "5" matches the default of needDiaCount and is overwritten in Start.
        popup.txDiaCount = UiKit.Label(dia.transform, "txDiaCount", "5", 22, Palette.White, Anchor.Left, new Vector2(80, 3), new Vector2(30, 30), TextAnchor.MiddleLeft, bold: true);
        popup.txBtDiaReplay = dia.transform.Find("Text")!.gameObject.GetComponent<Text>();
        dia.onClick.AddPersistentListener(popup, static p => p.OnClickDiaReplay());
        dia.gameObject.AddComponent<AudioClickSound>();
        popup.objGroupDia = dia.gameObject;

        var goal = UiKit.Node(panel, "Goal", Anchor.Top, new Vector2(0, -444), new Vector2(420, 110));
        popup.txGoal = UiStyle.ShrinkToFit(UiKit.Label(goal, "txGoal", "", 20, Palette.Brown, Anchor.Top, new Vector2(0, -14), new Vector2(420, 28), bold: true), 14);
        popup.txProgressCaption = UiStyle.ShrinkToFit(UiKit.Label(goal, "txProgressCaption", "", 18, Palette.BrownSoft, Anchor.Left, new Vector2(50, -12), new Vector2(100, 26), TextAnchor.MiddleLeft, bold: true), 12);
        popup.sdProgress = UiKit.Bar(goal, "sdProgress", Anchor.Right, new Vector2(-140, -12), new Vector2(280, 34), Palette.Orange);
        // Laid over the bar as its child, so the numbers are drawn on top of the fill.
        popup.txProgress = UiKit.Label(UiKit.Fill(popup.sdProgress.transform, "txProgress"), "", 20, Palette.Ink, TextAnchor.MiddleCenter, bold: true);

        var retry = UiStyle.LocalizedButton(panel, "btReplay", GameStrings.Retry, Palette.Orange, Anchor.Bottom, new Vector2(-105, UiStyle.Margin + 42), new Vector2(200, 84));
        UiStyle.IconLeft(retry, "Ticket", 36);
        retry.onClick.AddPersistentListener(popup, static p => p.OnClickReplay());
        var close = UiStyle.LocalizedButton(panel, "btClose", GameStrings.Leave, UiStyle.Cancel, Anchor.Bottom, new Vector2(105, UiStyle.Margin + 42), new Vector2(200, 84));
        close.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        return popup.gameObject;
    }
}
