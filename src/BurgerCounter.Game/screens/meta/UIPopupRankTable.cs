using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>A table button of the rankings: all time or this month.</summary>
[Serializable]
public sealed class UIPopupRankTable
{
    public ERankTable eRankTable;
    public Button? btRankTable;
}
