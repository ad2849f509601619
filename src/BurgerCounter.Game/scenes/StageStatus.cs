using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game.Scenes;

[Serializable]
public sealed class StageStatus
{
    public EStageStatus eStageStatus;
    public Sprite? sptStage;
}
