using BurgerCounter.Game.Data;
using BurgerCounter.Game.Player;

namespace BurgerCounter.Balance;

/// <summary>
/// One player through the stage map in order, as a person plays it: unlock what a stage needs (replaying an earlier
/// stage for gold when short), spend the rest on the stat levels that pay best for the orders of the moment (keeping
/// the price of an ingredient needed soon), play; after a loss continue (free continue), retry, replay an earlier
/// stage for gold every second loss and take a booster after a few (Patient Guests where departures decide, else Extra Time); after a win chase more stars while
/// the plays keep being won, up to the model's star goal.
/// </summary>
public sealed class Campaign
{
    public const int MaxTries = 15;
    private const int LookAhead = 3;
    private readonly Simulator sim;
    private readonly PlayerModel model;
    private readonly int seed;
    private readonly List<StageData> stages;
    private readonly Dictionary<int, StatData> stats;
    private readonly Dictionary<int, (long credited, int plays)> gains = new();
    private readonly Dictionary<int, int> boosterPrices;
    private readonly CampaignResult result;
    private long earned, spentStats, spentBoosters;
    private int playCounter;
    private CampaignStage? current;

    public Campaign(Simulator sim, PlayerModel model, int seed)
    {
        this.sim = sim;
        this.model = model;
        this.seed = seed;
        stages = sim.MapStages;
        stats = sim.Stats.ToDictionary(s => s.StatType);
        boosterPrices = new[] { 2, 3 }.ToDictionary(id => id, BoosterPrice);
        result = new CampaignResult { Model = model.Name, Seed = seed };
    }

    /// <summary>The gold price of one booster in the shop; 0 when the shop sells none alone for gold.</summary>
    private static int BoosterPrice(int id)
    {
        var goods = JsonManager.Ins.GetJson<ShopGoodsInfo>();
        var row = JsonManager.Ins.GetJson<ShopData>().Where(p => p.isUse && p.eCostType == ECostType.Gold)
            .FirstOrDefault(p => goods.Where(g => g.GoodsID == p.GoodsID).Select(g => (g.ItemId, g.Count)).SequenceEqual(new[] { ("CI_" + id, 1) }));
        return row?.Cost ?? 0;
    }

    public static Dictionary<int, int> StartLevels => new PStatInfo().statLevels.ToDictionary(kv => int.Parse(kv.Key[1..]), kv => kv.Value);

    private static int Gold => Simulator.User.goodsInfo._Gold;

    private int Level(int t) => Simulator.User.statInfo.GetLevel(t);

    private int Price(int t) => stats[t].DefaultGD + Level(t) * stats[t].PlusGD;

    private void Buy(int t)
    {
        int price = Price(t);
        var u = Simulator.User;
        u.goodsInfo._Gold -= price;
        u.statInfo.statLevels[DKey.Of(t)] = Level(t) + 1;
        spentStats += price;
        if (current != null) current.LevelsBought++;
    }

    public CampaignResult Run(int lastStage = int.MaxValue)
    {
        Simulator.NewPlayer(StartLevels);
        foreach (var s in stages.Where(s => s.Stage <= lastStage))
        {
            current = new CampaignStage { Stage = s.Stage, GameType = s.GameType };
            result.Stages.Add(current);
            if (!Unlock(s)) { result.StuckAt = s.Stage; break; }
            SpendSpare(s);
            current.Levels = Simulator.Levels();
            if (!WinStage(s)) { result.StuckAt = s.Stage; Close(); break; }
            ChaseStars(s);
            SpendSpare(s);
            Close();
        }
        result.Plays = playCounter;
        return result;
    }

    private void Close()
    {
        current!.Stars = Simulator.User.stageData.GetStarCount(current.Stage);
        current.Earned = earned;
        current.SpentOnStats = spentStats;
        current.SpentOnBoosters = spentBoosters;
        current.GoldInHand = Gold;
    }

    /// <summary>Buys level 1 of every ingredient the stage needs, replaying for gold while short.</summary>
    private bool Unlock(StageData s)
    {
        for (int f = 2; f <= s.NeedFood; f++)
        {
            int replays = 0;
            while (Level(f) < 1)
            {
                if (Gold >= Price(f)) Buy(f);
                else if (replays++ > 40 || !Grind(s.Stage)) return false;
            }
        }
        return true;
    }

    private PlayResult Play(string stage, List<int>? boosters = null)
    {
        int before = Gold;
        var r = sim.Play(new PlayJob { Stage = stage, Model = model, Seed = seed * 100_003 + ++playCounter, Boosters = boosters ?? new List<int>() });
        int credited = Gold - before;
        earned += credited;
        if (int.TryParse(stage, out int n))
        {
            var g = gains.TryGetValue(n, out var x) ? x : (0, 0);
            gains[n] = (g.credited + credited, g.plays + 1);
        }
        return r;
    }

    private bool WinStage(StageData s)
    {
        for (int tries = 1; tries <= MaxTries; tries++)
        {
            List<int>? boosters = null;
            // Patient Guests where departures decide, Extra Time (seconds or guests) elsewhere.
            int booster = s.eGameType == EGameType.CountCount ? 3 : 2;
            int price = boosterPrices[booster];
            if (model.BoosterAfterLosses > 0 && tries > model.BoosterAfterLosses && price > 0 && Gold >= price)
            {
                Simulator.User.goodsInfo._Gold -= price;
                spentBoosters += price;
                Simulator.User.itemInfo.itemCounts[DKey.Of(booster)] = Simulator.User.itemInfo.GetItemCount(booster) + 1;
                boosters = new List<int> { booster };
                current!.Boosters++;
            }
            int gold = Gold;
            var r = Play(s.Stage.ToString(), boosters);
            current!.Continues += r.Continues;
            if (tries == 1)
            {
                current.FirstTryWon = r.Won == true;
                current.FirstMargin = r.Margin;
                current.FirstLeft = r.FirstLeft;
                current.FirstAutoFinish = r.AutoFinish;
            }
            if (r.WonInTheEnd == true)
            {
                current.Tries = tries;
                current.WinGold = Gold - gold;
                return true;
            }
            if (tries % 2 == 0)
            {
                Grind(s.Stage);
                SpendSpare(s);
            }
        }
        return false;
    }

    private void ChaseStars(StageData s)
    {
        while (Simulator.User.stageData.GetStarCount(s.Stage) < model.StarGoal && current!.StarPlays < 2 * model.StarGoal)
        {
            current.StarPlays++;
            if (Play(s.Stage.ToString()).WonInTheEnd != true) break;
        }
    }

    /// <summary>One replay of the earlier stage that has paid best per play lately (unplayed stages count their first win).</summary>
    private bool Grind(int stage)
    {
        var candidates = gains.Keys.Where(k => k < stage && k >= stage - 8).ToList();
        if (candidates.Count == 0) return false;
        int best = candidates.OrderByDescending(k => gains[k].credited / (double)Math.Max(1, gains[k].plays)).First();
        current!.Replays++;
        Play(best.ToString());
        return true;
    }

    /// <summary>Gold a level adds to an average burger of this stage (combo left out).</summary>
    private double Gain(int t, StageData s)
    {
        var st = stats[t];
        double ingredients = (3 + Math.Max(3, s.MaxFoodCount)) / 2.0;
        double coke = Math.Min(100, stats[9].Default + stats[9].PlusValue * Level(9)) / 100;
        double cokeValue = stats[8].Default + stats[8].PlusValue * Level(8);
        double burger = 2 * Value(1) + ingredients * Enumerable.Range(2, Math.Max(1, s.NeedFood - 1)).Average(Value) + coke * cokeValue;
        return t switch
        {
            1 => 2 * st.PlusValue,
            >= 2 and <= 7 => t <= s.NeedFood ? ingredients / Math.Max(1, s.NeedFood - 1) * st.PlusValue : 0,
            8 => coke * st.PlusValue,
            9 => Math.Min(st.PlusValue, 100 - coke * 100) / 100 * cokeValue,
            10 => burger * st.PlusValue / 70,
            _ => 0,
        };
    }

    private double Value(int t) => stats[t].Default + stats[t].PlusValue * Level(t);

    /// <summary>Buys the levels that add the most gold per gold paid, keeping the price of an ingredient needed within a few stages.</summary>
    private void SpendSpare(StageData s)
    {
        int reserve = 0;
        foreach (var next in stages.Where(n => n.Stage > s.Stage && n.Stage <= s.Stage + LookAhead))
            for (int f = 2; f <= next.NeedFood; f++)
                if (Level(f) < 1) reserve += Price(f);
        while (true)
        {
            var options = stats.Keys.Where(t => Level(t) < stats[t].MaxLevel && (t > 7 || t <= s.NeedFood) && (t != 10 || true))
                .Select(t => (t, value: Gain(t, s) / Price(t))).Where(o => o.value > 0).OrderByDescending(o => o.value).ToList();
            if (options.Count == 0) return;
            int pick = options[0].t;
            if (Gold - Price(pick) < reserve) return;
            Buy(pick);
        }
    }
}
