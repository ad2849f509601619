namespace BurgerCounter.Game.Data;

/// <summary>A special stage of a chapter.</summary>
[Serializable]
public sealed class SpecialStageData : StageRow
{
    public string Chapter = "";
}
