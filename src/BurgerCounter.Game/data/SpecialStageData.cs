using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class SpecialStageData
{
    public string Chapter = "";
    public int Stage;
    public int Star1;
    public int Star2;
    public int Star3;
    public int GameType;
    public int GameTypeValue0;
    public int GameTypeValue1;
    public int MaxFoodCount;
    public int NeedFood;

    public int GetStar(int starCount) => StageRules.GetStar(starCount, Star1, Star2, Star3);
    [JsonIgnore] public EGameType eGameType => StageRules.GameTypeOf(GameType);
}

internal static class StageRules
{
    public static int GetStar(int starCount, int s1, int s2, int s3) => starCount switch { 1 => s1, 2 => s2, 3 => s3, _ => 0 };
    public static EGameType GameTypeOf(int t) => Enum.IsDefined(typeof(EGameType), t) ? (EGameType)t : EGameType.TimeGold;
}
