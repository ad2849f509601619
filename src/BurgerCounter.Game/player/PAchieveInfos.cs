/*
 * Holds the ids of claimed achievements as one table row. The row constructor fills the list,
 * FormatJsonData writes it back, and IsDifferent compares it with a snapshot in order.
 */
using System.Globalization;

namespace BurgerCounter.Game.Player;

/// <summary>The achievements whose reward was taken, in the order taken.</summary>
[Serializable]
public sealed class PAchieveInfos : PTableRecord
{
    public List<int> achieveClears = new();

    public PAchieveInfos() { }

    public PAchieveInfos(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.AchieveInfos));
        ReadInDate(r);
        int i = 0;
        foreach (var n in r.Array("achieveClears"))
        {
            // A number 7 and a string "7" both yield the text 7; a null element yields empty text,
            // which fails the parse below and throws.
            var text = n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n?.ToJsonString() ?? "";
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                throw new PlayerRecordException(nameof(EGameData.AchieveInfos), $"achieveClears[{i}]", $"value '{text}' is not a 32-bit integer");
            achieveClears.Add(id);
            i++;
        }
    }

    public override JsonObject FormatJsonData() => new() { ["achieveClears"] = new JsonArray(achieveClears.Select(x => (JsonNode?)x).ToArray()) };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PAchieveInfos b || !achieveClears.SequenceEqual(b.achieveClears);
}
