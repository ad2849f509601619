using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class StageData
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
    public float PosX;

    public int GetStar(int starCount) => StageRules.GetStar(starCount, Star1, Star2, Star3);
    [JsonIgnore] public EGameType eGameType => StageRules.GameTypeOf(GameType);
}
