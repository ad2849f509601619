using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PUserInfo : PTableRecord
{
    [Column("level", Merge.Larger)] public int level = 1;
    [Column("playStage", Merge.Later)] public int _playStage = 1;
    [Column("maxStage", Merge.Larger)] public int maxStage = 1;
    [Column("clearMaxStage", Merge.Larger)] public int clearMaxStage = 1;
    /// <summary>The first-play lessons this account has seen (<see cref="TutorialFlags"/>); kept with the player so a
    /// new install on the same account does not teach again. Rows written before the lessons existed have none.</summary>
    [Column("tutorial", Merge.Flags, Optional = true)] public int tutorial;

    public PUserInfo() { }

    public PUserInfo(JsonObject row) => ReadRow(row, nameof(EGameData.UserInfo));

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
}
