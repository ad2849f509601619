/*
 * Lists the controls in two pairs of text columns and holds game time still while it is open over
 * a running play. Start decides whether to stop time and Close undoes it, with stopped and
 * timeScaleBefore carrying the state between them. Fill reads the key bindings afresh on each
 * call, so it shows keys the player has changed. ActionName is shared with the key settings, which
 * keeps the wording the same in both.
 */
using BurgerCounter.Game.Gameplay;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The controls overlay (F1 or ?, the gamepad's Back button): the current play keys and the gamepad buttons.
/// In a play the play stands still while it is open.
/// </summary>
public sealed class PopupBoxHelp : PopupBoxBase
{
    public Text? txKeys, txKeyNames, txPad, txPadNames;
    /// <summary>
    /// Keeps the scale found on opening, so a play that ran at a speed other than 1 goes on at that
    /// speed.
    /// </summary>
    [NonSerialized] private float timeScaleBefore = 1;

    /// <summary>
    /// Without this flag, closing the popup outside a running play would overwrite the time scale
    /// with a value that was never read.
    /// </summary>
    [NonSerialized] private bool stopped;

    protected override void Start()
    {
        // Reading the controls in a play does not cost play time.
        stopped = GameObject.FindObjectOfType<GameManager>() is { isGameEnd: false };
        // The pattern above is also false when no GameManager is found, so time is stopped only
        // for a play that exists and has not ended.
        if (stopped)
        {
            timeScaleBefore = Time.timeScale;
            Time.timeScale = 0;
        }
        Fill();
    }

    public override void Close()
    {
        if (stopped) Time.timeScale = timeScaleBefore;
    }

    public void OnClickClose() => CloseSelf();

    private static string S(int id) => JsonManager.Ins.GetString(id);

    /// <summary>What each key and button does, as two columns of lines: the action, then its key.</summary>
    public void Fill()
    {
        var keys = KeyBindings.Current();
        var names = new List<string>();
        var values = new List<string>();
        foreach (var a in KeyBindings.All)
        {
            names.Add(ActionName(a));
            var key = KeyBindings.KeyName(keys[a]);
            // The trash line puts its key into a localised format string; the other actions show
            // the key name alone.
            values.Add(a == KeyBindings.PlayAction.Trash ? string.Format(S(GameStrings.TrashKeys), key) : key);
        }
        // These last three keys are literals, not bindings, so a change to what they do has to be
        // repeated here by hand. Each name needs its value added beside it, or the columns drift
        // apart.
        names.Add(S(GameStrings.PauseOrBack)); values.Add("Esc");
        names.Add(S(GameStrings.Help)); values.Add("F1, ?");
        names.Add(S(GameStrings.FullScreen)); values.Add("F11");
        if (txKeys != null) txKeys.text = string.Join("\n", names);
        if (txKeyNames != null) txKeyNames.text = string.Join("\n", values);
        // padNames and padKeys are matched by position and need the same length and order.
        string[] padNames = { S(GameStrings.TopFoodRow), S(GameStrings.BottomFoodRow), S(GameStrings.ServeGuests), S(GameStrings.Trash), S(GameStrings.PauseOrBack), S(GameStrings.Help) };
        string[] padKeys = { "A  X  Y  B", "LT + A  X  Y  B", "LB  RB  RT", "D-pad ↓", "Start", "Back" };
        if (txPad != null) txPad.text = string.Join("\n", padNames);
        if (txPadNames != null) txPadNames.text = string.Join("\n", padKeys);
    }

    /// <summary>An action's name as the help and the settings list it.</summary>
    public static string ActionName(KeyBindings.PlayAction a)
    {
        int food = KeyBindings.FoodOf(a);
        if (food > 0)
        {
            var name = GameTutorial.FoodName(food);
            // The length test is there because name[0] would throw on an empty name. A name such
            // as "cola" becomes "Cola".
            return name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : name;
        }
        // An action that is neither a food nor a slot is named Trash, so a new kind of action
        // needs its own case before this line.
        int slot = KeyBindings.SlotOf(a);
        return slot > 0 ? JsonManager.Ins.Format(GameStrings.ServeGuest, slot) : S(GameStrings.Trash);
    }

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxHelp>(PopupBoxType.PopupBoxHelp, new Vector2(500, 780), GameStrings.Controls);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        UiStyle.Localized(UiKit.Label(panel, "txKeyboard", "", 24, Palette.BrownSoft, Anchor.Top, new Vector2(0, -108), new Vector2(440, 30), TextAnchor.MiddleLeft, bold: true), GameStrings.Keyboard);
        (popup.txKeys, popup.txKeyNames) = Columns(panel, "Keys", -128, 380);
        UiStyle.Localized(UiKit.Label(panel, "txGamepad", "", 24, Palette.BrownSoft, Anchor.Top, new Vector2(0, -530), new Vector2(440, 30), TextAnchor.MiddleLeft, bold: true), GameStrings.Gamepad);
        (popup.txPad, popup.txPadNames) = Columns(panel, "Pad", -550, 160);
        UiStyle.Localized(UiKit.Label(panel, "txRemap", "", 18, Palette.GreyDark, Anchor.Bottom, new Vector2(0, 28), new Vector2(440, 28), TextAnchor.MiddleCenter), GameStrings.ChangeKeysInSettings);
        return popup.gameObject;
    }

    /// <summary>
    /// Takes the top edge and turns it into a centre position. The keyboard columns have top -128
    /// and height 380, so they are placed at -318 and end at -508, just above the gamepad heading
    /// at -530.
    /// </summary>
    private static (Text names, Text keys) Columns(RectTransform panel, string name, float top, float height)
    {
        var names = UiKit.Label(panel, "tx" + name, "", 20, Palette.Brown, Anchor.Top, new Vector2(-70, top - height / 2), new Vector2(300, height), TextAnchor.UpperLeft);
        var keys = UiKit.Label(panel, "tx" + name + "Bound", "", 20, Palette.Brown, Anchor.Top, new Vector2(150, top - height / 2), new Vector2(140, height), TextAnchor.UpperRight, bold: true);
        // Both columns need the same line spacing, or an action and its key would no longer stand
        // on one line.
        foreach (var t in new[] { names, keys })
        {
            t.lineSpacing = 1.05f;
            UiStyle.ShrinkToFit(t, 12);
        }
        return (names, keys);
    }
}
