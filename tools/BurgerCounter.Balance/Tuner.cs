using System.Globalization;
using System.Text.Json.Nodes;

namespace BurgerCounter.Balance;

/// <summary>
/// Sets the map stages' goals so that the casual model, at the levels its campaigns reach, wins each stage's first
/// try as often as the target curve says. Each round plays casual campaigns (the levels follow the gold that the goals
/// let it earn), then open plays of every stage at those levels, and picks for each stage the values nearest the
/// target: the goal (gold rounded, serves with the play's seconds), the guests and departures allowed of a CountCount
/// stage. Types, order sizes and ingredients stay as the layout has them. Works on a copy of the content folder and
/// writes the stage table back at the end.
/// </summary>
public static class Tuner
{
    public const int Rounds = 4;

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

    /// <summary>The first stages also let a slower newcomer (the slow model, at the casual levels) win: 90% of first tries at stage 1, 45% at stage 10.</summary>
    public const int EaseInStages = 10;

    public static PlayerModel Slower => PlayerModel.Slow;

    public static double EaseInFloor(int stage) => 0.9 - 0.05 * (stage - 1);

    public static int Tune(RunOptions o, string stageTable)
    {
        var work = Path.Combine(Path.GetTempPath(), "burgercounter-tune-" + Environment.ProcessId);
        Copy(o.DataFolder, work);
        var file = Path.Combine(work, "tables", "StageData.json");
        var casual = o.Models.FirstOrDefault(m => m.Name == "casual") ?? PlayerModel.Casual;
        for (int round = 1; round <= Rounds; round++)
        {
            var pool = new WorkerPool(work, o.Workers);
            var campaigns = pool.Run(Enumerable.Range(1, o.CampaignSeeds).Select(seed => new WorkItem { CampaignModel = casual, CampaignSeed = seed }).ToList(), $"round {round}: campaigns")
                .Select(r => r.Campaign!).ToList();
            var rows = StageTable.Read(file);
            var map = rows.OfType<JsonObject>().Where(r => (int)r["Stage"]! > 0).OrderBy(r => (int)r["Stage"]!).ToList();
            var levels = new Measurement { Campaigns = { [casual.Name] = campaigns } };
            levels.Levels[casual.Name] = Measurement.MedianLevels(campaigns, map.Select(r => ((int)r["Stage"]!, (int)r["NeedFood"]!)));
            // Open plays of each stage, one work item a stage, at the levels the casual campaigns reached there.
            List<WorkItem> OpenPlaysOf(IEnumerable<JsonObject> stages, PlayerModel model) => stages.Select(r => new WorkItem
            {
                Plays = Enumerable.Range(1, o.StageSeeds).Select(seed => new PlayJob
                {
                    Stage = ((int)r["Stage"]!).ToString(CultureInfo.InvariantCulture), Model = model, Seed = seed,
                    Levels = levels.Levels[casual.Name][(int)r["Stage"]!], Open = true,
                }).ToList(),
            }).ToList();
            var open = pool.Run(OpenPlaysOf(map, casual), $"round {round}: open plays").Select(r => r.Plays!).ToList();
            var slowOpen = pool.Run(OpenPlaysOf(map.Where(r => (int)r["Stage"]! <= EaseInStages), Slower), $"round {round}: open plays of a slower player").Select(r => r.Plays!).ToList();
            var statRows = StageTable.Read(Path.Combine(work, "tables", "StatData.json")).OfType<JsonObject>().ToList();
            var time = statRows.FirstOrDefault(s => (int)s["StatType"]! == 10);
            int lastStage = map.Count;
            int previousNeed = 2;
            bool afterNew = false;
            for (int i = 0; i < map.Count; i++)
            {
                var row = map[i];
                int stage = (int)row["Stage"]!, need = (int)row["NeedFood"]!;
                bool isNew = need > previousNeed;
                double target = Target(stage, lastStage, isNew, afterNew);
                afterNew = isNew;
                previousNeed = need;
                var lv = levels.Levels[casual.Name][stage];
                double bonus = time == null ? 0 : (double)time["Default"]! + (double)time["PlusValue"]! * lv.GetValueOrDefault(10);
                double estimate = i < slowOpen.Count
                    ? Choose(row, open[i], target, bonus, LayoutSeconds(stage), LayoutGuests(stage), slower: slowOpen[i], floor: EaseInFloor(stage))
                    : Choose(row, open[i], target, bonus, LayoutSeconds(stage), LayoutGuests(stage));
                if (round == Rounds)
                    Console.Error.WriteLine($"  stage {stage} {Report.TypeName((int)row["GameType"]!)} {row["GameTypeValue0"]}/{row["GameTypeValue1"]}: target {target:P0}, open plays {estimate:P0}, levels {string.Join("/", Enumerable.Range(1, 10).Select(t => lv.GetValueOrDefault(t)))}");
            }
            StageTable.Write(file, rows);
            Console.Error.WriteLine($"round {round}: stage table set");
            if (round == Rounds) TuneSpecials(o, work, pool, casual, levels, bonusOf: lv => time == null ? 0 : (double)time["Default"]! + (double)time["PlusValue"]! * lv.GetValueOrDefault(10));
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
                double estimate = Choose(row, open[specials.IndexOf(row)], target, bonusOf(levelOf[row]), (int)row["GameTypeValue0"]!, (int)row["GameTypeValue0"]!, keepLength: true);
                Console.Error.WriteLine($"  {chapter.Key}{row["Stage"]} {Report.TypeName((int)row["GameType"]!)} {row["GameTypeValue0"]}/{row["GameTypeValue1"]}: target {target:P0}, open plays {estimate:P0}");
            }
        }
        StageTable.WriteBundle(file, bundle);
    }

    /// <summary>Picks the stage's values whose win rate over the open plays is nearest the target; near ties keep the layout's values.</summary>
    /// <summary>The layout's play length of a timed stage: 45 s at first, 90 s at the end.</summary>
    public static int LayoutSeconds(int stage) => stage <= 5 ? 45 : stage <= 15 ? 50 : stage <= 30 ? 60 : stage <= 50 ? 70 : stage <= 70 ? 80 : 90;

    /// <summary>The layout's guests of a count stage: 10, one more every eight stages.</summary>
    public static int LayoutGuests(int stage) => 10 + (stage - 1) / 8;

    /// <summary>With <paramref name="keepLength"/> the play's seconds and guests stay as they are (a chapter's theme sets them) and only the goal moves.</summary>
    /// <summary>With <paramref name="slower"/> (open plays of a slower player) a candidate that this player wins less often than
    /// <paramref name="floor"/> costs extra: the first stages let a slower newcomer in too.</summary>
    private static double Choose(JsonObject row, List<PlayResult> open, double target, double bonus, int layout, int usual, bool keepLength = false,
        List<PlayResult>? slower = null, double floor = 0)
    {
        int type = (int)row["GameType"]!, v0 = (int)row["GameTypeValue0"]!;
        var candidates = new List<(int V0, int V1, double Cost)>();
        double Slow(int a, int b) => slower == null ? 0 : 3 * Math.Max(0, floor - OpenPlays.WinRate(slower, type, a, b, bonus));
        switch (type)
        {
            case 1:
                for (int t = keepLength ? v0 : Math.Max(30, layout - 8); t <= (keepLength ? v0 : layout + 8) && t <= v0 + Simulator.OpenExtraSeconds - 2; t++)
                {
                    var served = open.Select(p => OpenPlays.Result(p, 1, t, bonus)).Order().ToList();
                    int g = (int)Math.Round(StageSummary.Quantile(served, 1 - target));
                    foreach (int goal in new[] { g - 1, g, g + 1 }.Where(x => x > 0))
                        candidates.Add((t, goal, Math.Abs(OpenPlays.WinRate(open, 1, t, goal, bonus) - target) + 0.004 * Math.Abs(t - layout) + (t % 5 == 0 ? 0 : 0.01) + Slow(t, goal)));
                }
                break;
            case 2:
            case 4:
            {
                var gold = open.Select(p => OpenPlays.Result(p, type, v0, bonus)).Order().ToList();
                int goal = Round(StageSummary.Quantile(gold, 1 - target));
                var goals = new List<int> { goal };
                if (slower != null)
                {
                    int eased = Round(StageSummary.Quantile(slower.Select(p => OpenPlays.Result(p, type, v0, bonus)).Order().ToList(), 1 - floor));
                    if (eased < goal) goals.AddRange(new[] { eased, Round((eased + goal) / 2.0) });
                }
                foreach (int g in goals) candidates.Add((v0, g, Math.Abs(OpenPlays.WinRate(open, type, v0, g, bonus) - target) + Slow(v0, g)));
                break;
            }
            case 3:
                for (int guests = keepLength ? v0 : usual - 2; guests <= (keepLength ? v0 : usual + 3) && guests <= v0 + Simulator.OpenExtraGuests; guests++)
                    for (int allowed = 0; allowed <= Math.Min(5, guests / 3); allowed++)
                        candidates.Add((guests, allowed, Math.Abs(OpenPlays.WinRate(open, 3, guests, allowed, bonus) - target) + 0.008 * Math.Abs(guests - usual) + Slow(guests, allowed)));
                break;
            default:
                return double.NaN;
        }
        var best = candidates.OrderBy(c => c.Cost).First();
        row["GameTypeValue0"] = best.V0;
        row["GameTypeValue1"] = best.V1;
        return OpenPlays.WinRate(open, type, best.V0, best.V1, bonus);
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
