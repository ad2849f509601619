/*
 * Turns a recorded play into JSON, or gzip of that JSON, and back into a Replay, refusing bad
 * input with a ReplayException that carries a problem code. Writing goes from Compress through
 * Write to ToJson, and reading goes from Read through Parse to FromJson, so a caller may enter at
 * bytes, text or a JSON object. EncodeInputs and DecodeInputs are a matching pair for the input
 * string and must change together. No state is kept between calls. Reading checks the shape and
 * range of fields but does not play the inputs.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Rules;

/// <summary>
/// The replay file: one JSON object with a format version (docs/replays.md). Inputs are one string of tokens,
/// each the ticks since the previous input, the input's letter and, for a food or a serve, its number
/// ("130F1 14F3 0S2"). Stored compressed (gzip) by the service; either form is read.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// FromJson accepts exactly this number, so raising it makes files of the earlier format
    /// unreadable unless a branch for them is added there.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The most bytes a replay file may hold, as JSON.</summary>
    public const int MaxBytes = 256 * 1024;

    public static ReplayException RulesMismatch(int rules) => new(ReplayProblem.RulesVersion,
        $"This replay was recorded with rules version {rules}; this build plays rules version {RulesInfo.Version}, so it would not play the same.");

    public static string Write(Replay r) => ToJson(r).ToJsonString();

    /// <summary>
    /// The names written here are the ones FromJson looks up, so a renamed field must change in
    /// both. PlayedAt is not converted: the Z is appended as plain text, so the value has to be in
    /// UTC already. Fractions of a second are dropped.
    /// </summary>
    public static JsonObject ToJson(Replay r)
    {
        var s = r.Setup;
        var stage = s.Stage;
        var levels = new JsonObject();
        // Sorting by stat type makes the text independent of the dictionary's own order, so equal
        // levels are written alike.
        foreach (var (type, level) in s.Levels.OrderBy(kv => kv.Key)) levels[type.ToString(CultureInfo.InvariantCulture)] = level;
        var stats = new JsonArray();
        foreach (var row in s.Stats) stats.Add(new JsonArray(row.Type, row.Default, row.PlusValue));
        var o = new JsonObject
        {
            ["format"] = FormatVersion,
            ["rules"] = r.Rules,
            ["game"] = r.Game,
            ["playedAt"] = r.PlayedAt.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["stage"] = new JsonObject
            {
                ["stage"] = stage.Stage, ["chapter"] = stage.Chapter, ["type"] = stage.GameType, ["value0"] = stage.Value0, ["value1"] = stage.Value1,
                ["maxFoodCount"] = stage.MaxFoodCount, ["needFood"] = stage.NeedFood,
            },
            ["seed"] = s.Seed,
            ["levels"] = levels,
            ["boosters"] = new JsonArray(s.Boosters.Select(b => (JsonNode)b).ToArray()),
            ["stats"] = stats,
            ["ticks"] = r.Ticks,
            ["inputs"] = EncodeInputs(r.Inputs),
        };
        // A replay without a result has no such field at all, which FromJson reads back as null.
        // Inside a result, a null Won is written as JSON null.
        if (r.Result is { } res)
            o["result"] = new JsonObject { ["won"] = res.Won, ["gold"] = res.Gold, ["served"] = res.Served, ["departed"] = res.Departed, ["digest"] = res.Digest };
        return o;
    }

    public static byte[] Compress(Replay r)
    {
        using var ms = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, because its last block and
        // trailer are written only then. leaveOpen keeps the memory stream usable afterwards.
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(Write(r)));
        return ms.ToArray();
    }

    /// <summary>Whether the bytes are a compressed (gzip) replay file rather than plain JSON.</summary>
    public static bool IsCompressed(byte[] bytes) => bytes.Length >= 2 && bytes[0] == 0x1f && bytes[1] == 0x8b;

    /// <summary>Reads a replay file's bytes, plain JSON or gzip.</summary>
    public static Replay Read(byte[] bytes)
    {
        if (IsCompressed(bytes))
        {
            // Only damaged gzip data is translated here; the size refusal thrown inside the loop
            // is of another type and passes through unchanged.
            try
            {
                using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
                using var limited = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int n;
                while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
                {
                    // The size is checked before each chunk is stored, so a small file that
                    // expands enormously is refused after at most 256 KiB has been kept, not after
                    // it is fully unpacked.
                    if (limited.Length + n > MaxBytes) throw TooLarge();
                    limited.Write(buffer, 0, n);
                }
                bytes = limited.ToArray();
            }
            catch (InvalidDataException) { throw Unreadable("the compressed data is damaged"); }
        }
        if (bytes.Length > MaxBytes) throw TooLarge();
        return Parse(Encoding.UTF8.GetString(bytes));
    }

    public static Replay Parse(string json)
    {
        JsonObject o;
        // The JSON literal null and a top-level array both end up as null after the cast, and so
        // are refused as not being an object.
        try { o = JsonNode.Parse(json) as JsonObject ?? throw Unreadable("it is not a JSON object"); }
        catch (JsonException e) { throw Unreadable("it is not JSON (" + e.Message + ")"); }
        return FromJson(o);
    }

    public static Replay FromJson(JsonObject o)
    {
        // Format and rules are checked before anything else, so a replay from another version gets
        // that reason rather than a complaint about some field it lacks.
        int format = Int(o, "format");
        if (format != FormatVersion) throw new ReplayException(ReplayProblem.Format, $"This is a replay file of format {format}; this build reads format {FormatVersion}.");
        int rules = Int(o, "rules");
        if (rules != RulesInfo.Version) throw RulesMismatch(rules);
        var st = o["stage"] as JsonObject ?? throw Unreadable("it has no stage");
        var stage = new StageRules
        {
            Stage = Int(st, "stage"), Chapter = Str(st, "chapter"), GameType = Int(st, "type"), Value0 = Int(st, "value0"), Value1 = Int(st, "value1"),
            MaxFoodCount = Int(st, "maxFoodCount"), NeedFood = Int(st, "needFood"),
        };
        var levels = new SortedDictionary<int, int>();
        if (o["levels"] is JsonObject lv)
            foreach (var (key, value) in lv)
            {
                // Different spellings of one number, such as "1" and "01", give the same type, and
                // the later one wins. Without a levels object the play simply has no levels.
                if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)) throw Unreadable($"the level key '{key}' is not a stat type");
                int level = Int(value, "levels." + key);
                if (level < 0) throw Unreadable($"the level of stat {type} is negative");
                levels[type] = level;
            }
        var boosters = new List<int>();
        if (o["boosters"] is JsonArray bs)
            foreach (var b in bs)
            {
                int id = Int(b, "boosters");
                if (id is < 1 or > 3 || boosters.Contains(id)) throw Unreadable($"the booster {id} is not one of 1, 2 and 3, once each");
                boosters.Add(id);
            }
        // The setup gets its boosters in ascending order however the file lists them: [3,1]
        // becomes [1,3].
        boosters.Sort();
        var stats = new List<StatRow>();
        if (o["stats"] is not JsonArray rows) throw Unreadable("it has no stat rows");
        foreach (var row in rows)
        {
            if (row is not JsonArray a || a.Count != 3) throw Unreadable("a stat row is not [type, default, plus]");
            double plus = Num(a[2], "stats");
            // A number too big for a double, such as 1e999, can parse as infinity, which would
            // spoil every value computed from the row.
            if (!double.IsFinite(plus)) throw Unreadable("a stat row's plus value is not a number");
            stats.Add(new StatRow(Int(a[0], "stats"), Int(a[1], "stats"), plus));
        }
        long ticks = Long(o, "ticks");
        // The range is 0 to 432000 ticks, both ends allowed.
        if (ticks < 0 || ticks > RulesInfo.MaxTicks) throw new ReplayException(ReplayProblem.TooLarge, $"A replay holds at most {RulesInfo.MaxTicks} ticks.");
        ReplayResult? result = null;
        if (o["result"] is JsonObject res)
        {
            // A missing field and a JSON null both mean that the outcome is not known.
            bool? won = res["won"] switch
            {
                null => null,
                JsonValue v when v.TryGetValue<bool>(out var w) => w,
                _ => throw Unreadable("result.won is not true, false or null"),
            };
            result = new ReplayResult { Won = won, Gold = Int(res, "gold"), Served = Int(res, "served"), Departed = Int(res, "departed"), Digest = Str(res, "digest") };
        }
        DateTime playedAt = default;
        // A time with an offset is converted to UTC, and one without is taken as UTC: 02:00+02:00
        // becomes 00:00. A missing or empty text leaves the default date, which is why the kind is
        // set explicitly below.
        if (Str(o, "playedAt") is { Length: > 0 } at &&
            !DateTime.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out playedAt))
            throw Unreadable("playedAt is not a date-time");
        return new Replay
        {
            Rules = rules,
            Game = Str(o, "game"),
            PlayedAt = DateTime.SpecifyKind(playedAt, DateTimeKind.Utc),
            Setup = new PlaySetup { Stage = stage, Stats = stats, Levels = levels, Boosters = boosters, Seed = Int(o, "seed") },
            Ticks = ticks,
            Inputs = DecodeInputs(Str(o, "inputs")),
            Result = result,
        };
    }

    /// <summary>
    /// Writes each tick as the distance from the previous input, so the list must be in tick order;
    /// a step back would give a minus sign that DecodeInputs refuses. Ticks 130, 144 and 144 become
    /// 130, 14 and 0.
    /// </summary>
    public static string EncodeInputs(IReadOnlyList<PlayInput> inputs)
    {
        var sb = new StringBuilder(inputs.Count * 5);
        long last = 0;
        foreach (var i in inputs)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append((i.Tick - last).ToString(CultureInfo.InvariantCulture)).Append((char)i.Kind);
            if (i.Kind is InputKind.Food or InputKind.Serve) sb.Append(i.Value.ToString(CultureInfo.InvariantCulture));
            last = i.Tick;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Adds the distances up again: 130, 14 and 0 give ticks 130, 144 and 144. Since a distance is
    /// digits only, the ticks never decrease. Extra spaces are skipped, and an empty text gives an
    /// empty list.
    /// </summary>
    public static List<PlayInput> DecodeInputs(string text)
    {
        var list = new List<PlayInput>(text.Length / 4);
        long tick = 0;
        var rest = text.AsSpan();
        while (true)
        {
            rest = rest.TrimStart(' ');
            if (rest.IsEmpty) break;
            int end = rest.IndexOf(' ');
            var token = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[end..];
            if (list.Count >= Replay.MaxInputs) throw new ReplayException(ReplayProblem.TooLarge, $"A replay holds at most {Replay.MaxInputs} inputs.");
            int k = 0;
            while (k < token.Length && char.IsAsciiDigit(token[k])) k++;
            // Refuses a token with no leading digits or with nothing after them. Capping each
            // distance at MaxTicks also keeps the running sum far from overflowing a long.
            if (k == 0 || k == token.Length || !long.TryParse(token[..k], NumberStyles.None, CultureInfo.InvariantCulture, out var delta) || delta > RulesInfo.MaxTicks)
                throw Unreadable($"the input '{token}' does not start with its ticks");
            // The enum's values are the letters' character codes, so the cast is the whole lookup,
            // mirroring the cast to char in EncodeInputs.
            var kind = (InputKind)token[k];
            if (!Enum.IsDefined(kind)) throw Unreadable($"the input '{token}' is of no known kind");
            int value = 0;
            var number = token[(k + 1)..];
            bool numbered = kind is InputKind.Food or InputKind.Serve;
            // A number must be present exactly when the kind takes one: "0S" is refused, and so
            // are digits after any other kind's letter. Signs are refused too. Kinds without a
            // number keep value 0.
            if (numbered != (number.Length > 0) || (numbered && !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out value)))
                throw Unreadable($"the input '{token}' is not written as its kind is");
            tick += delta;
            list.Add(new PlayInput(tick, kind, value));
        }
        return list;
    }

    private static ReplayException Unreadable(string why) => new(ReplayProblem.Unreadable, "This is not a replay this build can read: " + why + ".");

    private static ReplayException TooLarge() => new(ReplayProblem.TooLarge, $"A replay file holds at most {MaxBytes / 1024} KiB.");

    private static int Int(JsonNode? node, string name)
    {
        long v = Long(node, name);
        if (v is < int.MinValue or > int.MaxValue) throw Unreadable($"{name} is out of range");
        return (int)v;
    }

    private static int Int(JsonObject o, string name) => Int(o[name], name);

    private static long Long(JsonObject o, string name) => Long(o[name], name);

    /// <summary>
    /// The second attempt matters for an object built in memory, as by ToJson: a node made from an
    /// int yields only an int, while parsed text converts to either. Fractions such as 1.5 are
    /// refused, as is a missing field.
    /// </summary>
    private static long Long(JsonNode? node, string name)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            if (v.TryGetValue<long>(out var l)) return l;
            if (v.TryGetValue<int>(out var i)) return i;
        }
        throw Unreadable($"{name} is not a whole number");
    }

    /// <summary>
    /// Tries the whole-number types as well, for the same reason as Long: a node made in memory
    /// gives back only the type it was built from.
    /// </summary>
    private static double Num(JsonNode? node, string name)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            if (v.TryGetValue<double>(out var d)) return d;
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<long>(out var l)) return l;
        }
        throw Unreadable($"{name} is not a number");
    }

    /// <summary>
    /// Missing or null text reads as empty, so text fields are optional; a value of another type is
    /// refused.
    /// </summary>
    private static string Str(JsonObject o, string name) => o[name] switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => throw Unreadable($"{name} is not text"),
    };
}
