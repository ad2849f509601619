namespace BurgerCounter.Game.Player;

/// <summary>The chapters whose chapter reward was taken; a player table of its own, so that a reward is paid once for good.</summary>
[Serializable]
public sealed class PSpecialReward : PTableRecord
{
    public List<string> specialRewardChapter = new();

    public PSpecialReward() { }

    public PSpecialReward(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.SpecialReward));
        ReadInDate(r);
        if (r.Has("specialRewardChapter"))
            specialRewardChapter = r.Array("specialRewardChapter").Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n?.ToJsonString() ?? "").ToList();
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["specialRewardChapter"] = new JsonArray(specialRewardChapter.Select(c => (JsonNode?)c).ToArray()),
    };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PSpecialReward b || !specialRewardChapter.SequenceEqual(b.specialRewardChapter);
}
