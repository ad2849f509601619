using BurgerCounter.Game.Gameplay;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The play keys: each action with its key. Tapping a key waits for the next key pressed and gives it to the
/// action; a key the game keeps for itself or one another action has is refused with the reason, and Esc
/// stops waiting. The keys are stored at once.
/// </summary>
public sealed class PopupBoxKeys : PopupBoxBase
{
    public List<UIKeyRow> rows = new();
    public Text? txNotice;
    [NonSerialized] private UIKeyRow? listening;

    public UIKeyRow? Listening => listening;

    protected override void Start()
    {
        Fill();
        if (txNotice != null) txNotice.text = JsonManager.Ins.GetString(GameStrings.TapKeyToChange);
    }

    private void Fill()
    {
        var keys = KeyBindings.Current();
        foreach (var r in rows)
        {
            if (r.txName != null) r.txName.text = PopupBoxHelp.ActionName(r.action);
            if (r.txKey != null) r.txKey.text = KeyBindings.KeyName(keys[r.action]);
            if (r.btKey?.targetGraphic != null) r.btKey.targetGraphic.color = r == listening ? Palette.Orange : Palette.Blue;
        }
    }

    /// <summary>Waits for the key of a row's action.</summary>
    public void Listen(UIKeyRow row)
    {
        listening = row;
        Fill();
        Notice(JsonManager.Ins.Format(GameStrings.PressKeyFor, PopupBoxHelp.ActionName(row.action)));
    }

    protected override void Update()
    {
        base.Update();
        // Most frames press nothing: the key list is walked only on a frame with a press.
        if (listening == null || !Input.anyKeyDown) return;
        foreach (var key in AllKeys)
            if (key != KeyCode.Escape && Input.GetKeyDown(key))
            {
                Assign(listening, key);
                return;
            }
    }

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    /// <summary>Esc while waiting for a key stops waiting and keeps the screen open.</summary>
    public override bool OnBackKey()
    {
        if (listening == null) return false;
        listening = null;
        Fill();
        Notice(JsonManager.Ins.GetString(GameStrings.TapKeyToChange));
        return true;
    }

    /// <summary>Gives the action the key, or says why not; either way the waiting ends.</summary>
    public bool Assign(UIKeyRow row, KeyCode key)
    {
        var json = JsonManager.Ins;
        var name = KeyBindings.KeyName(key);
        var (takenBy, reserved) = KeyBindings.Conflict(row.action, key);
        listening = null;
        bool ok = !reserved && takenBy == null && KeyBindings.TrySet(row.action, key);
        if (reserved) Notice(json.Format(GameStrings.KeyReserved, name));
        else if (takenBy is { } other) Notice(json.Format(GameStrings.KeyTaken, name, PopupBoxHelp.ActionName(other)));
        else Notice(json.Format(GameStrings.KeyChanged, PopupBoxHelp.ActionName(row.action), name));
        Fill();
        return ok;
    }

    public void OnClickReset()
    {
        KeyBindings.ResetAll();
        listening = null;
        Fill();
        Notice(JsonManager.Ins.GetString(GameStrings.TapKeyToChange));
    }

    public void OnClickClose() => CloseSelf();

    private void Notice(string text)
    {
        if (txNotice != null) txNotice.text = text;
    }

    public static GameObject Template()
    {
        const float rowHeight = 50;
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxKeys>(PopupBoxType.PopupBoxKeys, new Vector2(480, 900), GameStrings.PlayKeys);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var actions = KeyBindings.All;
        for (int i = 0; i < actions.Length; i++)
        {
            var rt = UiKit.Node(panel, "Key" + actions[i], Anchor.Top, new Vector2(0, -112 - i * rowHeight), new Vector2(420, rowHeight - 6));
            UiKit.Image(rt, "UI/Card", i % 2 == 0 ? Palette.Cream : Color.white);
            var row = rt.gameObject.AddComponent<UIKeyRow>();
            row.action = actions[i];
            row.popup = popup;
            row.txName = UiKit.Label(rt, "txName", "", 20, Palette.Brown, Anchor.Left, new Vector2(130, 0), new Vector2(240, 40), TextAnchor.MiddleLeft, bold: true);
            UiStyle.ShrinkToFit(row.txName, 12);
            var bt = UiKit.Button(rt, "btKey", "", Palette.Blue, Anchor.Right, new Vector2(-72, 0), new Vector2(136, rowHeight - 12), 20);
            bt.onClick.AddPersistentListener(row, static r => r.OnClickKey());
            bt.gameObject.AddComponent<AudioClickSound>();
            row.btKey = bt;
            row.txKey = bt.transform.Find("Text")!.gameObject.GetComponent<Text>();
            popup.rows.Add(row);
        }
        var notice = UiKit.Label(panel, "txNotice", "", 20, Palette.RedDark, Anchor.Bottom, new Vector2(0, 140), new Vector2(420, 60), TextAnchor.MiddleCenter, bold: true);
        popup.txNotice = UiStyle.ShrinkToFit(notice, 12);
        UiStyle.LocalizedButton(panel, "btReset", GameStrings.ResetKeys, UiStyle.Cancel, Anchor.Bottom, new Vector2(0, UiStyle.Margin + 36), new Vector2(300, 72), 22)
            .onClick.AddPersistentListener(popup, static p => p.OnClickReset());
        return popup.gameObject;
    }
}
