using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using BurgerCounter.Game.Data;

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
        _Gold = r.Int("Gold");
        _FreeDia = r.Int("FreeDia");
        _CashDia = r.Int("CashDia");
    }

    [JsonIgnore]
    public int Gold
    {
        get => _Gold;
        set { _Gold = value; UserManager.Ins.ReportGoodsChange(EItemClass.GD); }
    }

    [JsonIgnore]
    public int FreeDia
    {
        get => _FreeDia;
        set { _FreeDia = value; UserManager.Ins.ReportGoodsChange(EItemClass.FD); }
    }

    [JsonIgnore]
    public int CashDia
    {
        get => _CashDia;
        set { _CashDia = value; UserManager.Ins.ReportGoodsChange(EItemClass.CD); }
    }

    [JsonIgnore] public int GetTotalDia => _FreeDia + _CashDia;

    /// <summary>Spends diamonds, bought ones first; the caller has checked that there are enough.</summary>
    public void UseDia(int diaCount)
    {
        if (_CashDia <= 0) _FreeDia -= diaCount;
        else
        {
            _CashDia -= diaCount;
            if (_CashDia < 0)
            {
                _FreeDia += _CashDia;
                _CashDia = 0;
            }
        }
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
