namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The parts that the achievement, daily quest and attendance rows share: a card, a progress bar, a reward
/// slot, a claim button, the cover over it while the goal is ahead, and the claimed stamp.
/// </summary>
public static class ClaimRowKit
{
    public static RectTransform Card(RectTransform parent, string name, Vector2 size, Color color)
    {
        var rt = UiKit.Node(parent, name, Anchor.TopLeft, Vector2.Zero, size);
        UiKit.Image(rt, "UI/Card", color);
        return rt;
    }

    /// <summary>The row's title, left-aligned beside the reward; a long title shrinks to fit, down to two readable lines.</summary>
    public static Text Title(RectTransform row, Vector2 pos, float size)
    {
        float height = Math.Max(size + 10, MathF.Ceiling(2 * Text.ReadableSize * TextMetrics.LineHeightFactor));
        return UiStyle.ShrinkToFit(UiKit.Label(row, "txTitle", "", size, Palette.Brown, Anchor.TopLeft, pos, new Vector2(210, height), TextAnchor.MiddleLeft, bold: true), 14);
    }

    /// <summary>A bar that shows progress and takes no input; its text sits on the bar.</summary>
    public static (Slider bar, Text text) ProgressBar(RectTransform parent, string name, string textName, Anchor anchor, Vector2 pos, float width)
    {
        var bar = UiKit.Bar(parent, name, anchor, pos, new Vector2(width, 26), Palette.Green);
        var text = UiKit.Label(UiKit.Fill(bar.transform, textName), "", 17, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        text.gameObject.AddComponent<Outline>().effectColor = Palette.White.WithAlpha(0.8f);
        return (bar, text);
    }

    /// <summary>The reward's icon with its count under it.</summary>
    public static (Image icon, Text count) Reward(RectTransform parent, string iconName, string countName, Anchor anchor, Vector2 pos, float size = 76)
    {
        var slot = UiKit.Node(parent, "Reward", anchor, pos, new Vector2(size, size));
        UiKit.Image(slot, "UI/Circle", Palette.White.WithAlpha(0.9f));
        var icon = UiKit.Image(slot, iconName, null, Color.white, Anchor.Center, new Vector2(0, 8), new Vector2(size * 0.6f, size * 0.6f));
        icon.preserveAspect = true;
        var count = UiKit.Label(slot, countName, "", 18, Palette.Brown, Anchor.Bottom, new Vector2(0, 6), new Vector2(96, 24), TextAnchor.MiddleCenter, bold: true);
        count.gameObject.AddComponent<Outline>().effectColor = Palette.White;
        return (icon, count);
    }

    public static Button ClaimButton(RectTransform parent, string name, Anchor anchor, Vector2 pos, Vector2 size)
        => UiStyle.LocalizedButton(parent, name, GameStrings.Claim, Palette.Green, anchor, pos, size, 24);

    /// <summary>A grey cover over the claim button with a lock: the goal is still ahead.</summary>
    public static RectTransform LockCover(RectTransform parent, string name, Anchor anchor, Vector2 pos, Vector2 size)
    {
        var cover = UiKit.Node(parent, name, anchor, pos, size);
        UiKit.Image(cover, "UI/Button", Palette.Grey, raycast: true);
        UiKit.Image(cover, "Icon", "Icon/Lock", Color.white, Anchor.Center, new Vector2(0, 3), new Vector2(34, 34)).preserveAspect = true;
        return cover;
    }

    /// <summary>The claimed stamp: a check and "Done", drawn over the button's place.</summary>
    public static GameObject DoneMark(RectTransform parent, string name, Anchor anchor, Vector2 pos, Vector2 size)
    {
        var mark = UiKit.Node(parent, name, anchor, pos, size);
        UiKit.Image(mark, "UI/Button", Palette.CreamDark);
        UiKit.Image(mark, "Check", "Icon/Check", Color.white, Anchor.Left, new Vector2(22, 0), new Vector2(30, 30)).preserveAspect = true;
        UiStyle.Localized(UiKit.Label(UiKit.Fill(mark, "txDone", 36, 6), "", 20, Palette.GreenDark, TextAnchor.MiddleCenter, bold: true), GameStrings.Claimed);
        return mark.gameObject;
    }

    public static void SetText(Text? t, string value)
    {
        if (t != null) t.text = value;
    }

    public static void SetReward(Image? icon, Text? count, string itemId, int amount)
    {
        if (icon != null) icon.sprite = UIFunctionLib.Ins.GetItemSprite(itemId) ?? UIFunctionLib.Ins.GetNoneSprite();
        SetText(count, string.Format("{0:#,##0}", amount));
    }

    /// <summary>Progress text in plain number form: "{0}/{1}".</summary>
    public static string Progress(double value, double goal)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", value, goal);
}
