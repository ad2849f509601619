namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The stage panel of one special chapter: a title and one button per stage.</summary>
public sealed class PopupStageList : Component
{
    public Text? txTitle;
    public RectTransform? scrollContent;
    public UISpecialStage? uiSpecialStage;
    [NonSerialized] public List<SpecialStageData> stageInfoJsons = new();

    public void InitData(List<SpecialStageData> _stageInfoJsons)
    {
        stageInfoJsons = _stageInfoJsons;
        if (stageInfoJsons.Count == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        if (txTitle != null) txTitle.text = JsonManager.Ins.Format(GameStrings.SpecialChapterTitle, stageInfoJsons[0].Chapter);
        if (scrollContent == null || uiSpecialStage == null) return;
        for (int i = 0; i < stageInfoJsons.Count; i++)
        {
            var button = i < scrollContent.childCount
                ? scrollContent.GetChild(i).gameObject.GetComponent<UISpecialStage>()
                : GameObject.Instantiate(uiSpecialStage.gameObject, scrollContent, false).GetComponent<UISpecialStage>();
            if (button == null) continue;
            button.gameObject.SetActive(true);
            button.InitData(stageInfoJsons[i]);
        }
        // Buttons left from a longer chapter would open that chapter's stages.
        for (int i = stageInfoJsons.Count; i < scrollContent.childCount; i++) scrollContent.GetChild(i).gameObject.SetActive(false);
    }

    public void OnClickBack() => gameObject.SetActive(false);

    // While the list is open its back button is the way out: the popup's own close button steps aside.
    protected override void OnEnable() => OwnerClose()?.Hold(true);

    protected override void OnDisable() => OwnerClose()?.Hold(false);

    private CornerClose? OwnerClose() => transform.parent?.Find("btClose")?.gameObject.GetComponent<CornerClose>();

    /// <summary>The panel over the chapter list: a title bar with a back button and a grid of stage buttons.</summary>
    public static PopupStageList Build(RectTransform parent, Vector2 size)
    {
        var rt = UiKit.Node(parent, "popupStageListBackGround", Anchor.Center, Vector2.Zero, size);
        UiKit.Image(rt, "UI/Panel", Color.white, raycast: true);
        var panel = rt.gameObject.AddComponent<PopupStageList>();
        var bar = UiKit.Node(rt, "TitleBar", Anchor.Top, new Vector2(0, -46), new Vector2(size.X - 16, 76));
        UiKit.Image(bar, "UI/Card", Palette.Cream);
        panel.txTitle = UiKit.Label(UiKit.Fill(bar, "txTitle", 90, 90), "", UiStyle.TitleSize, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        UiStyle.ShrinkToFit(panel.txTitle, 18);
        var back = UiKit.Node(rt, "btBack", Anchor.TopLeft, new Vector2(50, -46), new Vector2(64, 64));
        var backImg = UiKit.Image(back, "UI/Circle", Palette.Blue, raycast: true);
        var bt = back.gameObject.AddComponent<Button>();
        bt.targetGraphic = backImg;
        UiKit.Image(back, "Icon", "Icon/Back", Color.white, Anchor.Center, Vector2.Zero, new Vector2(36, 36)).preserveAspect = true;
        back.gameObject.AddComponent<AudioClickSound>().audioSound = EAudioSFX.BackClick;
        bt.onClick.AddPersistentListener(panel, static p => p.OnClickBack());

        var content = UiKit.Node(rt, "scrollContent", Anchor.Top, new Vector2(0, -110 - (size.Y - 140) / 2), new Vector2(size.X - 40, size.Y - 140));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(140, 164);
        grid.spacing = new Vector2(12, 14);
        grid.padding = new RectOffset(0, 0, 10, 0);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        panel.scrollContent = content;
        // The template sits outside the content so that the content holds only real buttons.
        var template = UISpecialStage.Build(rt);
        template.gameObject.SetActive(false);
        panel.uiSpecialStage = template;
        return panel;
    }
}
