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

    public int Reference(string chapter, int lastStage, Dictionary<string, int> references) => references.TryGetValue(chapter, out var s) ? Math.Min(s, lastStage) : lastStage;

    /// <summary>The model's levels at a map stage, or at the last stage its campaigns reached before it.</summary>
    public Dictionary<int, int> LevelsAt(string model, int stage)
    {
        var byStage = Levels[model];
        var known = byStage.Keys.Where(k => k <= stage).DefaultIfEmpty(byStage.Keys.Min()).Max();
        return new Dictionary<int, int>(byStage[known]);
    }

    private static Dictionary<int, int> WithFoods(Dictionary<int, int> levels, int needFood)
    {
        for (int f = 2; f <= needFood; f++) levels[f] = Math.Max(1, levels.GetValueOrDefault(f));
        return levels;
    }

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
            var reached = campaigns.Select(c => c.Stages.FirstOrDefault(x => x.Stage == s.Stage && x.Levels.Count > 0)).Where(x => x != null).ToList();
            Dictionary<int, int> levels;
            if (reached.Count == 0) levels = WithFoods(new Dictionary<int, int>(last), s.NeedFood);
            else
            {
                levels = new Dictionary<int, int>();
                foreach (var t in reached.SelectMany(x => x!.Levels.Keys).Distinct())
                {
                    var values = reached.Select(x => (double)x!.Levels.GetValueOrDefault(t)).Order().ToList();
                    levels[t] = (int)Math.Round(StageSummary.Quantile(values, 0.5));
                }
                levels = WithFoods(levels, s.NeedFood);
            }
            result[s.Stage] = levels;
            last = levels;
        }
        return result;
    }

    public List<StageSummary> Summaries(IEnumerable<PlayResult> plays)
        => plays.GroupBy(p => (p.Model, p.Stage)).Select(g => StageSummary.Of(g.OrderBy(p => p.Seed).ToList())).ToList();
}
