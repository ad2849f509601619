/*
 * Carries the rows PopupBoxReadyStage reads; specialStageData wins over stageData.
 */
namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxReadyStageParam : PopupBoxBaseParam
{
    public StageData? stageData;
    public SpecialStageData? specialStageData;
    public int currentCount;
}
