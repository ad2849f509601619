namespace BurgerCounter.Game.UI;

/// <summary>The look of dialogs and screens in one place: sizes, fonts and the builders every popup uses.</summary>
public static class UiStyle
{
    public const float TitleSize = 34;
    public const float BodySize = 26;
    public const float SmallSize = 20;
    public const float ButtonSize = 30;
    public const float ButtonHeight = 84;
    public const float Margin = 28;

    public static readonly Color Primary = Palette.Orange;
    public static readonly Color Confirm = Palette.Green;
    public static readonly Color Cancel = Palette.Grey;
    public static readonly Color Danger = Palette.Red;
    public static readonly Color Text = Palette.Brown;

    /// <summary>
    /// A popup template: an inactive root that covers the canvas (and catches nothing itself), with a panel
    /// in the middle that pops open. The component is added to the root.
    /// </summary>
    public static (T popup, RectTransform panel) PopupFrame<T>(PopupBoxType kind, Vector2 panelSize, string? title, Vector2? panelOffset = null) where T : PopupBoxBase, new()
    {
        var root = new GameObject(kind.ToString());
        root.SetActive(false);
        root.transform.Stretch();
        var popup = root.AddComponent<T>();
        popup.Type = kind;
        var panel = UiKit.Node(root.transform, "Panel", Anchor.Center, panelOffset ?? Vector2.Zero, panelSize);
        UiKit.Image(panel, "UI/Panel", Color.white, raycast: true);
        panel.gameObject.AddComponent<CanvasGroup>();
        popup.openTarget = panel;
        if (title != null)
        {
            var ribbon = UiKit.Node(panel, "TitleBar", Anchor.Top, new Vector2(0, -8), new Vector2(panelSize.X - 16, 76));
            ribbon.pivot = new Vector2(0.5f, 1);
            UiKit.Image(ribbon, "UI/Card", Palette.Cream);
            var t = UiKit.Label(UiKit.Fill(ribbon, "txTitle", 20, 20), title, TitleSize, Text, TextAnchor.MiddleCenter, bold: true);
            t.resizeTextForBestFit = true;
            t.resizeTextMaxSize = (int)TitleSize;
            t.resizeTextMinSize = 18;
        }
        return (popup, panel);
    }

    /// <summary>A popup template whose title is the localised string <paramref name="titleId"/>.</summary>
    public static (T popup, RectTransform panel) PopupFrame<T>(PopupBoxType kind, Vector2 panelSize, int titleId, Vector2? panelOffset = null) where T : PopupBoxBase, new()
    {
        var frame = PopupFrame<T>(kind, panelSize, "", panelOffset);
        Localized(frame.panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>()!, titleId);
        return frame;
    }

    /// <summary>A wrapped body text filling a band of the panel.</summary>
    public static Text Body(RectTransform panel, string name, string text, float top, float height, float size = BodySize)
    {
        var rt = UiKit.Node(panel, name, Anchor.Top, new Vector2(0, -top - height / 2), new Vector2(panel.sizeDelta.X - 2 * Margin, height));
        var t = UiKit.Label(rt, text, size, Text, TextAnchor.MiddleCenter);
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = (int)size;
        t.resizeTextMinSize = 14;
        t.lineSpacing = 1.1f;
        return t;
    }

    /// <summary>A button along the bottom edge of a panel.</summary>
    public static Button BottomButton(RectTransform panel, string name, string caption, Color color, float x, float width)
    {
        var b = UiKit.Button(panel, name, caption, color, Anchor.Bottom, new Vector2(x, Margin + ButtonHeight / 2), new Vector2(width, ButtonHeight), ButtonSize);
        b.gameObject.AddComponent<AudioClickSound>().audioSound = EAudioSFX.Click;
        return b;
    }

    /// <summary>Lets a label shrink from its font size down to the given size to fit its box.</summary>
    public static Text ShrinkToFit(Text label, int minSize)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = (int)label.fontSize;
        label.resizeTextMinSize = minSize;
        return label;
    }

    /// <summary>Gives a label a localised string, set when it starts (so a language change shows in new screens).</summary>
    public static Text Localized(Text label, int id)
    {
        label.gameObject.AddComponent<UIGetString>().ID = id;
        return label;
    }

    /// <summary>A button whose caption is a localised string.</summary>
    public static Button LocalizedButton(RectTransform panel, string name, int id, Color color, Anchor anchor, Vector2 pos, Vector2 size, float fontSize = ButtonSize)
    {
        var b = UiKit.Button(panel, name, "", color, anchor, pos, size, fontSize);
        Localized(b.transform.Find("Text")!.gameObject.GetComponent<Text>()!, id);
        b.gameObject.AddComponent<AudioClickSound>();
        return b;
    }

    /// <summary>Puts an icon at a button's left end and moves its caption clear of it.</summary>
    public static Image IconLeft(Button button, string sprite, float size = 44)
    {
        var icon = UiKit.Image(button.transform, "Icon", sprite, Color.white, Anchor.Left, new Vector2(14 + size / 2, 3), new Vector2(size, size));
        icon.preserveAspect = true;
        button.transform.Find("Text")?.Stretch(size + 18, 10, 0, 6);
        return icon;
    }

    /// <summary>An icon with a count under or beside it, as reward and item slots show them.</summary>
    public static (Image icon, Text count) ItemSlot(RectTransform parent, string name, Anchor anchor, Vector2 pos, float size)
    {
        var rt = UiKit.Node(parent, name, anchor, pos, new Vector2(size, size + 28));
        UiKit.Image(UiKit.Node(rt, "Back", Anchor.Top, new Vector2(0, -size / 2), new Vector2(size, size)), "UI/Slot", Color.white);
        var icon = UiKit.Image(rt, "imgIcon", null, Color.white, Anchor.Top, new Vector2(0, -size / 2), new Vector2(size * 0.72f, size * 0.72f));
        icon.preserveAspect = true;
        var count = UiKit.Label(rt, "txCount", "", 22, Text, Anchor.Bottom, new Vector2(0, 14), new Vector2(size + 20, 28), TextAnchor.MiddleCenter, bold: true);
        return (icon, count);
    }

    /// <summary>A tab or choice button: blue while it can be chosen, orange and not pressable while it is the current one.</summary>
    public static Button TabButton(RectTransform parent, string name, int stringId, Anchor anchor, Vector2 pos, Vector2 size, float fontSize = 24)
    {
        var b = LocalizedButton(parent, name, stringId, Palette.Blue, anchor, pos, size, fontSize);
        var colors = b.colors;
        colors.disabledColor = Color.white;
        b.colors = colors;
        return b;
    }

    public static void SetCurrentTab(Button? tab, bool current)
    {
        if (tab == null) return;
        tab.interactable = !current;
        if (tab.targetGraphic != null) tab.targetGraphic.color = current ? Primary : Palette.Blue;
    }

    /// <summary>Minutes and seconds left, as the ticket timers show them.</summary>
    public static string Countdown(TimeSpan remaining) => string.Format("{0:00}:{1:00}", remaining.Minutes, remaining.Seconds);

    /// <summary>A centred line shown in a list's place while the list is empty.</summary>
    public static GameObject EmptyNote(RectTransform parent, int stringId)
    {
        var t = Localized(UiKit.Label(parent, "objEmpty", "", BodySize, Palette.BrownSoft, Anchor.Center, Vector2.Zero, new Vector2(parent.sizeDelta.X - 2 * Margin, 80)), stringId);
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>A round close button at the panel's top right corner.</summary>
    public static Button CloseButton(RectTransform panel, string name = "btClose")
    {
        var rt = UiKit.Node(panel, name, Anchor.TopRight, new Vector2(-10, -10), new Vector2(64, 64));
        var img = UiKit.Image(rt, "UI/Circle", Palette.Red, raycast: true);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        UiKit.Label(UiKit.Fill(rt, "X", 0, 0, 0, 4), "×", 40, Palette.White, TextAnchor.MiddleCenter, bold: true);
        rt.gameObject.AddComponent<AudioClickSound>().audioSound = EAudioSFX.BackClick;
        rt.gameObject.AddComponent<CornerClose>();
        return b;
    }
}
