using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Data;

/// <summary>What a stage row and a special stage row share: the number, the star rewards, the game type and its values, the guests' orders.</summary>
[Serializable]
public abstract class StageRow
{
    public int Stage;
    public int Star1;
    public int Star2;
    public int Star3;
    public int GameType;
    public int GameTypeValue0;
    public int GameTypeValue1;
    public int MaxFoodCount;
    public int NeedFood;

    /// <summary>The stage-reward id paid on reaching a star count (1 to 3); 0 for any other count.</summary>
    public int GetStar(int starCount) => starCount switch { 1 => Star1, 2 => Star2, 3 => Star3, _ => 0 };

    [JsonIgnore] public EGameType eGameType => Enum.IsDefined(typeof(EGameType), GameType) ? (EGameType)GameType : EGameType.TimeGold;
}
