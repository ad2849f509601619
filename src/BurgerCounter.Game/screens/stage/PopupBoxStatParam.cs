using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Game.UI;
using R3;

namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxStatParam : PopupBoxBaseParam
{
    /// <summary>Stat types to mark as ingredients to unlock.</summary>
    public List<int> needStatIDs = new();
}
