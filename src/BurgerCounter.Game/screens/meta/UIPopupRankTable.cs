using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game;

/// <summary>A table button of the rankings: all time or this month.</summary>
[Serializable]
public sealed class UIPopupRankTable
{
    public ERankTable eRankTable;
    public Button? btRankTable;
}
