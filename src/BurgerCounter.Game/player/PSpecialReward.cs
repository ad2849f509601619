namespace BurgerCounter.Game.Player;

/// <summary>The chapters whose chapter reward was taken; a player table of its own, so that a reward is paid once for good.</summary>
[Serializable]
public sealed class PSpecialReward : PTableRecord
{
    [Column("specialRewardChapter", Merge.Claims, Optional = true)] public List<string> specialRewardChapter = new();

    public PSpecialReward() { }

    public PSpecialReward(JsonObject row) => ReadRow(row, nameof(EGameData.SpecialReward));
}
