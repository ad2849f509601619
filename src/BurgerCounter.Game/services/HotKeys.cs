namespace BurgerCounter.Game.Services;

/// <summary>
/// The desktop keys that work everywhere: F11 switches full screen, F1 or ? (and the gamepad's Back button)
/// opens or closes the controls overlay. It also keeps the window's title in the player's language.
/// </summary>
public sealed class HotKeys : Component
{
    [NonSerialized] private GameObject? help;
    [NonSerialized] private ELanguage titleLanguage = ELanguage.None;

    public static HotKeys CreatePersistent()
    {
        var go = new GameObject(nameof(HotKeys));
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<HotKeys>();
    }

    protected override void Update()
    {
        KeepTitle();
        if (Input.GetKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (!Input.GetKeyDown(KeyCode.F1) && !Input.GetKeyDown(KeyCode.Slash) && !Input.GetPadButtonDown(PadButton.Select)) return;
        // The focused field is looked up only on a help key: a ? typed into a field is text, not a command.
        bool typing = EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>()?.isFocused == true;
        if (!typing) ToggleHelp();
    }

    /// <summary>Opens the controls overlay, or closes it when it is open.</summary>
    public void ToggleHelp()
    {
        if (help.IsAlive())
        {
            PopupBox.Ins.Close(help);
            help = null;
            return;
        }
        // Not before the texts are read (the logo), nor over the loading overlay, where nothing can be pressed either.
        if (!JsonManager.Exists || JsonManager.Ins.StringJson.Count == 0) return;
        if (PopupBox.Ins.activePopupboxNames.Any(n => n.Contains(nameof(PopupBoxType.PopupBoxLoading)))) return;
        help = PopupBox.Ins.Show(PopupBoxType.PopupBoxHelp, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Top, isCloseToPopup = true, isAvoidDuplication = true });
    }

    private void KeepTitle()
    {
        if (!JsonManager.Exists || JsonManager.Ins.StringJson.Count == 0) return;
        var language = LanguageSetting.Current;
        if (language == titleLanguage) return;
        titleLanguage = language;
        Application.windowTitle = JsonManager.Ins.GetString(GameStrings.GameName);
    }
}
