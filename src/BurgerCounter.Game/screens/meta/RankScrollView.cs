/*
 * Keeps one board's ranked players and fills a row whenever the base list asks for an index.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The rankings' recycled list of ranked players of one board.</summary>
public sealed class RankScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<PRankItem> resources = new();
    public ERankType eRankType;

    protected override void Awake() => StartInitialisation();

    public void SetListItems(List<PRankItem> list, ERankType rankType)
    {
        // Copied, so later changes to the caller's list do not shift rows; both fields are set
        // before SetListCount so rows filled from then on use the new board.
        resources = new List<PRankItem>(list);
        eRankType = rankType;
        SetListCount(resources.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        if (index < 0 || index >= resources.Count)
        {
            gui.SetActive(false);
            return;
        }
        // A reused row may have been hidden above.
        gui.SetActive(true);
        gui.name = "Rank" + index;
        gui.GetComponent<UIRankContent>()?.InitData(resources[index], eRankType);
    }
}
