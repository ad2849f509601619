using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>A score-kind button of the rankings, named by its all-time kind; on the monthly table it stands for the monthly twin.</summary>
[Serializable]
public sealed class UIPopupRankType
{
    public ERankType eRankType;
    public Button? btRankType;
}
