/*
 * Feeds chapter ids to a recycling list: SetListItems copies the ids and sets the row count, and
 * InitList then fills a row object for an index, hiding it when the index lies outside the list.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The special chapters, one recycled row per chapter id.</summary>
public sealed class SpecialStageChapterScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<string> resources = new();

    protected override void Awake() => StartInitialisation();

    public void SetListItems(List<string> _resources)
    {
        // Copied, so later changes to the caller's list do not shift the rows.
        resources = new List<string>(_resources);
        SetListCount(resources.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        if (index < 0 || index >= resources.Count) { gui.SetActive(false); return; }
        gui.SetActive(true);
        gui.GetComponent<UISpecialStageChapter>()?.InitData(resources[index]);
    }
}
