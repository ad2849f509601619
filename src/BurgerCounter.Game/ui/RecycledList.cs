namespace BurgerCounter.Game.UI;

/// <summary>
/// The recycled list of one kind of item: the rows that meet the viewport are filled from the items by the
/// filler the owner gives with them. Rows may be named by their place in the list, so scripts can reach them by path.
/// </summary>
public sealed class RecycledList<T> : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<T> resources = new();
    [NonSerialized] private Action<GameObject, T>? fill;

    /// <summary>When set, each row is named this followed by its index.</summary>
    public string rowName = "";

    protected override void Awake() => StartInitialisation();

    /// <summary>Shows <paramref name="items"/> (kept as given), each row filled by <paramref name="filler"/>.</summary>
    public void SetListItems(List<T> items, Action<GameObject, T> filler)
    {
        resources = items;
        fill = filler;
        SetListCount(resources.Count, -1);
    }

    /// <summary>Shows <paramref name="items"/>, each row filled by its <typeparamref name="TRow"/> component, when it has one.</summary>
    public void SetListItems<TRow>(List<T> items, Action<TRow, T> filler) where TRow : Component
        => SetListItems(items, (row, item) =>
        {
            if (row.GetComponent<TRow>() is { } r) filler(r, item);
        });

    public override void InitList(GameObject gui, int index)
    {
        if (index < 0 || index >= resources.Count)
        {
            gui.SetActive(false);
            return;
        }
        gui.SetActive(true);
        if (rowName.Length > 0) gui.name = rowName + index;
        fill?.Invoke(gui, resources[index]);
    }
}
