/*
 * Holds one row of the rank reward table, filled by RowMapper.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class RankReward
{
    public int MinRank;
    public int MaxRank;
    public string ItemId = "";
    public int Count;
}
