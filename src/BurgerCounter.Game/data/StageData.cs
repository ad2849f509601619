namespace BurgerCounter.Game.Data;

/// <summary>A stage of the stage map; <see cref="PosX"/> places its button on the map.</summary>
[Serializable]
public sealed class StageData : StageRow
{
    public float PosX;
}
