/*
 * Assembles the lobby's object tree in code and connects it to a MainManager on the root. The
 * manager is added first because the top bar and button helpers take it as a parameter; the scroll
 * view, row template and layout are then handed to it for its scroll arithmetic. RoundButton,
 * PageButton and BarButton each make one style of button and return it, so that Build can attach a
 * tooltip. The root is switched on last, when these references are in place.
 */
using BurgerCounter.Game.Screens;

namespace BurgerCounter.Game.Scenes;

/// <summary>Builds the lobby: the stage map, the top bar and the lobby buttons with their badges.</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        var root = UiKit.SceneCanvas("Map/Background");
        var main = root.gameObject.AddComponent<MainManager>();

        var view = UiKit.Node(root, "StageMap", Anchor.Top, new Vector2(0, -470), new Vector2(540, 740));
        // A nearly transparent surface over the whole map area, there to receive the pointer in
        // the gaps between stage buttons so that a drag can start anywhere on the map.
        UiKit.Image(view, null, new Color(1, 1, 1, 0.001f), raycast: true);
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var viewport = UiKit.Fill(view, "Viewport");
        // With top-left pivots on both viewport and content, the content's local y is 0 at the top
        // of the map and grows as it scrolls down. MainManager's scrolling and MapScenery's tile
        // offset both depend on this.
        viewport.pivot = new Vector2(0, 1);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport, "Content", Anchor.TopLeft, Vector2.Zero, new Vector2(540, 740));
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The top padding of 24 and the spacing below enter MainManager's scroll distances, which
        // read them from this layout, so changing them here keeps the scrolling in step. The
        // bottom padding holds the space that MapEnd fills.
        layout.padding = new RectOffset(0, 0, 24, MapEndHeight);
        layout.spacing = 6;
        layout.childAlignment = TextAnchor.UpperCenter;
        // Lets the content's height follow its rows and padding; the 740 given at creation is only
        // a starting size.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        sr.viewport = viewport;
        sr.content = content;
        // One row serves as the list's element and, further down, as the measure of row height for
        // MainManager.
        var row = StageContent.BuildRow(content);
        MapEnd(content);
        var list = view.gameObject.AddComponent<RecycledList<StageData>>();
        list.m_scrollRect = sr;
        list.m_element = row;
        // MainManager skips filling, scrolling or paging the map while the reference it needs is
        // null, so these three assignments are what make the map work.
        main.stageScrollView = list;
        main.layoutStageContent = layout;
        main.rctStageContent = row.transform;

        // The meadow scrolls with the stages; it is built behind the map, once the map's content exists.
        MapScenery.Build(root, content).transform.SetSiblingIndex(1);

        TopUI.Build(root, main);

        (string name, string icon, int label, int tip, Action<MainManager> onClick, ENotifyType? badge, Anchor anchor, Vector2 pos)[] buttons =
        {
            ("btMail", "Icon/Mail", GameStrings.Mailbox, GameStrings.MailboxTip, static m => m.OnClickMail(), ENotifyType.Mail, Anchor.TopLeft, new Vector2(48, -150)),
            ("btAttendance", "Icon/Attend", GameStrings.Attendance, GameStrings.AttendanceTip, static m => m.OnClickAttendance(), ENotifyType.Attendance, Anchor.TopLeft, new Vector2(48, -250)),
            ("btDailyQuest", "Icon/Quest", GameStrings.DailyQuests, GameStrings.DailyQuestsTip, static m => m.OnClickDailyQuest(), ENotifyType.DailyQuest, Anchor.TopLeft, new Vector2(48, -350)),
            ("btAchieve", "Icon/Achieve", GameStrings.Achievements, GameStrings.AchievementsTip, static m => m.OnClickAchieve(), ENotifyType.Achieve, Anchor.TopLeft, new Vector2(48, -450)),
            ("btSetting", "Icon/Settings", GameStrings.Settings, GameStrings.SettingsTip, static m => m.OnClickSetting(), null, Anchor.TopRight, new Vector2(-48, -150)),
            ("btRank", "Icon/Rank", GameStrings.Rankings, GameStrings.RankingsTip, static m => m.OnClickRank(), null, Anchor.TopRight, new Vector2(-48, -250)),
            ("btSpecial", "Icon/Special", GameStrings.SpecialStages, GameStrings.SpecialStagesTip, static m => m.OnClickSpecial(), ENotifyType.Special, Anchor.TopRight, new Vector2(-48, -350)),
        };
        // Each lobby button tells its name and what it opens to a resting mouse.
        foreach (var b in buttons) UITooltip.On(RoundButton(root, main, b.name, b.icon, b.label, b.onClick, b.badge, b.anchor, b.pos), b.label, b.tip);

        // Kept on the manager, unlike the round buttons, because it disables both while a page
        // scroll runs.
        main.btTopStage = PageButton(root, main, "btTopStage", "↑", new Vector2(-48, -560), static m => m.OnClickPageUp());
        main.btBottomStage = PageButton(root, main, "btBottomStage", "↓", new Vector2(-48, -650), static m => m.OnClickPageDown());
        UITooltip.On(main.btTopStage, GameStrings.PageUp, GameStrings.PageUpTip);
        UITooltip.On(main.btBottomStage, GameStrings.PageDown, GameStrings.PageDownTip);

        // The three buttons are 164 wide and 176 apart, which leaves gaps of 12. The outer ones
        // end 258 from the centre, 12 inside the bar's half width of 270; a fourth button would
        // need new sizes.
        var bottom = UiKit.Node(root, "BottomBar", Anchor.Bottom, new Vector2(0, 102), new Vector2(540, 92));
        UiKit.Image(bottom, "UI/Card", Palette.CreamDark.WithAlpha(0.95f));
        UITooltip.On(BarButton(bottom, main, "btShop", "Icon/Shop", GameStrings.Shop, Palette.Blue, new Vector2(-176, 0), static m => m.OnClickShop()), GameStrings.Shop, GameStrings.ShopTip);
        UITooltip.On(BarButton(bottom, main, "btStat", "Icon/Stat", GameStrings.Upgrades, Palette.Orange, new Vector2(0, 0), static m => m.OnClickStat()), GameStrings.Upgrades, GameStrings.UpgradesTip);
        UITooltip.On(BarButton(bottom, main, "btTimeAttack", "Icon/TimeAttack", GameStrings.TimeAttack, Palette.Green, new Vector2(176, 0), static m => m.OnClickTimeAttack()), GameStrings.TimeAttack, GameStrings.TimeAttackTip);
        // Comes after all wiring, so MainManager does not start work on a half-built lobby.
        root.gameObject.SetActive(true);
    }

    /// <summary>Room below the last stage for the map's closing sign.</summary>
    public const int MapEndHeight = 300;

    /// <summary>The map's last piece, under the last stage: a sign that more stages are on their way.</summary>
    private static void MapEnd(RectTransform content)
    {
        // The offset of 150 is half of MapEndHeight, which puts the sign in the middle of the
        // space below the last stage. Change the two together.
        var end = UiKit.Node(content, "MapEnd", Anchor.Bottom, new Vector2(0, 150), new Vector2(300, 200));
        // Without this the vertical layout would place the sign as one more row instead of leaving
        // it anchored to the content's bottom edge.
        end.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        UiKit.Image(end, "Map/Sign", Color.white).preserveAspect = true;
        var text = UiStyle.Localized(UiKit.Label(end, "txMore", "", 22, Palette.Brown, Anchor.Top, new Vector2(0, -68), new Vector2(224, 76), TextAnchor.MiddleCenter, bold: true), GameStrings.MoreStagesSoon);
        // A longer translation shrinks to fit the sign; 22 is the upper limit, so short text does
        // not grow past its design size.
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 22;
        text.lineSpacing = 1.05f;
    }

    /// <summary>
    /// Makes an icon button with a caption below it. Without a badge kind no notification mark is
    /// attached. Callers place these 100 apart, which leaves 8 between buttons 92 high.
    /// </summary>
    private static Button RoundButton(RectTransform root, MainManager main, string name, string icon, int label, Action<MainManager> onClick, ENotifyType? badge, Anchor anchor, Vector2 pos)
    {
        var rt = UiKit.Node(root, name, anchor, pos, new Vector2(80, 92));
        var back = UiKit.Image(UiKit.Node(rt, "Back", Anchor.Top, new Vector2(0, -36), new Vector2(72, 72)), "UI/Circle", Palette.White.WithAlpha(0.94f), raycast: true);
        var bt = rt.gameObject.AddComponent<Button>();
        // The button component sits on the parent node, which has no image of its own, so the
        // circle is named as the graphic that shows its state.
        bt.targetGraphic = back;
        UiKit.Image(rt, "Icon", icon, Color.white, Anchor.Top, new Vector2(0, -36), new Vector2(52, 52)).preserveAspect = true;
        // One line under the icon; a long name ("Special Stages") shrinks a little rather than wrapping into the next button.
        // A pale backing keeps the small label readable over the map's scenery.
        UiKit.Image(rt, "LabelBack", "UI/Pill", Palette.White.WithAlpha(0.82f), Anchor.Bottom, new Vector2(0, 8), new Vector2(96, 22));
        var t = UiStyle.Localized(UiKit.Label(rt, "txLabel", "", 15, Palette.Brown, Anchor.Bottom, new Vector2(0, 8), new Vector2(100, 20), TextAnchor.MiddleCenter, bold: true), label);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 15;
        t.gameObject.AddComponent<Outline>().effectColor = Palette.White;
        // The manager is passed to the handler as an argument, which is why the handlers in Build
        // can be static lambdas that capture nothing.
        bt.onClick.AddPersistentListener(main, onClick);
        bt.gameObject.AddComponent<AudioClickSound>();
        if (badge != null) UINotifyObject.Attach(rt, badge.Value);
        return bt;
    }

    /// <summary>
    /// Makes a plain round button with a text arrow in place of an icon. It carries no caption, so
    /// its tooltip from Build is what names it.
    /// </summary>
    private static Button PageButton(RectTransform root, MainManager main, string name, string arrow, Vector2 pos, Action<MainManager> onClick)
    {
        var rt = UiKit.Node(root, name, Anchor.TopRight, pos, new Vector2(64, 64));
        var img = UiKit.Image(rt, "UI/Circle", Palette.Blue, raycast: true);
        var bt = rt.gameObject.AddComponent<Button>();
        bt.targetGraphic = img;
        UiKit.Label(UiKit.Fill(rt, "Text", 0, 0, 0, 4), arrow, 34, Palette.White, TextAnchor.MiddleCenter, bold: true);
        bt.onClick.AddPersistentListener(main, onClick);
        return bt;
    }

    /// <summary>
    /// Makes a wide coloured button with an icon at its left end and the caption beside it, by
    /// rearranging the centred label that UiKit.Button supplies.
    /// </summary>
    private static Button BarButton(RectTransform bar, MainManager main, string name, string icon, int label, Color color, Vector2 pos, Action<MainManager> onClick)
    {
        var bt = UiKit.Button(bar, name, "", color, Anchor.Center, pos, new Vector2(164, 76), 22);
        // Depends on UiKit.Button naming its label child "Text"; under another name the lookup
        // would find nothing and the next line would fail.
        var text = bt.transform.Find("Text")!;
        text.Stretch(54, 8, 0, 6);
        // Left alignment starts the caption next to the icon, which is 48 wide, centred 32 from
        // the left edge, and so reaches to 56.
        text.gameObject.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
        // One line like its neighbours: "Time Attack" shrinks a little rather than wrapping.
        text.gameObject.GetComponent<Text>()!.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The button was created with an empty caption; its text comes from the string id here.
        UiStyle.Localized(text.gameObject.GetComponent<Text>()!, label);
        UiKit.Image(bt.transform, "Icon", icon, Color.white, Anchor.Left, new Vector2(32, 3), new Vector2(48, 48)).preserveAspect = true;
        bt.onClick.AddPersistentListener(main, onClick);
        bt.gameObject.AddComponent<AudioClickSound>();
        return bt;
    }
}
