using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Player;

/// <summary>The currencies. Setting an amount reports a goods change to the player state manager.</summary>
[Serializable]
public sealed class PGoodsInfo : PTableRecord
{
    public int _Gold;
    public int _FreeDia;
    public int _CashDia;

    public PGoodsInfo() { }

    public PGoodsInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.GoodsInfo));
        ReadInDate(r);
        // A negative amount (an old save that wrapped) reads as none.
        _Gold = Math.Max(0, r.Int("Gold"));
        _FreeDia = Math.Max(0, r.Int("FreeDia"));
        _CashDia = Math.Max(0, r.Int("CashDia"));
    }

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

    public override JsonObject FormatJsonData() => new()
    {
        ["Gold"] = _Gold,
        ["FreeDia"] = _FreeDia,
        ["CashDia"] = _CashDia,
    };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PGoodsInfo b
        || _Gold != b._Gold || _FreeDia != b._FreeDia || _CashDia != b._CashDia;
}
