namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The special chapters: a list of chapter rows, and over it the stage panel of the chapter picked.</summary>
public sealed class PopupBoxSpecialStage : PopupBoxBase
{
    public RecycledList<string>? specialStageChapterScrollView;
    public PopupStageList? popupStageListBackGround;

    protected override void Start()
    {
        var chapters = JsonManager.Ins.GetJson<SpecialStageData>().Select(s => s.Chapter).Distinct().ToList();
        popupStageListBackGround?.gameObject.SetActive(false);
        specialStageChapterScrollView?.SetListItems(chapters, static (UISpecialStageChapter row, string chapter) => row.InitData(chapter));
        // Back from a special play, the player lands on the stage panel of the chapter just played.
        var user = UserManager.Ins;
        var back = user.lastSpecialChapter;
        user.lastSpecialChapter = null;
        if (back != null && chapters.Contains(back) && popupStageListBackGround != null)
        {
            popupStageListBackGround.gameObject.SetActive(true);
            popupStageListBackGround.InitData(JsonManager.Ins.GetJson<SpecialStageData>().Where(s => s.Chapter == back).ToList());
        }
    }

    public void OnClickClose() => CloseSelf();

    public static GameObject Template()
    {
        var size = new Vector2(510, 880);
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxSpecialStage>(PopupBoxType.PopupBoxSpecialStage, size, GameStrings.SpecialStages);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());

        var view = UiKit.VerticalList(panel, "svChapters", Anchor.Top, new Vector2(0, -96 - 380), new Vector2(490, 760), 10, new RectOffset(10, 10, 6, 12));
        var content = view.content!;
        // The list lays rows out from the content's top-left corner, so the content has a width of its own.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(490, 760);
        content.GetComponent<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        view.gameObject.AddComponent<ScrollViewLock>().UnLock_Y = false;

        var stages = PopupStageList.Build(panel, size);
        var row = UISpecialStageChapter.Build(content, stages);
        var list = view.gameObject.AddComponent<RecycledList<string>>();
        list.m_scrollRect = view;
        list.m_element = row.gameObject;
        popup.specialStageChapterScrollView = list;
        popup.popupStageListBackGround = stages;
        return popup.gameObject;
    }
}
