/*
 * Holds the game's design data as plain rows: texts, shop goods, achievements, quests, stages,
 * stats and rewards. Codes stay in the rows as the integers that were read, and read-only
 * properties turn them into enums when asked, so an unknown code does not stop a row from loading.
 * Those properties are left out of JSON, which keeps the integers the only stored form. The two
 * kinds of stage share their star and game-type rules through StageRules.
 */
using System.Text.Json.Serialization;

namespace BurgerCounter.Game;

/// <summary>A row that measures a collection counter against a target (achievements and daily quests).</summary>
[Serializable]
public class CollectionType
{
    public int CollectionType1;
    public double Value;

    /// <summary>
    /// Each read builds a new object of the base type, so changing the result leaves this row
    /// alone, and assigning to the property does nothing. JsonIgnore matters here: every copy
    /// offers a further copy, so a serialiser would descend until its depth limit.
    /// </summary>
    [JsonIgnore]
    public CollectionType collectionType
    {
        get => new() { CollectionType1 = CollectionType1, Value = Value };
        set { }
    }

    /// <summary>
    /// Writes into the object the caller already has, which must not be null. If the target is a
    /// derived row, its own fields keep their values.
    /// </summary>
    public void CopyTo(ref CollectionType target)
    {
        target.CollectionType1 = CollectionType1;
        target.Value = Value;
    }
}

[Serializable]
public sealed class StringJson
{
    public int StringID;
    public string KR = "";
    public string EN = "";
}

[Serializable]
public sealed class StringJsons
{
    /// <summary>
    /// The field name doubles as the JSON property name, so renaming it changes which data is read.
    /// </summary>
    public List<StringJson> result = new();
}

[Serializable]
public sealed class ShopData
{
    public int UID;
    public int ShopTab;
    public int Title;
    public int CostType;
    /// <summary>
    /// Stays -1 when the data leaves it out, which tells a missing value from a real 0; BeforeUID
    /// does the same.
    /// </summary>
    public int FakeCost = -1;
    public int Cost;
    public int Cost_KR;
    public double Cost_AppleEN;
    public double Cost_EN;
    public string? ProductID;
    public int SellType;
    public int BuyCount;
    public string? ImagePath;
    public int GoodsID;
    public int BeforeUID = -1;
    public int IsUse;

    /// <summary>
    /// A code without a member becomes Error: 3 gives Goods and 7 gives Error, while an omitted tab
    /// is 0 and gives NoneTab.
    /// </summary>
    [JsonIgnore] public EShopTab eShopTab => Enum.IsDefined(typeof(EShopTab), ShopTab) ? (EShopTab)ShopTab : EShopTab.Error;
    [JsonIgnore] public ECostType eCostType => Enum.IsDefined(typeof(ECostType), CostType) ? (ECostType)CostType : ECostType.Error;
    /// <summary>
    /// Unlike the tab, an omitted sell type gives Error, because ESellType has no member for 0.
    /// </summary>
    [JsonIgnore] public ESellType eSellType => Enum.IsDefined(typeof(ESellType), SellType) ? (ESellType)SellType : ESellType.Error;
    /// <summary>
    /// Only exactly 1 counts as in use; an omitted value is 0 and therefore false.
    /// </summary>
    [JsonIgnore] public bool isUse => IsUse == 1;
}

[Serializable]
public sealed class ShopGoodsInfo
{
    public int GoodsID;
    public string ItemId = "";
    public int Count;
}

[Serializable]
public sealed class AchieveData : CollectionType
{
    public int AchieveID;
    public int Title;
    public int RewardGroupID;
}

[Serializable]
public sealed class AchieveReward
{
    public int RewardGroupID;
    public string ItemId = "";
    public int Count;
}

[Serializable]
public sealed class Attendance
{
    public int Day;
    public string ItemId = "";
    public int Count;
}

[Serializable]
public sealed class DailyQuest : CollectionType
{
    public int DailyQuestID;
    public int IsTop;
    public int Title;
    public string ItemId = "";
    public int Count;
}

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

    /// <summary>
    /// Returns the value set for the given star: with Star1 = 10, Star2 = 20 and Star3 = 30,
    /// GetStar(2) gives 20.
    /// </summary>
    public int GetStar(int starCount) => StageRules.GetStar(starCount, Star1, Star2, Star3);
    [JsonIgnore] public EGameType eGameType => StageRules.GameTypeOf(GameType);
}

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

/// <summary>
/// Shared by StageData and SpecialStageData, so a change here affects both.
/// </summary>
internal static class StageRules
{
    /// <summary>
    /// A star number outside 1 to 3 gives 0 rather than an exception, so callers must not take 0 as
    /// proof of a configured value.
    /// </summary>
    public static int GetStar(int starCount, int s1, int s2, int s3) => starCount switch { 1 => s1, 2 => s2, 3 => s3, _ => 0 };
    /// <summary>
    /// -100 gives StatMode, but 0 or 9 gives TimeGold, so a mistyped or omitted code plays as a
    /// normal type without any message.
    /// </summary>
    public static EGameType GameTypeOf(int t) => Enum.IsDefined(typeof(EGameType), t) ? (EGameType)t : EGameType.TimeGold;
}

[Serializable]
public sealed class StageReward
{
    public int RewardID;
    public string ItemId = "";
    public int Count;
}

[Serializable]
public sealed class StatData
{
    public int StatType;
    public int Title;
    public int Desc;
    public int Default;
    public double PlusValue;
    public int MaxLevel;
    public int DefaultGD;
    public int PlusGD;
}

[Serializable]
public sealed class TipString
{
    public int TipID;
    public int StringID;
}

[Serializable]
public sealed class GameConstValue
{
    public int TKMin;
    public int TKMax;
    public int ReplayDia;
}

[Serializable]
public sealed class RankReward
{
    public int MinRank;
    public int MaxRank;
    public string ItemId = "";
    public int Count;
}

[Serializable]
public sealed class SpecialChapterReward
{
    public string Chapter = "";
    public int RewardDia;
    /// <summary>String numbers of the chapter's theme name and its one-line pitch; 0 shows none.</summary>
    public int Title;
    public int Desc;
}
