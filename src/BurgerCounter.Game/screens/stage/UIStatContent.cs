/*
 * Shows one upgradable stat with its level, current and next value and price, and sells the next
 * level for gold. Build creates the row, InitData binds the stat data, and UIReflash works out
 * everything shown from the level held by UserManager. The price in needGold and the grey cover
 * objDisable are set there and reused by OnCheckCondi and OnClickUpgrade, so UIReflash has to run
 * before either. A purchase changes gold and level first and then calls UIReflash to draw the next
 * step.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>One stat row of the upgrade screen.</summary>
public sealed class UIStatContent : Component
{
    /// <summary>
    /// Set by Build and used only to choose the number format, while levels are looked up by
    /// statData.StatType; the two should name the same stat.
    /// </summary>
    public int statNumber;
    public Text? txStatTitle, txLevel, txCurrentValue, txNextValue, txDesc, txUpgradeCost;
    public GameObject? objDisable;
    public GameObject? imgTuto;
    [NonSerialized] public StatData? statData;
    /// <summary>
    /// The price of the next level as of the last UIReflash. It is not updated at the maximum
    /// level, so it means nothing there.
    /// </summary>
    public int needGold;

    public void InitData(StatData _statData, bool _isTuto)
    {
        statData = _statData;
        imgTuto?.SetActive(_isTuto);
        if (txStatTitle != null) txStatTitle.text = JsonManager.Ins.GetString(_statData.Title);
        UIReflash();
    }

    /// <summary>The stat's description, and while an ingredient (stat 2 to 7, its food number) is still at Lv0 the
    /// level that unlocks it.</summary>
    private void ShowDescription(StatData s, int level)
    {
        if (txDesc == null) return;
        var text = JsonManager.Ins.GetString(s.Desc);
        if (level < 1 && s.StatType is >= 2 and <= 7) text += "\n" + JsonManager.Ins.GetString(GameStrings.UnlocksAtLevelOne);
        // Unchanged text skips the new measurement. Going from level 0 to 1 drops an ingredient's
        // unlock line, so the text differs and the row is fitted again.
        if (text == txDesc.text) return;
        txDesc.text = text;
        FitDescription();
    }

    public const float RowHeight = 104;
    private const float DescTop = 72, DescBottomMargin = 10;

    /// <summary>The description wraps at its own size; a row whose description needs more lines grows to hold them.</summary>
    public void FitDescription()
    {
        if (txDesc == null) return;
        var desc = txDesc.transform;
        // At least one line high, even when the preferred height is smaller.
        float h = Math.Max(txDesc.fontSize * TextMetrics.LineHeightFactor, txDesc.preferredHeight);
        desc.sizeDelta = new Vector2(desc.sizeDelta.X, h);
        var row = transform;
        // A description 22 high needs 72 + 22 + 10 = 104, just the standard row; one 40 high makes
        // the row 122.
        row.sizeDelta = new Vector2(row.sizeDelta.X, Math.Max(RowHeight, DescTop + h + DescBottomMargin));
    }

    /// <summary>
    /// The percent sign is plain text outside the braces, so nothing is multiplied by 100: 12.5
    /// shows as "12.5%". The invariant culture keeps the decimal point the same on every device.
    /// </summary>
    private string Format(double v) => string.Format(System.Globalization.CultureInfo.InvariantCulture, statNumber == 9 ? "{0:0.#}%" : "{0:0.#}", v);

    public void UIReflash()
    {
        if (statData == null) return;
        var s = statData;
        int level = UserManager.Ins.statInfo.GetLevel(s.StatType);
        ShowDescription(s, level);
        // Values grow in a straight line: a default of 10 and a step of 2 give 16 at level 3 and
        // 18 as the next value.
        double Value(int l) => s.Default + s.PlusValue * l;
        if (level < s.MaxLevel)
        {
            SetText(txLevel, string.Format("Lv{0}", level));
            SetText(txCurrentValue, Format(Value(level)));
            SetText(txNextValue, Format(Value(level + 1)));
            // The price rises by PlusGD for each level owned: with 100 and 50, level 0 costs 100
            // and level 3 costs 250.
            needGold = s.DefaultGD + level * s.PlusGD;
            SetText(txUpgradeCost, string.Format("{0:#,##0}", needGold));
            objDisable?.SetActive(UserManager.Ins.goodsInfo.Gold < needGold);
        }
        else
        {
            SetText(txLevel, JsonManager.Ins.GetString(GameStrings.LevelMax));
            SetText(txCurrentValue, Format(Value(level)));
            SetText(txNextValue, JsonManager.Ins.GetString(GameStrings.Max));
            SetText(txUpgradeCost, JsonManager.Ins.GetString(GameStrings.Max));
            // The cover stays on at the maximum level whatever gold the player has, and that is
            // what makes OnClickUpgrade refuse.
            objDisable?.SetActive(true);
        }
    }

    private static void SetText(Text? t, string v)
    {
        if (t != null) t.text = v;
    }

    /// <summary>
    /// Updates only the cover, for when gold has changed but the level has not. The maximum is
    /// tested separately because needGold is out of date there.
    /// </summary>
    public void OnCheckCondi()
    {
        if (statData == null) return;
        bool atMax = UserManager.Ins.statInfo.GetLevel(statData.StatType) >= statData.MaxLevel;
        objDisable?.SetActive(atMax || UserManager.Ins.goodsInfo.Gold < needGold);
    }

    public void OnClickUpgrade()
    {
        var user = UserManager.Ins;
        // The cover counts as state here: it stands for both too little gold and the maximum
        // level. Gold is compared again in case it dropped after the cover was last set.
        if (statData == null || (objDisable != null && objDisable.activeSelf) || user.goodsInfo.Gold < needGold) return;
        // Kept in a local because UIReflash below overwrites needGold with the price of the
        // following level.
        int price = needGold;
        user.goodsInfo.Gold = Saturating.Add(user.goodsInfo.Gold, -(long)price);
        var key = DKey.Of(statData.StatType);
        // A stat with no stored level gets 1, its first bought level; otherwise the stored level
        // goes up by one.
        user.statInfo.statLevels[key] = user.statInfo.statLevels.TryGetValue(key, out var l) ? l + 1 : 1;
        user.SetCollectionValue(ECollectionType.GoldUse, price);
        UIReflash();
        imgTuto?.SetActive(false);
    }

    public static UIStatContent Build(RectTransform parent, int statType)
    {
        var rt = UiKit.Node(parent, $"Stat{statType}", Anchor.TopLeft, Vector2.Zero, new Vector2(470, RowHeight));
        UiKit.Image(rt, "UI/Card", Color.white);
        var row = rt.gameObject.AddComponent<UIStatContent>();
        row.statNumber = statType;
        UiKit.Image(rt, "Icon", PopupBoxStat.IconOf(statType), Color.white, Anchor.Left, new Vector2(48, 0), new Vector2(72, 72)).preserveAspect = true;
        row.txStatTitle = UiKit.Label(rt, "txStatTitle", "", 24, Palette.Brown, Anchor.TopLeft, new Vector2(200, -24), new Vector2(180, 30), TextAnchor.MiddleLeft, bold: true);
        row.txLevel = UiKit.Label(rt, "txLevel", "", 20, Palette.OrangeDark, Anchor.TopLeft, new Vector2(320, -24), new Vector2(70, 30), TextAnchor.MiddleRight, bold: true);
        row.txCurrentValue = UiKit.Label(rt, "txCurrentValue", "", 22, Palette.Brown, Anchor.TopLeft, new Vector2(130, -56), new Vector2(50, 28), TextAnchor.MiddleRight);
        UiKit.Label(rt, "Arrow", "→", 22, Palette.BrownSoft, Anchor.TopLeft, new Vector2(170, -56), new Vector2(30, 28));
        row.txNextValue = UiKit.Label(rt, "txNextValue", "", 22, Palette.Green, Anchor.TopLeft, new Vector2(215, -56), new Vector2(60, 28), TextAnchor.MiddleLeft, bold: true);
        // Between the icon and the upgrade button, from under the values down: it wraps and the row grows.
        row.txDesc = UiKit.Label(rt, "txDesc", "", 16, Palette.BrownSoft, Anchor.TopLeft, new Vector2(90, -DescTop), new Vector2(256, 20), TextAnchor.UpperLeft);
        // With the pivot at the top left corner the text grows downwards when FitDescription
        // changes its height. The position is set again because it is measured to the pivot.
        row.txDesc.transform.pivot = new Vector2(0, 1);
        row.txDesc.transform.anchoredPosition = new Vector2(90, -DescTop);
        var bt = UiKit.Button(rt, "btUpgrade", "", Palette.Green, Anchor.Right, new Vector2(-62, 4), new Vector2(112, 74), 22);
        UiKit.Image(bt.transform, "Coin", "Coin", Color.white, Anchor.Top, new Vector2(0, -18), new Vector2(26, 26)).preserveAspect = true;
        // Relies on UiKit.Button naming its label "Text"; the label is reused for the price and
        // inset to leave room for the coin.
        var cost = bt.transform.Find("Text")!;
        cost.Stretch(6, 6, 30, 8);
        row.txUpgradeCost = cost.gameObject.GetComponent<Text>();
        bt.onClick.AddPersistentListener(row, static r => r.OnClickUpgrade());
        bt.gameObject.AddComponent<AudioClickSound>();
        var disable = UiKit.Image(UiKit.Fill(bt.transform, "objDisable"), "UI/Button", Palette.Grey);
        // Under the price, so an unaffordable upgrade still shows what it costs.
        disable.transform.SetAsFirstSibling();
        row.objDisable = disable.gameObject;
        var tuto = UiKit.Node(rt, "imgTuto", Anchor.TopLeft, new Vector2(20, -16), new Vector2(32, 32));
        UiKit.Image(tuto, "Icon/Red", Color.white);
        UiKit.Label(UiKit.Fill(tuto, "Text"), "!", 20, Palette.White, TextAnchor.MiddleCenter, bold: true);
        row.imgTuto = tuto.gameObject;
        return row;
    }
}
