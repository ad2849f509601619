/*
 * Pairs a stage status with the sprite that StageContent looks up for it.
 */
namespace BurgerCounter.Game.Scenes;

[Serializable]
public sealed class StageStatus
{
    public EStageStatus eStageStatus;
    public Sprite? sptStage;
}
