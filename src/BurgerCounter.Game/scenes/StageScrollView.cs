/*
 * Feeds stages to the recycled rows: SetListItems stores the list before it sets the count,
 * because InitList looks up each row's stage in it by index and hides a row whose index is out of
 * range.
 */
namespace BurgerCounter.Game.Scenes;

/// <summary>The stage map: one recycled row per stage.</summary>
public sealed class StageScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<StageData> resources = new();

    protected override void Awake() => StartInitialisation();

    public void SetListItems(List<StageData> list)
    {
        resources = list;
        SetListCount(resources.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        if (index < 0 || index >= resources.Count) { gui.SetActive(false); return; }
        gui.SetActive(true);
        gui.GetComponent<StageContent>()?.InitData(resources[index]);
    }
}
