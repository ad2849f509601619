/*
 * Shows the player's gold and a row per stat upgrade, and keeps both current while the popup is
 * open. Template builds the label and the rows; Start, which needs the parameter from CopyFrom by
 * then, pairs the StatData records with those rows and fills them. A gold change rewrites the
 * label and makes the rows check their condition again. Closing saves the player's data and sets
 * the notifications up anew.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>Stat upgrades: every stat row with its level, value now and next, and the gold price of the next level.</summary>
public sealed class PopupBoxStat : PopupBoxBase
{
    [NonSerialized] public PopupBoxStatParam? param;
    public Text? txGold;
    public List<UIStatContent> uiStatContents = new();

    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxStatParam;

    protected override void Start()
    {
        // Other goods are filtered out because the label and the prices depend on gold; AddTo ties
        // the subscription to this popup, so it does not go on calling rows that are gone.
        UserManager.Ins.OnGoodsChange.Where(c => c == EItemClass.GD).Subscribe(_ =>
        {
            ShowGold();
            foreach (var row in uiStatContents) row.OnCheckCondi();
        }).AddTo(this);
        ShowGold();
        var needs = param?.needStatIDs ?? new List<int>();
        foreach (var stat in JsonManager.Ins.GetJson<StatData>())
        {
            // Rows are paired by stat type, not by position, so the table may be in any order; a
            // record without a row is logged and skipped.
            var row = uiStatContents.Find(r => r.statNumber == stat.StatType);
            if (row == null)
            {
                Log.Error(" uiStatContent == null");
                continue;
            }
            row.InitData(stat, needs.Contains(stat.StatType));
        }
    }

    private void ShowGold()
    {
        if (txGold != null) txGold.text = string.Format("{0:#,##0}", UserManager.Ins.goodsInfo.Gold);
    }

    public void OnClickClose() => CloseSelf();

    public override void Close()
    {
        BackendManager.Ins.SaveData();
        NotifyManager.Ins.InitNotify();
    }

    /// <summary>
    /// Types 1 to 8 use the food picture of their own number, 9 shares the picture of 8, and the
    /// rest, such as 10, get the time-attack icon.
    /// </summary>
    public static string IconOf(int statType) => statType switch
    {
        >= 1 and <= 8 => $"Food/{statType}",
        9 => "Food/8",
        _ => "Icon/TimeAttack",
    };

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxStat>(PopupBoxType.PopupBoxStat, new Vector2(520, 860), GameStrings.Upgrades);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var gold = UiKit.Node(panel, "Gold", Anchor.Top, new Vector2(0, -112), new Vector2(240, 46));
        UiKit.Image(gold, "UI/Pill", Palette.Ink.WithAlpha(0.65f));
        UiKit.Image(gold, "Coin", "Coin", Color.white, Anchor.Left, new Vector2(24, 0), new Vector2(36, 36)).preserveAspect = true;
        popup.txGold = UiKit.Label(UiKit.Fill(gold, "txGold", 46, 14), "0", 24, Palette.White, TextAnchor.MiddleCenter, bold: true);

        var view = UiKit.VerticalList(panel, "svStats", Anchor.Top, new Vector2(0, -485), new Vector2(490, 690), 8, new RectOffset(6, 6, 4, 10));
        var content = view.content!;
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        for (int t = 1; t <= 10; t++) popup.uiStatContents.Add(UIStatContent.Build(content, t));
        return popup.gameObject;
    }
}
