using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PUserInfo : PTableRecord
{
    public int level = 1;
    public int _playStage = 1;
    public int maxStage = 1;
    public int clearMaxStage = 1;
    /// <summary>The first-play lessons this account has seen (<see cref="TutorialFlags"/>); kept with the player so a
    /// new install on the same account does not teach again.</summary>
    public int tutorial;

    public PUserInfo() { }

    public PUserInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.UserInfo));
        ReadInDate(r);
        level = r.Int("level");
        _playStage = r.Int("playStage");
        maxStage = r.Int("maxStage");
        clearMaxStage = r.Int("clearMaxStage");
        // Rows written before the lessons existed have no column: nothing seen yet.
        tutorial = r.Has("tutorial") ? r.Int("tutorial") : 0;
    }

    public bool HasSeen(TutorialFlags lesson) => ((TutorialFlags)tutorial & lesson) == lesson;

    public void MarkSeen(TutorialFlags lesson) => tutorial |= (int)lesson;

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
        ["tutorial"] = tutorial,
    };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PUserInfo b
        || level != b.level || _playStage != b._playStage || maxStage != b.maxStage || clearMaxStage != b.clearMaxStage
        || tutorial != b.tutorial;
}
