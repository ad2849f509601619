using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PUserInfo : PTableRecord
{
    public int level = 1;
    public int _playStage = 1;
    public int maxStage = 1;
    public int clearMaxStage = 1;

    public PUserInfo() { }

    public PUserInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.UserInfo));
        ReadInDate(r);
        level = r.Int("level");
        _playStage = r.Int("playStage");
        maxStage = r.Int("maxStage");
        clearMaxStage = r.Int("clearMaxStage");
    }

    [JsonIgnore]
    public int playStage
    {
        get => _playStage;
        set
        {
            _playStage = value;
            if (value > maxStage) maxStage = value;
        }
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["level"] = level,
        ["playStage"] = _playStage,
        ["maxStage"] = maxStage,
        ["clearMaxStage"] = clearMaxStage,
    };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PUserInfo b
        || level != b.level || _playStage != b._playStage || maxStage != b.maxStage || clearMaxStage != b.clearMaxStage;
}
