namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The mailbox's recycled list of posts.</summary>
public sealed class MailScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<PMailData> resources = new();

    protected override void Awake() => StartInitialisation();

    public void SetListItems(List<PMailData> list)
    {
        resources = new List<PMailData>(list);
        SetListCount(resources.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        if (index < 0 || index >= resources.Count)
        {
            gui.SetActive(false);
            return;
        }
        gui.SetActive(true);
        // Rows are named by their place in the list, so scripts can reach them by path.
        gui.name = "Mail" + index;
        gui.GetComponent<UIMailContent>()?.InitData(resources[index]);
    }
}
