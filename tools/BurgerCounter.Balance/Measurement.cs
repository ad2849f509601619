using BurgerCounter.Game.Data;

namespace BurgerCounter.Balance;

/// <summary>
/// A full measurement of a content folder: campaigns of every model, the stat levels each had reached at every map
/// stage, and plays of every stage over many seeds at those levels (map stages, special stages, time attack).
/// </summary>
public sealed class Measurement
{
    public Dictionary<string, List<CampaignResult>> Campaigns { get; set; } = new();

    /// <summary>Model, map stage, stat type: the median level of the model's campaigns when they first played the stage.</summary>
    public Dictionary<string, Dictionary<int, Dictionary<int, int>>> Levels { get; set; } = new();
    public List<PlayResult> MapPlays { get; set; } = new();
    public List<PlayResult> SpecialPlays { get; set; } = new();
    public List<PlayResult> TimeAttackPlays { get; set; } = new();

    /// <summary>Map plays of the slower models with <see cref="UpgradeLevels"/> more levels of every stat in use.</summary>
    public List<PlayResult> UpgradePlays { get; set; } = new();

    /// <summary>Model, map stage: the gold those extra levels cost.</summary>
    public Dictionary<string, Dictionary<int, long>> UpgradeCost { get; set; } = new();

    public const int UpgradeLevels = 5;

    /// <summary>The models whose bought levels the report shows.</summary>
    public static readonly string[] UpgradeModels = { "slow", "steady0.9", "steady1.0" };
    public List<string> ModelNames { get; set; } = new();
    public Dictionary<string, PlayerModel> ModelsByName { get; set; } = new();
    public Dictionary<string, int> ChapterReference { get; set; } = new();

    public static Measurement Run(RunOptions o)
    {
        var m = new Measurement { ModelNames = o.Models.Select(x => x.Name).ToList(), ModelsByName = o.Models.ToDictionary(x => x.Name), ChapterReference = o.ChapterReference };
        var pool = new WorkerPool(o.DataFolder, o.Workers);
        List<StageData> stages;
        List<SpecialStageData> specials;
        using (var probe = new Simulator(o.DataFolder))
        {
            stages = probe.MapStages;
            specials = probe.SpecialStages;
        }
        // The campaigns of the models played, and of the model whose levels they all take.
        var campaigners = o.Models.Select(x => x).ToList();
        if (o.LevelsFrom.Length > 0 && campaigners.All(x => x.Name != o.LevelsFrom)) campaigners.Add(PlayerModel.Named(o.LevelsFrom));
        var items = campaigners.SelectMany(model => Enumerable.Range(1, o.CampaignSeeds).Select(seed => new WorkItem { CampaignModel = model, CampaignSeed = seed })).ToList();
        foreach (var r in pool.Run(items, "campaigns"))
        {
            var c = r.Campaign!;
            if (!m.Campaigns.TryGetValue(c.Model, out var list)) m.Campaigns[c.Model] = list = new List<CampaignResult>();
            list.Add(c);
        }
        foreach (var model in o.Models)
            m.Levels[model.Name] = MedianLevels(m.Campaigns[o.LevelsFrom.Length > 0 ? o.LevelsFrom : model.Name], stages.Select(s => (s.Stage, s.NeedFood)));

        var jobs = new List<WorkItem>();
        foreach (var model in o.Models)
            foreach (var s in stages.Where(s => o.Stages.Count == 0 || o.Stages.Contains(s.Stage)))
                jobs.Add(Batch(model, s.Stage.ToString(), m.Levels[model.Name][s.Stage], o.StageSeeds, o.Open));
        m.MapPlays = pool.Run(jobs, "map stages").SelectMany(r => r.Plays!).ToList();

        if (o.Upgrades)
        {
            jobs.Clear();
            var stats = new Dictionary<int, StatData>();
            using (var probe = new Simulator(o.DataFolder)) foreach (var st in probe.Stats) stats.TryAdd(st.StatType, st);
            foreach (var model in o.Models.Where(x => UpgradeModels.Contains(x.Name)))
            {
                m.UpgradeCost[model.Name] = new Dictionary<int, long>();
                foreach (var s in stages.Where(s => o.Stages.Count == 0 || o.Stages.Contains(s.Stage)))
                {
                    var (levels, cost) = Upgraded(m.Levels[model.Name][s.Stage], s.NeedFood, stats);
                    m.UpgradeCost[model.Name][s.Stage] = cost;
                    jobs.Add(Batch(model, s.Stage.ToString(), levels, o.StageSeeds, false));
                }
            }
            m.UpgradePlays = pool.Run(jobs, "map stages with levels bought").SelectMany(r => r.Plays!).ToList();
        }
        if (o.Specials && specials.Count > 0)
        {
            jobs.Clear();
            foreach (var model in o.Models)
                foreach (var sp in specials)
                    jobs.Add(Batch(model, sp.Chapter + sp.Stage, WithFoods(m.LevelsAt(model.Name, m.Reference(sp.Chapter, stages.Count)), sp.NeedFood), o.SpecialSeeds, o.Open));
            m.SpecialPlays = pool.Run(jobs, "special stages").SelectMany(r => r.Plays!).ToList();
        }
        if (o.TimeAttack)
        {
            jobs.Clear();
            foreach (var model in o.Models)
                foreach (var mode in new[] { "-100", "-200" })
                    jobs.Add(Batch(model, mode, WithFoods(m.LevelsAt(model.Name, stages.Count), 7), o.TimeAttackSeeds, false));
            m.TimeAttackPlays = pool.Run(jobs, "time attack").SelectMany(r => r.Plays!).ToList();
        }
        return m;
    }

    public int Reference(string chapter, int lastStage) => Reference(chapter, lastStage, ChapterReference);

    /// <summary>
    /// A chapter without an entry uses the last stage, and an entry beyond the map is capped: 40 on
    /// a map of 30 stages gives 30.
    /// </summary>
    public int Reference(string chapter, int lastStage, Dictionary<string, int> references) => references.TryGetValue(chapter, out var s) ? Math.Min(s, lastStage) : lastStage;

    /// <summary>The model's levels at a map stage, or at the last stage its campaigns reached before it.</summary>
    public Dictionary<int, int> LevelsAt(string model, int stage)
    {
        var byStage = Levels[model];
        // With levels for stages 1 to 3, asking for 5 gives those of 3, and asking for 0 gives
        // those of 1, the lowest. The model needs at least one stage, as Min throws on an empty
        // set.
        var known = byStage.Keys.Where(k => k <= stage).DefaultIfEmpty(byStage.Keys.Min()).Max();
        // Callers pass the result to WithFoods, which changes it in place; the copy keeps the
        // stored levels as they were.
        return new Dictionary<int, int>(byStage[known]);
    }

    /// <summary>The levels with <see cref="UpgradeLevels"/> more of every stat a stage of these ingredients uses (up to each maximum), and their gold.</summary>
    public static (Dictionary<int, int> Levels, long Cost) Upgraded(Dictionary<int, int> levels, int needFood, IReadOnlyDictionary<int, StatData> stats)
    {
        var result = new Dictionary<int, int>(levels);
        long cost = 0;
        foreach (var (type, row) in stats)
        {
            if (type is >= 2 and <= 7 && type > needFood) continue;
            for (int k = 0; k < UpgradeLevels && result.GetValueOrDefault(type) < row.MaxLevel; k++)
            {
                cost += row.DefaultGD + result.GetValueOrDefault(type) * (long)row.PlusGD;
                result[type] = result.GetValueOrDefault(type) + 1;
            }
        }
        return (result, cost);
    }

    /// <summary>
    /// Changes the given dictionary and returns the same one. With needFood 4, levels of {2: 3}
    /// become {2: 3, 3: 1, 4: 1}; higher levels stay.
    /// </summary>
    private static Dictionary<int, int> WithFoods(Dictionary<int, int> levels, int needFood)
    {
        for (int f = 2; f <= needFood; f++) levels[f] = Math.Max(1, levels.GetValueOrDefault(f));
        return levels;
    }

    /// <summary>
    /// All jobs of a batch share one levels dictionary, so a change made through one job would show
    /// in the others. Seeds run from 1, which gives every model and stage the same set.
    /// </summary>
    private static WorkItem Batch(PlayerModel model, string stage, Dictionary<int, int> levels, int seeds, bool open)
        => new() { Plays = Enumerable.Range(1, seeds).Select(seed => new PlayJob { Stage = stage, Model = model, Seed = seed, Levels = levels, Open = open }).ToList() };

    /// <summary>Per stage the median level of each stat over the campaigns that reached it; a stage no campaign reached takes the last one reached,
    /// with the ingredients it needs at level 1.</summary>
    public static Dictionary<int, Dictionary<int, int>> MedianLevels(List<CampaignResult> campaigns, IEnumerable<(int Stage, int NeedFood)> stages)
    {
        var result = new Dictionary<int, Dictionary<int, int>>();
        Dictionary<int, int> last = Campaign.StartLevels;
        foreach (var s in stages)
        {
            // A stage entry without levels does not count as reached.
            var reached = campaigns.Select(c => c.Stages.FirstOrDefault(x => x.Stage == s.Stage && x.Levels.Count > 0)).Where(x => x != null).ToList();
            Dictionary<int, int> levels;
            // The copy matters: last may be the shared start levels or the dictionary already
            // stored for the stage before.
            if (reached.Count == 0) levels = WithFoods(new Dictionary<int, int>(last), s.NeedFood);
            else
            {
                levels = new Dictionary<int, int>();
                foreach (var t in reached.SelectMany(x => x!.Levels.Keys).Distinct())
                {
                    // A campaign that lacks the stat counts as level 0. The values are sorted
                    // before the quantile is taken.
                    var values = reached.Select(x => (double)x!.Levels.GetValueOrDefault(t)).Order().ToList();
                    // Math.Round takes a half to the even number, so 2.5 becomes 2 and 3.5 becomes
                    // 4.
                    levels[t] = (int)Math.Round(StageSummary.Quantile(values, 0.5));
                }
                levels = WithFoods(levels, s.NeedFood);
            }
            result[s.Stage] = levels;
            last = levels;
        }
        return result;
    }

    /// <summary>Gold a minute of these plays, 5 s a play counted for its start and result.</summary>
    public static double GoldPerMinute(IReadOnlyCollection<PlayResult> plays, Func<PlayResult, double> gold)
        => plays.Count == 0 ? double.NaN : plays.Sum(gold) / plays.Sum(p => p.Seconds + 5.0) * 60;

    /// <summary>Gold a minute of the model's first tries of these map stages: a won play credits its gold, a lost one none.</summary>
    public double MapGoldPerMinute(string model, int from, int to)
        => GoldPerMinute(MapPlays.Where(p => p.Model == model && int.TryParse(p.Stage, out int s) && s >= from && s <= to).ToList(), p => p.Won == true ? p.FirstGold : 0);

    /// <summary>Gold a minute of the model's Marathon plays.</summary>
    public double TimeAttackGoldPerMinute(string model)
        => GoldPerMinute(TimeAttackPlays.Where(p => p.Model == model && p.Stage == "-100").ToList(), p => p.Gold);

    /// <summary>Map stages the model wins less than half of first tries at its levels and at least half with <see cref="UpgradeLevels"/> more.</summary>
    public List<int> WonWithLevels(string model)
    {
        var before = Summaries(MapPlays.Where(p => p.Model == model)).ToDictionary(s => s.Stage);
        return Summaries(UpgradePlays.Where(p => p.Model == model))
            .Where(a => a.WinRate >= 0.5 && before.TryGetValue(a.Stage, out var b) && b.WinRate < 0.5)
            .Select(a => int.Parse(a.Stage, System.Globalization.CultureInfo.InvariantCulture)).Order().ToList();
    }

    /// <summary>
    /// Plays may come in any order: each group is sorted by seed before it is summed up, and groups
    /// follow the first appearance of their model and stage.
    /// </summary>
    public List<StageSummary> Summaries(IEnumerable<PlayResult> plays)
        => plays.GroupBy(p => (p.Model, p.Stage)).Select(g => StageSummary.Of(g.OrderBy(p => p.Seed).ToList())).ToList();
}
