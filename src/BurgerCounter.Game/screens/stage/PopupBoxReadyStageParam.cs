using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game;

public sealed class PopupBoxReadyStageParam : PopupBoxBaseParam
{
    public StageData? stageData;
    public SpecialStageData? specialStageData;
    public int currentCount;
}
