/*
 * Adds the display and controls sections to the settings screen and keeps their buttons in step
 * with DisplayOptions. Build puts the component on the popup's root, creates the rows in the given
 * column and hands the component the buttons it must mark. Start then calls Refresh for the first
 * marking. Each display choice writes its option and calls Refresh again, so the buttons are
 * redrawn from the stored value and not from the tap.
 */
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The settings screen's display and controls sections: the window size, the text size, reduced motion, the
/// play keys, the controls overlay and replaying the first-play lessons. Each choice is stored at once.
/// </summary>
public sealed class UIDisplaySettings : Component
{
    /// <summary>
    /// Button i belongs to DisplayOptions.UiScales[i], and likewise for btTextSizes and TextSizes;
    /// Refresh depends on this matching order.
    /// </summary>
    public List<Button> btUiScales = new();
    public List<Button> btTextSizes = new();
    public Button? btReducedMotion;
    public Text? txReducedMotion;

    protected override void Start() => Refresh();

    /// <summary>Marks the current choice of each row.</summary>
    public void Refresh()
    {
        // A button is marked on an exact match, so a stored value that is not among the offered
        // ones leaves the row with none marked.
        for (int i = 0; i < btUiScales.Count; i++) UiStyle.SetCurrentTab(btUiScales[i], DisplayOptions.UiScales[i] == DisplayOptions.UiScale);
        for (int i = 0; i < btTextSizes.Count; i++) UiStyle.SetCurrentTab(btTextSizes[i], DisplayOptions.TextSizes[i] == DisplayOptions.TextSize);
        bool reduced = DisplayOptions.ReducedMotion;
        if (txReducedMotion != null) txReducedMotion.text = JsonManager.Ins.GetString(reduced ? GameStrings.On : GameStrings.Off);
        // The toggle shows its state twice, by the On or Off text and by green or grey, so both
        // change here together.
        if (btReducedMotion?.targetGraphic != null) btReducedMotion.targetGraphic.color = reduced ? Palette.Green : Palette.Grey;
    }

    private void SetScale(int percent)
    {
        DisplayOptions.UiScale = percent;
        Refresh();
    }

    private void SetText(int percent)
    {
        DisplayOptions.TextSize = percent;
        Refresh();
    }

    public void OnClickReducedMotion()
    {
        DisplayOptions.ReducedMotion = !DisplayOptions.ReducedMotion;
        Refresh();
    }

    /// <summary>
    /// Opens over the settings and returns nothing to them; no Refresh is needed, as no row here
    /// shows the keys.
    /// </summary>
    public void OnClickKeys() => PopupBox.Ins.Show(PopupBoxType.PopupBoxKeys, new PopupBoxBaseParam
    {
        canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, isAvoidDuplication = true,
    });

    public void OnClickControls() => PopupBox.Ins.Show(PopupBoxType.PopupBoxHelp, new PopupBoxBaseParam
    {
        canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, isAvoidDuplication = true,
    });

    /// <summary>Every lesson counts as unseen again (in the player's record, saved), so the next plays teach again.</summary>
    public void OnClickReplayTutorial()
    {
        // Writes the whole flags value, not single bits, so all lessons are reset in one step.
        UserManager.Ins.userInfo.tutorial = (int)TutorialFlags.None;
        BackendManager.Ins.SaveData();
        Dialogs.Toast(GameStrings.TutorialReplays, PopupCanvasType.Popup_Top);
    }

    /// <summary>Adds the display and controls sections to the settings' column.</summary>
    public static void Build(RectTransform column, GameObject popupRoot)
    {
        // Lives on the popup's root and is the target of every listener below; the lists are
        // filled before its Start marks them.
        var ui = popupRoot.AddComponent<UIDisplaySettings>();
        // The row count sets the card's height, here 44 + 3 * 76 + 14 = 286. It must grow with
        // each row added below, or the last one would hang out of the card.
        var display = SettingsLayout.Section(column, "Display", GameStrings.Display, 3);
        ui.btUiScales = ChoiceRow(SettingsLayout.Row(display, "UiScale", 0), GameStrings.WindowSize, ui, DisplayOptions.UiScales, static (u, percent) => u.SetScale(percent));
        ui.btTextSizes = ChoiceRow(SettingsLayout.Row(display, "TextSize", 1), GameStrings.TextSize, ui, DisplayOptions.TextSizes, static (u, percent) => u.SetText(percent));
        var motion = SettingsLayout.Row(display, "ReducedMotion", 2);
        Label(motion, GameStrings.ReducedMotion);
        // Grey and without text only until the first Refresh, which sets both.
        var toggle = UiKit.Button(motion, "btReducedMotion", "", Palette.Grey, Anchor.Right, new Vector2(-66, 0), new Vector2(132, SettingsLayout.RowHeight - 14), 22);
        toggle.onClick.AddPersistentListener(ui, static u => u.OnClickReducedMotion());
        toggle.gameObject.AddComponent<AudioClickSound>();
        ui.btReducedMotion = toggle;
        ui.txReducedMotion = toggle.transform.Find("Text")!.gameObject.GetComponent<Text>();

        var controls = SettingsLayout.Section(column, "Controls", GameStrings.ControlsSection, 2);
        var keys = SettingsLayout.Row(controls, "Keys", 0);
        // Cells 0 and 1 of 2 share the row: with 444 of width and a gap of 10, each is 217 wide.
        SettingsLayout.CellButton(keys, "btKeys", GameStrings.ChangeKeys, UiStyle.Primary, 0, 2).onClick.AddPersistentListener(ui, static u => u.OnClickKeys());
        SettingsLayout.CellButton(keys, "btControls", GameStrings.ControlsHelp, Palette.Blue, 1, 2).onClick.AddPersistentListener(ui, static u => u.OnClickControls());
        // As the single cell of its row, this button takes the full width.
        SettingsLayout.CellButton(SettingsLayout.Row(controls, "Tutorial", 1), "btReplayTutorial", GameStrings.ReplayTutorial, UiStyle.Confirm, 0, 1)
            .onClick.AddPersistentListener(ui, static u => u.OnClickReplayTutorial());
    }

    /// <summary>
    /// Shared by the choice rows and the motion row so that their names line up on the left.
    /// </summary>
    private static void Label(RectTransform row, int id)
    {
        var t = UiKit.Label(row, "txLabel", "", 22, Palette.Brown, Anchor.Left, new Vector2(80, 0), new Vector2(160, 56), TextAnchor.MiddleLeft, bold: true);
        UiStyle.Localized(UiStyle.ShrinkToFit(t, 13), id);
    }

    /// <summary>A row with its name on the left and one button per offered percentage.</summary>
    private static List<Button> ChoiceRow(RectTransform row, int labelId, UIDisplaySettings ui, int[] percents, Action<UIDisplaySettings, int> onChoose)
    {
        Label(row, labelId);
        var list = new List<Button>();
        // The first 170 is kept for the name and the buttons share the rest. With a row of 444 and
        // three choices, each is (444 - 170 - 16) / 3 = 86 wide.
        float gap = 8, left = 170, w = (row.sizeDelta.X - left - gap * (percents.Length - 1)) / percents.Length;
        for (int i = 0; i < percents.Length; i++)
        {
            // This is the button's centre, hence the half width: in the same example 213, 307 and
            // 401, the last one ending at the row's edge of 444.
            float x = left + w / 2 + i * (w + gap);
            var b = UiKit.Button(row, "bt" + percents[i], percents[i] + "%", Palette.Blue, Anchor.Left, new Vector2(x, 0), new Vector2(w, SettingsLayout.RowHeight - 14), 22);
            // Keeps a button in its own colour while it is disabled.
            b.colors.disabledColor = Color.white;
            // The percentage is stored with the listener, so one static handler serves the whole
            // row and each button passes its own number.
            b.onClick.AddPersistentListener(ui, percents[i], onChoose);
            b.gameObject.AddComponent<AudioClickSound>();
            list.Add(b);
        }
        return list;
    }
}
