/*
 * Builds the lobby bar and keeps its three counters in step with the player state held by
 * UserManager. Build lays out the nodes and fills the fields that the other methods use; Start
 * then subscribes to goods changes and fills the counters without animation. Later changes go
 * through InitData, which runs Count for gold and diamonds, or writes the tickets directly and
 * starts Recharge while they are below the maximum. Recharge also grants the tickets that fall
 * due.
 */
using System.Collections;
using BurgerCounter.Game.Screens;
using BurgerCounter.Game.Screens.Stage;

namespace BurgerCounter.Game.Scenes;

/// <summary>The lobby's top bar: gold and diamonds with animated counts, tickets with the recharge countdown, shop buttons.</summary>
public sealed class TopUI : Component, ITopBar
{
    /// <summary>
    /// Looks up the pill by the node name that Build gives it, so renaming a node there breaks this
    /// lookup.
    /// </summary>
    public RectTransform? Counter(string name) => transform.Find(name);

    public MainManager? mainManager;
    public Text? txTicket;
    public GameObject? objCharge;
    public Text? txCharge;
    public Text? txGD;
    public Text? txFD;
    /// <summary>
    /// The last total given to each label, from which the next change counts on. FD and CD share
    /// the FD key, and tickets are not kept here.
    /// </summary>
    [NonSerialized] public Dictionary<EItemClass, long> currentVirtualCurrency = new();
    /// <summary>
    /// Set while Recharge runs and cleared when it ends; InitData starts a routine only when this
    /// is null, since two would each grant tickets.
    /// </summary>
    [NonSerialized] private Coroutine? chargeRoutine;
    [NonSerialized] private readonly WaitForSeconds waitTime = new(0.03f);

    protected override void Start()
    {
        UserManager.Ins.OnGoodsChange.Subscribe(c =>
        {
            Log.Info("OnGoodsChange : " + c);
            InitData(c, false);
        }).AddTo(this);
        InitData(EItemClass.GD, true);
        InitData(EItemClass.FD, true);
        InitData(EItemClass.TK, true);
    }

    /// <summary>
    /// FD and CD share one label; a class without a label gives null, and InitData then does
    /// nothing.
    /// </summary>
    public Text? GetText(EItemClass c) => c switch
    {
        EItemClass.FD or EItemClass.CD => txFD,
        EItemClass.TK => txTicket,
        EItemClass.GD => txGD,
        _ => null,
    };

    /// <summary>
    /// An empty table gives 0, so no recharge starts for a count of zero or more.
    /// </summary>
    private static int TkMax => JsonManager.Ins.GetJson<GameConstValue>().FirstOrDefault()?.TKMax ?? 0;

    public void InitData(EItemClass eItemClass, bool isFirst)
    {
        var text = GetText(eItemClass);
        if (text == null) return;
        var user = UserManager.Ins;
        if (eItemClass == EItemClass.TK)
        {
            text.text = string.Format("{0}/{1}", user.ticketInfo.ticketCount, TkMax);
            if (user.ticketInfo.ticketCount < TkMax) chargeRoutine ??= StartCoroutine(Recharge());
            else objCharge?.SetActive(false);
            return;
        }
        var key = eItemClass == EItemClass.GD ? EItemClass.GD : EItemClass.FD;
        long now = eItemClass == EItemClass.GD ? user.goodsInfo.Gold : user.goodsInfo.GetTotalDia;
        long old = currentVirtualCurrency.TryGetValue(key, out var o) ? o : 0;
        if (now == 0) text.text = "0";
        else if (isFirst) text.text = string.Format("{0:#,##0}", now);
        else StartCoroutine(Count(text, old, now));
        // Stored at once, not when the animation ends, so the next change starts from this total.
        currentVirtualCurrency[key] = now;
    }

    /// <summary>
    /// Counts in at most 30 steps, the last of which writes the exact total and so absorbs the
    /// remainder of the division. From 100 to 200, c is 100 / 30 = 3: the label runs 100, 103 and
    /// so on up to 184, then jumps to 200. A falling total gives a negative c and counts down.
    /// </summary>
    private IEnumerator Count(Text text, long old, long now)
    {
        text.text = string.Format("{0:#,##0}", old);
        long d = now - old;
        long steps = 30;
        if (Math.Abs(d) <= 3)
        {
            yield return new WaitForSeconds(0.2f);
            text.text = string.Format("{0:#,##0}", now);
            yield break;
        }
        // A change of 4 to 29 takes one step per unit, since dividing it by 30 would give c = 0
        // and a label that stands still.
        if (Math.Abs(d) <= 29) steps = Math.Abs(d);
        long c = d / steps;
        for (long i = 0; i <= steps - 2; i++)
        {
            text.text = string.Format("{0:#,##0}", old + c * i);
            yield return waitTime;
        }
        yield return waitTime;
        text.text = string.Format("{0:#,##0}", now);
    }

    private IEnumerator Recharge()
    {
        var constants = JsonManager.Ins.GetJson<GameConstValue>();
        if (constants.Count == 0) { chargeRoutine = null; yield break; }
        var c = constants[0];
        objCharge?.SetActive(true);
        var user = UserManager.Ins;
        var t = user.ticketInfo;
        var remaining = t.ticketTime - user.nowTime;
        if (txCharge != null) txCharge.text = UiStyle.Countdown(remaining);
        if (txTicket != null) txTicket.text = string.Format("{0}/{1}", t.ticketCount, c.TKMax);
        var second = new WaitForSecondsRealtime(1);
        while (true)
        {
            t = user.ticketInfo;
            remaining = t.ticketTime - user.nowTime;
            if (remaining < TimeSpan.FromSeconds(1))
            {
                t.ticketCount = Saturating.Add(t.ticketCount, 1);
                // Moves on from the due time, not from now, so that time already passed still
                // counts. With TKMin 10 and a due time 25 minutes ago, three passes a second apart
                // grant three tickets and leave about 5 minutes, if the maximum is not reached
                // first.
                t.ticketTime = t.ticketTime.AddMinutes(c.TKMin);
                if (txTicket != null) txTicket.text = string.Format("{0}/{1}", t.ticketCount, c.TKMax);
            }
            // Checked on each pass, not only after a grant, so tickets gained elsewhere also end
            // the countdown; clearing the field lets InitData start it again.
            if (t.ticketCount >= c.TKMax)
            {
                objCharge?.SetActive(false);
                chargeRoutine = null;
                yield break;
            }
            if (txCharge != null) txCharge.text = UiStyle.Countdown(t.ticketTime - user.nowTime);
            yield return second;
        }
    }

    public void OnClickGoods() => OpenShop(EShopTab.Goods);

    public void OnClickDia() => OpenShop(EShopTab.Dia);

    /// <summary>
    /// A shop that is already open only switches its tab; otherwise a new one is shown and kept on
    /// the main manager for the next click to find.
    /// </summary>
    private void OpenShop(EShopTab tab)
    {
        if (mainManager == null) return;
        if (!mainManager.popupBoxShop.IsAlive())
            mainManager.popupBoxShop = PopupBox.Ins.Show(PopupBoxType.PopupBoxShop, new PopupBoxShopParam { canvasType = PopupCanvasType.Popup_Bottom, isCloseToPopup = true, eShopTab = tab });
        else mainManager.popupBoxShop!.GetComponent<IShopTabs>()?.ShowTab(tab);
    }

    /// <summary>
    /// Returns the count label for the caller to keep. A null plus leaves out the button and
    /// narrows the right margin from 46 to 12; otherwise the callback receives the button to attach
    /// its click.
    /// </summary>
    private static Text Pill(RectTransform parent, string name, Vector2 pos, string icon, Action<Button>? plus, int tipName, int tipDesc)
    {
        var rt = UiKit.Node(parent, name, Anchor.Top, pos, new Vector2(164, 54));
        // The pill is reached by the pointer so that its tooltip tells what the count is.
        UiKit.Image(rt, "UI/Pill", Palette.Ink.WithAlpha(0.62f), raycast: true);
        UITooltip.On(rt, tipName, tipDesc);
        UiKit.Image(rt, "Icon", icon, Color.white, Anchor.Left, new Vector2(24, 0), new Vector2(46, 46)).preserveAspect = true;
        // The count keeps a gap before the plus button and stays on one line, shrinking to fit.
        var t = UiKit.Label(UiKit.Fill(rt, "Text", 48, plus != null ? 46 : 12), "0", 24, Palette.White, TextAnchor.MiddleCenter, bold: true);
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 24;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (plus != null)
        {
            var prt = UiKit.Node(rt, "btPlus", Anchor.Right, new Vector2(-20, 0), new Vector2(40, 40));
            var img = UiKit.Image(prt, "UI/Circle", Palette.Green, raycast: true);
            var bt = prt.gameObject.AddComponent<Button>();
            bt.targetGraphic = img;
            UiKit.Label(UiKit.Fill(prt, "Text", 0, 0, 0, 3), "+", 30, Palette.White, TextAnchor.MiddleCenter, bold: true);
            bt.gameObject.AddComponent<AudioClickSound>();
            plus(bt);
        }
        return t;
    }

    public static TopUI Build(RectTransform root, MainManager main)
    {
        var bar = UiKit.Node(root, "TopUI", Anchor.Top, new Vector2(0, -46), new Vector2(540, 92));
        UiKit.Image(bar, null, Palette.BrownSoft.WithAlpha(0.0f));
        var top = bar.gameObject.AddComponent<TopUI>();
        top.mainManager = main;
        top.txTicket = Pill(bar, "Ticket", new Vector2(-176, -30), "Ticket", null, GameStrings.Tickets, GameStrings.TicketsTip);
        var charge = UiKit.Node(bar, "objCharge", Anchor.Top, new Vector2(-176, -72), new Vector2(110, 26));
        UiKit.Image(charge, "UI/Pill", Palette.Orange);
        top.txCharge = UiKit.Label(UiKit.Fill(charge, "txCharge"), "", 18, Palette.White, TextAnchor.MiddleCenter, bold: true);
        charge.gameObject.SetActive(false);
        top.objCharge = charge.gameObject;
        top.txGD = Pill(bar, "Gold", new Vector2(0, -30), "Coin", b => b.onClick.AddListener(top.OnClickGoods), GameStrings.Gold, GameStrings.GoldTip);
        top.txFD = Pill(bar, "Dia", new Vector2(176, -30), "DiaGem", b => b.onClick.AddListener(top.OnClickDia), GameStrings.Diamonds, GameStrings.DiamondsTip);
        return top;
    }
}
