using System.Globalization;
using System.Text.Json.Nodes;

namespace BurgerCounter.Balance;

/// <summary>
/// Sets the map stages' order sizes to the layout and their goals so that the casual model, at the levels its campaigns
/// reach, wins each stage's first try as often as the target curve says, while no other model's curve falls faster than
/// a smooth fall allows. Each round plays campaigns of every model (the levels follow the gold that the goals let it
/// earn), then open plays of every stage by every model at its own levels, and picks stage by stage the values that
/// come nearest the casual target at the least cost to the others: every other model is held inside the report's flags
/// (<see cref="Limits"/>: a stage not far below the one before unless the next stays as low, a band not far below the band
/// before, nor far above it, nor far above the band after as the stages stand), the slower newcomers are let into the first
/// stages (<see cref="EaseIn"/>), and the good model keeps winning nine in ten. Values: the goal (gold rounded, serves with
/// the play's seconds), the guests and departures allowed of a CountCount stage. Types and ingredients stay as the layout
/// has them. Works on a copy of the content folder and writes the stage table back at the end.
/// </summary>
public static class Tuner
{
    public const int Rounds = 8;

    /// <summary>The margin kept inside the report's flags: a stage no more than this below both neighbours, a band no more than this below the one before.</summary>
    public const double DipAllowed = Curve.SpikeBound - 0.05, BandFallAllowed = Curve.BandDropBound - 0.04;

    /// <summary>How far a stage may lie above the mean of the band before without cost, and what climbing beyond costs (less than a flag).</summary>
    public const double RiseAllowed = 0.05, RiseWeight = 0.3;

    /// <summary>The casual model's first-try win rate aimed at: near 100% at first, about 66% at stage 80; every tenth stage
    /// a little tighter, the stage that brings a new ingredient and the next a little looser.</summary>
    public static double Target(int stage, int lastStage, bool newIngredient, bool afterNewIngredient)
    {
        double x = (stage - 1) / (double)Math.Max(1, lastStage - 1);
        double t = 0.99 - 0.33 * Math.Pow(x, 1.25);
        if (stage % 10 == 0) t -= 0.05;
        if (newIngredient) t += 0.04;
        else if (afterNewIngredient) t += 0.02;
        return Math.Clamp(t, 0.05, 0.99);
    }

    /// <summary>The order sizes of the map stages: the first-play stages (before <see cref="FirstLongerOrders"/>) keep theirs, and no
    /// later stage has shorter orders than they have; from 3 ingredients at most the share of stages with one more rises evenly (the larger size spread by the golden ratio, so that it comes a little more often from
    /// stage to stage) to 7 at the last stages. A larger size never comes alone: a single stage of it between two of the smaller
    /// one takes the next stage with it (a lone long stage would be a dip for the slower players).</summary>
    public static int[] OrderSizes(int lastStage, IReadOnlyList<int> kept)
    {
        var sizes = Enumerable.Range(1, lastStage).Select(s => s < FirstLongerOrders ? kept[s - 1] : Math.Max(kept.Take(FirstLongerOrders - 1).DefaultIfEmpty(3).Max(), OrderSize(s, lastStage))).ToArray();
        for (int i = 1; i + 1 < sizes.Length; i++)
            if (sizes[i] > sizes[i - 1] && sizes[i] > sizes[i + 1]) sizes[i + 1] = sizes[i];
        return sizes;
    }

    private static int OrderSize(int stage, int lastStage)
    {
        if (stage < FirstLongerOrders) return 3;
        double b = 3 + 4 * Math.Pow(Math.Clamp((stage - FirstLongerOrders) / (double)Math.Max(1, lastStage - 2 - FirstLongerOrders), 0, 1), SizeCurve);
        int whole = (int)Math.Floor(b);
        double share = b - whole, draw = stage * 0.6180339887 % 1;
        return Math.Min(7, whole + (share > draw ? 1 : 0));
    }

    /// <summary>How the order size grows along the map: below 1 it grows faster at first (a slower player meets longer orders
    /// while the goals still leave room), then evenly.</summary>
    public const double SizeCurve = 0.85;

    /// <summary>How much the casual target weighs against one unit of another model's first tries beyond its limits.</summary>
    public const double CasualWeight = 1.25;

    /// <summary>Stages before this one (the first-play lessons among them) keep the order sizes and goals the table gives them.</summary>
    public const int FirstLongerOrders = 6;

    public static int Tune(RunOptions o, string stageTable)
    {
        var work = Path.Combine(Path.GetTempPath(), "burgercounter-tune-" + Environment.ProcessId);
        Copy(o.DataFolder, work);
        var file = Path.Combine(work, "tables", "StageData.json");
        var casual = o.Models.FirstOrDefault(m => m.Name == "casual") ?? PlayerModel.Casual;
        var models = o.Models.Any(m => m.Name == casual.Name) ? o.Models : o.Models.Prepend(casual).ToList();
        {
            var rows = StageTable.Read(file);
            var map = rows.OfType<JsonObject>().Where(r => (int)r["Stage"]! > 0).ToList();
            var sizes = OrderSizes(map.Count, map.OrderBy(r => (int)r["Stage"]!).Select(r => (int)r["MaxFoodCount"]!).ToList());
            foreach (var r in map) r["MaxFoodCount"] = sizes[(int)r["Stage"]! - 1];
            StageTable.Write(file, rows);
        }
        Measurement levels = new();
        for (int round = 1; round <= Rounds; round++)
        {
            var pool = new WorkerPool(work, o.Workers);
            var rows = StageTable.Read(file);
            var map = rows.OfType<JsonObject>().Where(r => (int)r["Stage"]! > 0).OrderBy(r => (int)r["Stage"]!).ToList();
            levels = new Measurement();
            var campaigns = pool.Run(models.SelectMany(m => Enumerable.Range(1, o.CampaignSeeds).Select(seed => new WorkItem { CampaignModel = m, CampaignSeed = seed })).ToList(), $"round {round}: campaigns")
                .Select(r => r.Campaign!).GroupBy(c => c.Model).ToDictionary(g => g.Key, g => g.ToList());
            foreach (var m in models) levels.Levels[m.Name] = Measurement.MedianLevels(campaigns[m.Name], map.Select(r => ((int)r["Stage"]!, (int)r["NeedFood"]!)));
            levels.Campaigns[casual.Name] = campaigns[casual.Name];
            // Open plays of each stage by each model, one work item a stage and model, at the levels its campaigns reached there.
            var items = models.SelectMany(m => map.Select(r => new WorkItem
            {
                Plays = Enumerable.Range(1, o.StageSeeds).Select(seed => new PlayJob
                {
                    Stage = ((int)r["Stage"]!).ToString(CultureInfo.InvariantCulture), Model = m, Seed = seed,
                    Levels = levels.Levels[m.Name][(int)r["Stage"]!], Open = true,
                }).ToList(),
            })).ToList();
            var replies = pool.Run(items, $"round {round}: open plays").Select(r => r.Plays!).ToList();
            var open = new Dictionary<string, List<List<PlayResult>>>();
            for (int k = 0; k < models.Count; k++) open[models[k].Name] = replies.Skip(k * map.Count).Take(map.Count).ToList();
            var statRows = StageTable.Read(Path.Combine(work, "tables", "StatData.json")).OfType<JsonObject>().ToList();
            var time = statRows.FirstOrDefault(s => (int)s["StatType"]! == 10);
            double Bonus(Dictionary<int, int> lv) => time == null ? 0 : (double)time["Default"]! + (double)time["PlusValue"]! * lv.GetValueOrDefault(10);
            int lastStage = map.Count;
            int previousNeed = 2;
            bool afterNew = false;
            // Each model's curve as the stages stand (for the band after each stage) and as chosen so far in this round.
            var standing = models.ToDictionary(m => m.Name, m => map.Select((r, i) => OpenPlays.WinRate(open[m.Name][i], (int)r["GameType"]!,
                (int)r["GameTypeValue0"]!, (int)r["GameTypeValue1"]!, Bonus(levels.Levels[m.Name][(int)r["Stage"]!]))).ToList());
            double NextBand(string model, int i) => (i / 10 + 1) * 10 >= map.Count ? double.NaN : standing[model].Skip((i / 10 + 1) * 10).Take(10).Average();
            var chosen = models.ToDictionary(m => m.Name, _ => new List<double>());
            for (int i = 0; i < map.Count; i++)
            {
                var row = map[i];
                int stage = (int)row["Stage"]!, need = (int)row["NeedFood"]!;
                bool isNew = need > previousNeed;
                double target = Target(stage, lastStage, isNew, afterNew);
                afterNew = isNew;
                previousNeed = need;
                var plays = models.ToDictionary(m => m.Name, m => (Open: open[m.Name][i], Bonus: Bonus(levels.Levels[m.Name][stage])));
                var limits = models.ToDictionary(m => m.Name, m => Limits(chosen[m.Name], round == 1 ? double.NaN : NextBand(m.Name, i)) is var l
                    && EaseIn(m.Name, stage) > l.Floor ? l with { Floor = EaseIn(m.Name, stage), Ceiling = Math.Max(l.Ceiling, EaseIn(m.Name, stage)) } : l);
                // The first-play stages keep their goals (the lessons and their tests rely on them).
                var wins = stage < FirstLongerOrders
                    ? plays.ToDictionary(kv => kv.Key, kv => OpenPlays.WinRate(kv.Value.Open, (int)row["GameType"]!, (int)row["GameTypeValue0"]!, (int)row["GameTypeValue1"]!, kv.Value.Bonus))
                    : Choose(row, plays, casual.Name, target, LayoutSeconds(stage), LayoutGuests(stage), limits);
                foreach (var (name, w) in wins) chosen[name].Add(w);
                if (round == Rounds)
                    Console.Error.WriteLine($"  stage {stage} {Report.TypeName((int)row["GameType"]!)} {row["GameTypeValue0"]}/{row["GameTypeValue1"]} size {row["MaxFoodCount"]}: casual target {target:P0}; open plays " +
                        string.Join(" ", wins.Select(kv => $"{kv.Key} {kv.Value:P0}")));
            }
            StageTable.Write(file, rows);
            Console.Error.WriteLine($"round {round}: stage table set");
            if (round == Rounds) TuneSpecials(o, work, pool, casual, levels, bonusOf: Bonus);
        }
        File.Copy(file, stageTable, true);
        var chapters = Path.Combine(work, "tables", "Chapters.json");
        if (File.Exists(chapters)) File.Copy(chapters, Path.Combine(Path.GetDirectoryName(stageTable)!, "Chapters.json"), true);
        Directory.Delete(work, true);
        Console.WriteLine($"wrote {stageTable} and the special chapters");
        return 0;
    }

    /// <summary>A chapter's casual win rates: from a little above the map's rate at the chapter's reference stage down to 20 points under it at
    /// the chapter's last stage, evenly.</summary>
    public static double ChapterTarget(double mapTarget, int index, int count)
        => Math.Clamp(mapTarget + 0.05 - 0.25 * index / Math.Max(1, count - 1), 0.3, 0.99);

    private static void TuneSpecials(RunOptions o, string work, WorkerPool pool, PlayerModel casual, Measurement levels, Func<Dictionary<int, int>, double> bonusOf)
    {
        var file = Path.Combine(work, "tables", "Chapters.json");
        if (!File.Exists(file)) return;
        var bundle = (JsonObject)JsonNode.Parse(File.ReadAllText(file))!;
        if (bundle["SpecialStageData"] is not JsonArray rows) return;
        var specials = rows.OfType<JsonObject>().ToList();
        int lastStage = levels.Levels[casual.Name].Keys.Max();
        var levelOf = specials.ToDictionary(r => r, r =>
        {
            var lv = levels.LevelsAt(casual.Name, levels.Reference((string)r["Chapter"]!, lastStage, o.ChapterReference));
            for (int f = 2; f <= (int)r["NeedFood"]!; f++) lv[f] = Math.Max(1, lv.GetValueOrDefault(f));
            return lv;
        });
        var items = specials.Select(r => new WorkItem
        {
            Plays = Enumerable.Range(1, o.SpecialSeeds).Select(seed => new PlayJob
            {
                Stage = (string)r["Chapter"]! + (int)r["Stage"]!, Model = casual, Seed = seed, Levels = levelOf[r], Open = true,
            }).ToList(),
        }).ToList();
        var open = pool.Run(items, "special stages: open plays").Select(r => r.Plays!).ToList();
        foreach (var chapter in specials.GroupBy(r => (string)r["Chapter"]!))
        {
            var list = chapter.ToList();
            int reference = levels.Reference(chapter.Key, lastStage, o.ChapterReference);
            double mapTarget = Target(reference, lastStage, false, false);
            for (int j = 0; j < list.Count; j++)
            {
                var row = list[j];
                double target = ChapterTarget(mapTarget, j, list.Count);
                double estimate = ChooseSpecial(row, open[specials.IndexOf(row)], target, bonusOf(levelOf[row]));
                Console.Error.WriteLine($"  {chapter.Key}{row["Stage"]} {Report.TypeName((int)row["GameType"]!)} {row["GameTypeValue0"]}/{row["GameTypeValue1"]}: target {target:P0}, open plays {estimate:P0}");
            }
        }
        StageTable.WriteBundle(file, bundle);
    }

    /// <summary>The layout's play length of a timed stage: 45 s at first, 90 s at the end.</summary>
    public static int LayoutSeconds(int stage) => stage <= 5 ? 45 : stage <= 15 ? 50 : stage <= 30 ? 60 : stage <= 50 ? 70 : stage <= 70 ? 80 : 90;

    /// <summary>The layout's guests of a count stage: 10, one more every eight stages.</summary>
    public static int LayoutGuests(int stage) => 10 + (stage - 1) / 8;

    /// <summary>The band a model's first-try win rate at the next stage is held to: not more than <see cref="BandFallAllowed"/> below
    /// the mean of the band of ten before; after a stage that fell more than <see cref="DipAllowed"/>, not more than that above it
    /// (so that it is no dip: a stage may fall, the next may not climb back).</summary>
    public static (double Floor, double Ceiling, double Rise) Limits(IReadOnlyList<double> before, double nextBand)
    {
        int i = before.Count;
        double floor = 0, ceiling = 1, rise = 1;
        int band = i / 10;
        if (band > 0)
        {
            double mean = before.Skip((band - 1) * 10).Take(10).Average();
            floor = Math.Max(floor, mean - BandFallAllowed);
            // A band that climbs above the one before raises the floor of the next for good: keep it from climbing.
            rise = Math.Min(1, mean + RiseAllowed);
        }
        if (i > 1 && before[i - 1] < before[i - 2] - DipAllowed) ceiling = before[i - 1] + DipAllowed;
        // The band after, as the stages stand, must not fall too far below this one either.
        if (!double.IsNaN(nextBand)) ceiling = Math.Min(ceiling, nextBand + BandFallAllowed);
        return (Math.Min(floor, ceiling), ceiling, Math.Max(floor, rise));
    }

    /// <summary>The first stages (the lessons among them) also let a slower newcomer in: the slow model wins 90% of first tries at
    /// stage 1 falling to 27% at stage 10, the novice 60% at stage 1 falling to 0 by stage 6 (0 past the tenth).</summary>
    public static double EaseIn(string model, int stage) => stage > 10 ? 0 : model switch
    {
        "slow" => 0.9 - 0.07 * (stage - 1),
        "novice" => Math.Max(0, 0.6 - 0.12 * (stage - 1)),
        _ => 0,
    };

    /// <summary>How much a model's flags weigh against the casual target: the steady paces fully, the slow human-like models less
    /// (they fall far early, and a band of theirs cannot hold up the map for everyone else).</summary>
    public static double Weight(string model) => model switch { "slow" => 0.7, "novice" => 0.3, _ => 2 };

    /// <summary>What a candidate costs: its distance from the casual target; for every model, by its weight, the first tries it has
    /// beyond its limits (<see cref="Limits"/>); for the good model five times any below 92%.</summary>
    private static double Cost(IReadOnlyDictionary<string, double> wins, string casual, double target, IReadOnlyDictionary<string, (double Floor, double Ceiling, double Rise)> limits)
    {
        double cost = CasualWeight * Math.Abs(wins[casual] - target);
        foreach (var (name, w) in wins)
        {
            var (floor, ceiling, rise) = limits[name];
            cost += Weight(name) * (Math.Max(0, floor - w) + Math.Max(0, w - ceiling) + RiseWeight * Math.Max(0, w - rise));
            if (name == "good") cost += 5 * Math.Max(0, 0.92 - w);
        }
        return cost;
    }

    /// <summary>Picks the stage's values (see <see cref="Cost"/>) and returns each model's first-try win rate over its open plays with them.</summary>
    private static Dictionary<string, double> Choose(JsonObject row, Dictionary<string, (List<PlayResult> Open, double Bonus)> plays, string casual, double target,
        int layout, int usual, IReadOnlyDictionary<string, (double Floor, double Ceiling, double Rise)> limits)
    {
        int type = (int)row["GameType"]!, v0 = (int)row["GameTypeValue0"]!;
        var candidates = new List<(int V0, int V1, double Extra)>();
        var c = plays[casual];
        switch (type)
        {
            case 1:
                for (int t = Math.Max(30, layout - 8); t <= layout + 8 && t <= v0 + Simulator.OpenExtraSeconds - 2; t++)
                {
                    var served = c.Open.Select(p => OpenPlays.Result(p, 1, t, c.Bonus)).Order().ToList();
                    int g = (int)Math.Round(StageSummary.Quantile(served, 1 - target));
                    for (int goal = Math.Max(1, g - 6); goal <= g + 1; goal++)
                        candidates.Add((t, goal, 0.004 * Math.Abs(t - layout) + (t % 5 == 0 ? 0 : 0.01)));
                }
                break;
            case 2:
            case 4:
                // Gold goals from every model's spread of gold, so that a slower model's share of wins can be chosen too.
                foreach (var (_, (open, bonus)) in plays)
                {
                    var gold = open.Select(p => OpenPlays.Result(p, type, v0, bonus)).Order().ToList();
                    for (double q = 0.02; q <= 0.98; q += 0.04)
                        candidates.Add((v0, Math.Max(10, Round(StageSummary.Quantile(gold, q))), 0));
                }
                break;
            case 3:
                for (int guests = usual - 2; guests <= usual + 3 && guests <= v0 + Simulator.OpenExtraGuests; guests++)
                    for (int allowed = 0; allowed <= Math.Min(6, guests / 3); allowed++)
                        candidates.Add((guests, allowed, 0.008 * Math.Abs(guests - usual)));
                break;
            default:
                return plays.ToDictionary(kv => kv.Key, _ => double.NaN);
        }
        Dictionary<string, double> Wins(int a, int b) => plays.ToDictionary(kv => kv.Key, kv => OpenPlays.WinRate(kv.Value.Open, type, a, b, kv.Value.Bonus));
        var best = candidates.Distinct().Select(x => (x.V0, x.V1, Wins: Wins(x.V0, x.V1), x.Extra))
            .OrderBy(x => Cost(x.Wins, casual, target, limits) + x.Extra).First();
        row["GameTypeValue0"] = best.V0;
        row["GameTypeValue1"] = best.V1;
        return best.Wins;
    }

    /// <summary>Picks a special stage's goal (its seconds and guests stay: a chapter's theme sets them) whose casual win rate is nearest the target.</summary>
    private static double ChooseSpecial(JsonObject row, List<PlayResult> open, double target, double bonus)
    {
        int type = (int)row["GameType"]!, v0 = (int)row["GameTypeValue0"]!;
        var candidates = new List<int>();
        switch (type)
        {
            case 1:
                var served = open.Select(p => OpenPlays.Result(p, 1, v0, bonus)).Order().ToList();
                int g = (int)Math.Round(StageSummary.Quantile(served, 1 - target));
                candidates.AddRange(new[] { g - 1, g, g + 1 }.Where(x => x > 0));
                break;
            case 2:
            case 4:
                candidates.Add(Round(StageSummary.Quantile(open.Select(p => OpenPlays.Result(p, type, v0, bonus)).Order().ToList(), 1 - target)));
                break;
            case 3:
                candidates.AddRange(Enumerable.Range(0, Math.Min(5, v0 / 3) + 1));
                break;
            default:
                return double.NaN;
        }
        int best = candidates.OrderBy(x => Math.Abs(OpenPlays.WinRate(open, type, v0, x, bonus) - target)).First();
        row["GameTypeValue1"] = best;
        return OpenPlays.WinRate(open, type, v0, best, bonus);
    }

    /// <summary>Gold goals in steps of 10, of 50 from 2,000 on.</summary>
    public static int Round(double gold) => gold < 2000 ? (int)Math.Round(gold / 10) * 10 : (int)Math.Round(gold / 50) * 50;

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }
}
