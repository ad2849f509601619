using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Player;

/// <summary>The currencies. Setting an amount reports a goods change to the player state manager.</summary>
[Serializable]
public sealed class PGoodsInfo : PTableRecord
{
    // A negative amount (an old save that wrapped) reads as none.
    [Column("Gold", Merge.Amount, NotNegative = true)] public int _Gold;
    [Column("FreeDia", Merge.Amount, NotNegative = true)] public int _FreeDia;
    [Column("CashDia", Merge.Amount, NotNegative = true)] public int _CashDia;

    public PGoodsInfo() { }

    public PGoodsInfo(JsonObject row) => ReadRow(row, nameof(EGameData.GoodsInfo));

    [JsonIgnore]
    public int Gold
    {
        get => _Gold;
        set { _Gold = Math.Max(0, value); UserManager.Ins.ReportGoodsChange(EItemClass.GD); }
    }

    [JsonIgnore]
    public int FreeDia
    {
        get => _FreeDia;
        set { _FreeDia = Math.Max(0, value); UserManager.Ins.ReportGoodsChange(EItemClass.FD); }
    }

    [JsonIgnore]
    public int CashDia
    {
        get => _CashDia;
        set { _CashDia = Math.Max(0, value); UserManager.Ins.ReportGoodsChange(EItemClass.CD); }
    }

    [JsonIgnore] public int GetTotalDia => Saturating.Add(_FreeDia, _CashDia);

    /// <summary>Spends diamonds, bought ones first; the caller has checked that there are enough.</summary>
    public void UseDia(int diaCount)
    {
        if (diaCount < 0) return;
        // Bought diamonds first, the rest from free ones; neither goes below zero.
        int fromCash = Math.Min(Math.Max(_CashDia, 0), diaCount);
        _CashDia -= fromCash;
        _FreeDia = Saturating.Add(_FreeDia, -(long)(diaCount - fromCash));
        UserManager.Ins.ReportDiaUse(diaCount);
    }
}
