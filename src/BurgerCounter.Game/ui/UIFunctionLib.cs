/*
 * Turns an item id, or an item class with a number, into a sprite by way of one fixed table of
 * resource paths.
 */
namespace BurgerCounter.Game.UI;

/// <summary>Icons by item id.</summary>
public sealed class UIFunctionLib : Singleton<UIFunctionLib>
{
    private static readonly Dictionary<string, string> IconPaths = new()
    {
        ["TK"] = "Ticket",
        ["GD"] = "Coin",
        ["CD"] = "DiaGem",
        ["FD"] = "DiaGem",
        ["CI_1"] = "Item/CI_1",
        ["CI_2"] = "Item/CI_2",
        ["CI_3"] = "Item/CI_3",
    };

    public void Init() { }

    public Sprite? GetNoneSprite() => Resources.Load<Sprite>("Icon/None");

    public Sprite? GetItemSprite(string itemID) => IconPaths.TryGetValue(itemID, out var path) ? Resources.Load<Sprite>(path) : null;

    /// <summary>
    /// Class CI with id 2 looks up "CI_2", while FD, CD, GD and TK ignore the number. A key absent
    /// from the table, such as "CI_4", gives null; the none sprite is for other classes.
    /// </summary>
    public Sprite? GetItemSprite(EItemClass eItemClass, int id) => eItemClass switch
    {
        EItemClass.FD or EItemClass.CD or EItemClass.GD or EItemClass.TK => GetItemSprite(eItemClass.ToString()),
        EItemClass.CI => GetItemSprite(string.Format("{0}_{1}", eItemClass, id)),
        _ => GetNoneSprite(),
    };
}
