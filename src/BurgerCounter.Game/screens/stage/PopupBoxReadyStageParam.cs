using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Game.Data;
using BurgerCounter.Game.UI;
using R3;

namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxReadyStageParam : PopupBoxBaseParam
{
    public StageData? stageData;
    public SpecialStageData? specialStageData;
    public int currentCount;
}
