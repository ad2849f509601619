/*
 * Feeds a recycled scroll list with a pack's goods: SetListItems stores the list and passes on its
 * size, and InitList fills the cell it is handed for an index.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The contents of a pack: one recycled cell per goods row.</summary>
public sealed class ShopDetailScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<ShopGoodsInfo> resources = new();

    protected override void Awake() => StartInitialisation();

    public void SetListItems(List<ShopGoodsInfo> list)
    {
        resources = list;
        SetListCount(resources.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        // An index outside the list hides the cell; a valid one shows it again.
        if (index < 0 || index >= resources.Count) { gui.SetActive(false); return; }
        gui.SetActive(true);
        gui.GetComponent<UIDetailItem>()?.InitData(resources[index]);
    }
}
