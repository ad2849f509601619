namespace BurgerCounter.Game.UI;

/// <summary>
/// Shows the tooltip of the control under a resting mouse: after the pointer has stayed on a control with a
/// <see cref="UITooltip"/> for a moment without a press, a card with its name and effect appears beside it, and it
/// goes when the pointer leaves, presses or a popup covers the control. Only a pointer that has moved onto the control
/// counts: a screen that opens under a resting pointer (the lobby after a play) shows nothing until the mouse moves.
/// It draws on its own canvas over scenes and popups but below toasts and the top canvas (errors, loading), so a
/// message is never hidden behind a card.
/// </summary>
public sealed class TooltipManager : Component
{
    public const float Delay = 0.45f;
    public const float Width = 300;
    /// <summary>Above the feature and sub-dialog canvases, below the top one (errors, toasts, loading).</summary>
    public const int SortingOrder = 250;

    public RectTransform? card;
    public Text? txName, txDesc;
    [NonSerialized] private UITooltip? hovered;
    [NonSerialized] private float restTime;
    [NonSerialized] private Vector2 lastPointer = new(-1, -1);
    // The pointer has moved since the control under it changed without it (a screen opened under a resting mouse).
    [NonSerialized] private bool armed;
    [NonSerialized] private Canvas? canvas;

    /// <summary>The control whose tooltip is on screen, if any.</summary>
    public UITooltip? Shown { get; private set; }

    public static TooltipManager CreatePersistent()
    {
        var canvas = Canvas.Create("TooltipCanvas", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var mgr = canvas.gameObject.AddComponent<TooltipManager>();
        mgr.canvas = canvas;
        var card = UiKit.Node(canvas.transform, "Tooltip", Anchor.BottomLeft, Vector2.Zero, new Vector2(Width, 90));
        card.pivot = Vector2.Zero;
        UiKit.Image(card, "UI/Panel", Palette.Ink.WithAlpha(0.92f));
        mgr.txName = UiKit.Label(UiKit.Node(card, "txName", Anchor.Top, new Vector2(0, -20), new Vector2(Width - 28, 28)), "", 20, Palette.Yellow, TextAnchor.MiddleLeft, bold: true);
        mgr.txDesc = UiKit.Label(UiKit.Node(card, "txDesc", Anchor.Top, new Vector2(0, -40), new Vector2(Width - 28, 40)), "", 17, Palette.White, TextAnchor.UpperLeft);
        mgr.txDesc.transform.pivot = new Vector2(0.5f, 1);
        mgr.card = card;
        card.gameObject.SetActive(false);
        return mgr;
    }

    protected override void Update()
    {
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool moved = pointer != lastPointer;
        lastPointer = pointer;
        var under = Input.GetMouseButton(0) ? null : TooltipAt(pointer);
        if (under != hovered)
        {
            hovered = under;
            restTime = 0;
            armed = moved;
            Hide();
        }
        if (hovered == null) return;
        if (moved)
        {
            armed = true;
            if (Shown == null) restTime = 0;
        }
        restTime += Time.unscaledDeltaTime;
        if (armed && Shown == null && restTime >= Delay) Show(hovered, pointer);
        if (Shown != null && canvas != null) canvas.sortingOrder = BelowToasts();
    }

    /// <summary>The tooltip's sorting order: its own, or just under the lowest canvas that shows a toast (a toast of a
    /// sub-dialog sits on the middle canvas).</summary>
    private static int BelowToasts()
    {
        int order = SortingOrder;
        foreach (var popup in PopupBox.Ins.activePopupboxs)
        {
            if (!popup.IsAlive() || popup.GetComponent<PopupBoxNotifiObjects>() == null) continue;
            for (var t = popup.transform.parent; t != null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not { } c) continue;
                order = Math.Min(order, c.sortingOrder - 1);
                break;
            }
        }
        return order;
    }

    /// <summary>The tooltip of what a tap at the point would reach (so a popup over a button hides its tooltip).</summary>
    private static UITooltip? TooltipAt(Vector2 p)
    {
        var hit = EventSystem.current.Raycast(p);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<UITooltip>() is { } tip) return tip.isActiveAndEnabled ? tip : null;
        return null;
    }

    private void Show(UITooltip tip, Vector2 pointer)
    {
        if (card == null || txName == null || txDesc == null) return;
        var (name, desc) = tip.Texts();
        txName.text = name;
        txDesc.text = desc;
        // The card grows with its text (the player's text size included), beside the pointer and on screen.
        float descHeight = Math.Max(22, txDesc.preferredHeight);
        txDesc.transform.sizeDelta = new Vector2(Width - 28, descHeight);
        float nameHeight = Math.Max(28, txName.preferredHeight);
        txName.transform.sizeDelta = new Vector2(Width - 28, nameHeight);
        txName.transform.anchoredPosition = new Vector2(0, -10 - nameHeight / 2);
        txDesc.transform.anchoredPosition = new Vector2(0, -12 - nameHeight);
        float h = nameHeight + descHeight + 26;
        card.sizeDelta = new Vector2(Width, h);
        var area = card.parent!.WorldRect;
        float x = pointer.X + 16, y = pointer.Y - 24 - h;
        if (x + Width > area.xMax - 4) x = pointer.X - 16 - Width;
        if (y < area.yMin + 4) y = pointer.Y + 24;
        x = Math.Clamp(x, area.xMin + 4, Math.Max(area.xMin + 4, area.xMax - 4 - Width));
        y = Math.Clamp(y, area.yMin + 4, Math.Max(area.yMin + 4, area.yMax - 4 - h));
        card.anchoredPosition = new Vector2(x - area.xMin, y - area.yMin);
        card.gameObject.SetActive(true);
        card.SetAsLastSibling();
        Shown = tip;
    }

    private void Hide()
    {
        card?.gameObject.SetActive(false);
        Shown = null;
    }

    public string ShownText => Shown != null && txName != null && txDesc != null ? txName.text + "\n" + txDesc.text : "";
}
