namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The settings screen's building blocks: titled sections stacked in one scrolling column, and the rows
/// inside them. A new setting is one more row in a section, or one more section, built with these.
/// </summary>
public static class SettingsLayout
{
    public const float Width = 472;
    public const float HeaderHeight = 44;
    public const float RowHeight = 76;
    private const float Inset = 14;

    /// <summary>The scrolling column the sections stack in.</summary>
    public static RectTransform Column(RectTransform panel, float top, float height)
    {
        return UiKit.VerticalList(panel, "svSettings", Anchor.Top, new Vector2(0, -top - height / 2), new Vector2(Width + 24, height), 12, new RectOffset(12, 12, 4, 16)).content!;
    }

    /// <summary>A card with a title over <paramref name="rows"/> rows; returns the card, whose rows are placed with <see cref="Row"/>.</summary>
    public static RectTransform Section(RectTransform column, string name, int titleId, int rows, float rowHeight = RowHeight)
    {
        var card = UiKit.Node(column, name, Anchor.TopLeft, Vector2.Zero, new Vector2(Width, HeaderHeight + rows * rowHeight + Inset));
        UiKit.Image(card, "UI/Card", Color.white);
        UiStyle.Localized(UiKit.Label(card, "txTitle", "", 22, Palette.OrangeDark, Anchor.TopLeft, new Vector2(Width / 2, -HeaderHeight / 2 - 4), new Vector2(Width - 2 * Inset, 30), TextAnchor.MiddleLeft, bold: true), titleId);
        return card;
    }

    /// <summary>The area of row <paramref name="index"/> of a section, full width.</summary>
    public static RectTransform Row(RectTransform section, string name, int index, float rowHeight = RowHeight)
        => UiKit.Node(section, name, Anchor.Top, new Vector2(0, -HeaderHeight - index * rowHeight - rowHeight / 2), new Vector2(Width - 2 * Inset, rowHeight));

    /// <summary>A volume row: a round mute button with its on-mark, the channel's name, a slider and its value.</summary>
    public static (Slider slider, GameObject onMark, GameObject offMark, Text value, Button mute) VolumeRow<T>(RectTransform row, int labelId, string icon, T target, Action<T> onMute, Action<T> onSlider)
        where T : Component
    {
        var mute = UiKit.Node(row, "btMute", Anchor.Left, new Vector2(32, 0), new Vector2(60, 60));
        var back = UiKit.Image(mute, "UI/Circle", Palette.Grey, raycast: true);
        var button = mute.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        button.onClick.AddPersistentListener(target, onMute);
        mute.gameObject.AddComponent<AudioClickSound>();
        var on = UiKit.Image(mute, "objOn", "UI/Circle", Palette.Green, Anchor.Center, Vector2.Zero, new Vector2(60, 60));
        UiKit.Image(mute, "Icon", icon, Color.white, Anchor.Center, Vector2.Zero, new Vector2(40, 40)).preserveAspect = true;
        var off = UiKit.Image(mute, "objOff", "Icon/Slash", Color.white, Anchor.Center, Vector2.Zero, new Vector2(56, 56));
        UiStyle.Localized(UiKit.Label(row, "txLabel", "", 22, Palette.Brown, Anchor.Left, new Vector2(118, 0), new Vector2(96, 40), TextAnchor.MiddleLeft, bold: true), labelId);
        var slider = UiKit.Slider(row, "sdVolume", Anchor.Left, new Vector2(276, 0), 196, Palette.Orange);
        slider.onValueChanged.AddPersistentListener(target, onSlider);
        var value = UiKit.Label(row, "txValue", "", 20, Palette.BrownSoft, Anchor.Right, new Vector2(-26, 0), new Vector2(56, 40), TextAnchor.MiddleRight, bold: true);
        return (slider, on.gameObject, off.gameObject, value, button);
    }

    /// <summary>A button filling one of <paramref name="columns"/> equal cells of a row.</summary>
    public static Button CellButton(RectTransform row, string name, int labelId, Color color, int column, int columns, float fontSize = 22)
    {
        float gap = 10, w = (row.sizeDelta.X - gap * (columns - 1)) / columns;
        float x = -row.sizeDelta.X / 2 + w / 2 + column * (w + gap);
        return UiStyle.LocalizedButton(row, name, labelId, color, Anchor.Center, new Vector2(x, 0), new Vector2(w, RowHeight - 14), fontSize);
    }
}
