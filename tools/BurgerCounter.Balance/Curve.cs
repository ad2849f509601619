using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Balance;

/// <summary>
/// The measured curve as data (docs/balance/curve.json) with a fingerprint of the tables it was measured on, so that
/// the content check can hold the tables to it without playing: the map stage rows and the stat rows.
/// </summary>
public sealed class Curve
{
    public string Fingerprint { get; set; } = "";
    public List<CurvePoint> Stages { get; set; } = new();
    public List<CurvePoint> Specials { get; set; } = new();

    /// <summary>By model: gold a minute of Marathon, of the map's first ten stages and of its last ten (first tries).</summary>
    public Dictionary<string, double[]> GoldPerMinute { get; set; } = new();

    /// <summary>By model: the map stages it loses (under half its first tries) at its levels and wins with five more levels of each stat in use.</summary>
    public Dictionary<string, List<int>> WonWithLevels { get; set; } = new();

    private static readonly string[] StageColumns = { "Stage", "GameType", "GameTypeValue0", "GameTypeValue1", "MaxFoodCount", "NeedFood" };
    private static readonly string[] StatColumns = { "StatType", "Default", "PlusValue", "MaxLevel", "DefaultGD", "PlusGD" };

    /// <summary>The fingerprint of what plays depend on in a content folder: the map stages' goals and orders (stage numbers above 0;
    /// not their map positions or rewards) and the stats' values and prices (not their texts).</summary>
    public static string FingerprintOf(string dataFolder)
    {
        var text = new StringBuilder();
        void Add(string table, string[] columns, Func<JsonObject, bool> which)
        {
            var rows = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(dataFolder, "tables", table + ".json")))!;
            foreach (var row in rows.OfType<JsonObject>().Where(which))
                text.Append(string.Join(",", columns.Select(c => row[c]?.ToJsonString() ?? ""))).Append('\n');
        }
        Add("StageData", StageColumns, r => (int)r["Stage"]! > 0);
        Add("StatData", StatColumns, _ => true);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))).ToLowerInvariant();
    }

    public static Curve Of(Measurement m, string dataFolder)
    {
        CurvePoint Point(string stage, IReadOnlyList<StageSummary> rows)
        {
            StageSummary? Of(string model) => rows.FirstOrDefault(s => s.Stage == stage && s.Model == model);
            var any = rows.First(s => s.Stage == stage);
            return new CurvePoint
            {
                Stage = stage, GameType = any.GameType, Value0 = any.Value0, Value1 = any.Value1,
                Casual = Of("casual")?.WinRate ?? double.NaN, Good = Of("good")?.WinRate ?? double.NaN,
                GoodAutoFinish = Of("good")?.AutoFinishShare ?? double.NaN, CasualLeft = Of("casual")?.LeftMean ?? double.NaN,
                Wins = rows.Where(s => s.Stage == stage).ToDictionary(s => s.Model, s => s.WinRate),
            };
        }
        var map = m.Summaries(m.MapPlays);
        var specials = m.Summaries(m.SpecialPlays);
        int stageCount = map.Select(s => int.Parse(s.Stage)).DefaultIfEmpty(0).Max();
        return new Curve
        {
            Fingerprint = FingerprintOf(dataFolder),
            Stages = map.Select(s => s.Stage).Distinct().OrderBy(int.Parse).Select(s => Point(s, map)).ToList(),
            Specials = specials.Select(s => s.Stage).Distinct().Select(s => Point(s, specials)).ToList(),
            GoldPerMinute = m.TimeAttackPlays.Count == 0 ? new() : m.ModelNames.ToDictionary(x => x, x => new[]
            {
                m.TimeAttackGoldPerMinute(x), m.MapGoldPerMinute(x, 1, 10), m.MapGoldPerMinute(x, stageCount - 9, stageCount),
            }),
            WonWithLevels = m.UpgradeCost.Keys.ToDictionary(x => x, m.WonWithLevels),
        };
    }

    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public void Write(string file) => File.WriteAllText(file, JsonSerializer.Serialize(this, Json) + "\n");

    public static Curve Read(string file) => JsonSerializer.Deserialize<Curve>(File.ReadAllText(file), Json) ?? throw new InvalidDataException($"{file} holds no curve");

    /// <summary>A stage whose first-try win rate (for any model) is this far below both neighbours is flagged.</summary>
    public const double SpikeBound = 0.15;

    /// <summary>A drop of a model's mean first-try win rate from one band of ten stages to the next beyond this is flagged.</summary>
    public const double BandDropBound = 0.25;

    /// <summary>Stages whose first-try win rate, for the model, lies more than the bound below both neighbours.</summary>
    public static List<string> Spikes(IReadOnlyList<CurvePoint> points, string model, double bound = SpikeBound)
    {
        var list = new List<string>();
        double W(int i) => points[i].Wins.TryGetValue(model, out var w) ? w : double.NaN;
        for (int i = 1; i + 1 < points.Count; i++)
            if (W(i) < W(i - 1) - bound && W(i) < W(i + 1) - bound) list.Add(points[i].Stage);
        return list;
    }

    /// <summary>The model's mean first-try win rate per band of ten map stages (1-10, 11-20, ...).</summary>
    public static List<(string Band, double Wins)> Bands(IReadOnlyList<CurvePoint> points, string model)
        => points.Where(p => p.Wins.ContainsKey(model)).GroupBy(p => (int.Parse(p.Stage) - 1) / 10)
            .OrderBy(g => g.Key).Select(g => ($"{g.Key * 10 + 1}-{g.Max(p => int.Parse(p.Stage))}", g.Average(p => p.Wins[model]))).ToList();

    /// <summary>Everything that breaks a smooth fall, for every model: a stage far below both neighbours, a band far below the band before.</summary>
    public static List<string> Flags(IReadOnlyList<CurvePoint> points)
    {
        var flags = new List<string>();
        foreach (var model in points.SelectMany(p => p.Wins.Keys).Distinct())
        {
            flags.AddRange(Spikes(points, model).Select(s => $"{model}: stage {s} is more than {SpikeBound * 100:0} points below both neighbours"));
            var bands = Bands(points, model);
            for (int i = 1; i < bands.Count; i++)
                if (bands[i - 1].Wins - bands[i].Wins > BandDropBound)
                    flags.Add($"{model}: stages {bands[i].Band} fall {100 * (bands[i - 1].Wins - bands[i].Wins):0} points from {bands[i - 1].Band}");
        }
        return flags;
    }
}
