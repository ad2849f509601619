/*
 * Checks the shipped data tables against the code that uses them. The tables are read from disk
 * once into a static, and the constructor hands them to JsonManager, so a test can look at raw
 * JSON rows through Tables or at typed records through GetJson. The first tests compare shape,
 * strings and references between tables; the later ones check stage numbering and play the whole
 * stage list through a small gold economy. That simulation walks the stages in order and carries
 * gold and upgrade levels from one to the next, so a price or reward changed early can make a much
 * later stage fail.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Game.Tests;

/// <summary>Checks the shipped content: tables parse into their records, every reference resolves, every stage can be won.</summary>
public class ContentTests : GameTest
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");
    /// <summary>
    /// Anchored at both ends, so an item code must match whole: "CI_3" passes, while "CI_4" or
    /// "GD2" fails.
    /// </summary>
    private static readonly Regex ItemId = new("^(FD|CD|GD|TK|AD|CI_[1-3])$");
    /// <summary>
    /// Static initializers run in textual order, so this line has to stay below Data, whose value
    /// it reads.
    /// </summary>
    private static readonly SortedDictionary<string, JsonArray> Tables = ContentTables.ReadAll(Data);
    /// <summary>
    /// Group 1 holds only the index, so "{0}" and "{0:N0}" both count as placeholder 0 and a
    /// differing format is no mismatch.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)(:[^}]*)?\}");

    /// <summary>
    /// xUnit builds a new instance for each test, so the tables are set again before each one,
    /// after the base class constructor has run.
    /// </summary>
    public ContentTests()
    {
        foreach (var (name, rows) in Tables) JsonManager.Ins.SetTable(name, rows);
    }

    /// <summary>
    /// Climbs from the test output folder to the folder that holds the solution file. The tests
    /// therefore have to run from inside the source tree; with no solution above them, d ends as
    /// null and the return throws.
    /// </summary>
    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) d = d.Parent;
        return d!.FullName;
    }

    [Fact]
    public void Every_shipped_table_passes_the_content_check_whole()
    {
        foreach (var (name, rows) in Tables)
        {
            // The lambda lets the check look up other tables by name and yields null for an
            // unknown one. A dropped row fails the test just as a fault does.
            var result = BurgerCounter.Client.ContentCheck.Check(name, rows, t => Tables.GetValueOrDefault(t));
            Assert.True(result.Fault == null && result.Dropped.Count == 0, $"{name}: {result.Fault} {string.Join("; ", result.Dropped)}");
        }
        Assert.Empty(JsonManager.Ins.ContentProblems);
    }

    [Fact]
    public void Every_row_key_is_a_field_of_its_record()
    {
        // The loop starts from the record types, so a record without a shipped table fails at the
        // Tables lookup. Only unknown keys are caught here; a field that a row leaves out passes.
        foreach (var (name, type) in JsonManager.RecordTypes)
        {
            var fields = RowMapper.FieldsOf(type).Select(f => f.Name).ToHashSet();
            var rows = Tables[name];
            Assert.NotEmpty(rows);
            foreach (var row in rows)
                foreach (var (key, _) in row!.AsObject())
                    Assert.True(fields.Contains(key), $"{name}: unknown key '{key}'");
        }
    }

    [Fact]
    public void Every_string_the_code_and_the_tables_use_exists_in_both_languages_with_the_same_placeholders()
    {
        // ToDictionary throws on a repeated key, so two rows with the same StringID fail the test
        // here.
        var strings = JsonManager.Ins.GetJson<StringJson>().ToDictionary(s => s.StringID);
        var used = new SortedSet<int>();
        // Finds only ids written as digits right after the bracket: GetString(6802) is collected,
        // GetString(id) is not. Ids that reach the calls through constants, methods or table
        // columns are added separately below.
        var call = new Regex(@"(?:GetString|\.Format)\((\d+)");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "BurgerCounter.Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in call.Matches(File.ReadAllText(file))) used.Add(int.Parse(m.Groups[1].Value));
        // The code names its strings through GameStrings: every id there, and the booster and food families.
        foreach (var f in typeof(GameStrings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Where(f => f.IsLiteral))
            used.Add((int)f.GetRawConstantValue()!);
        for (int booster = 1; booster <= 3; booster++) { used.Add(GameStrings.BoosterName(booster)); used.Add(GameStrings.BoosterDescription(booster)); }
        for (int food = 1; food <= 7; food++) used.Add(GameStrings.FoodName(food));
        foreach (var s in JsonManager.Ins.GetJson<StatData>()) { used.Add(s.Title); used.Add(s.Desc); }
        foreach (var a in JsonManager.Ins.GetJson<AchieveData>()) used.Add(a.Title);
        foreach (var q in JsonManager.Ins.GetJson<DailyQuest>()) used.Add(q.Title);
        foreach (var p in JsonManager.Ins.GetJson<ShopData>()) used.Add(p.Title);
        foreach (var t in JsonManager.Ins.GetJson<TipString>()) used.Add(t.StringID);
        foreach (var c in JsonManager.Ins.GetJson<SpecialChapterReward>()) { used.Add(c.Title); used.Add(c.Desc); }
        Assert.NotEmpty(used);
        foreach (var id in used)
        {
            Assert.True(strings.TryGetValue(id, out var s), $"string {id} is missing");
            Assert.False(string.IsNullOrWhiteSpace(s!.KR), $"string {id} has no Korean text");
            Assert.False(string.IsNullOrWhiteSpace(s.EN), $"string {id} has no English text");
        }
        // Runs over all strings, used or not. Sets are compared, so word order and repetition may
        // differ between the languages: "{0} of {1}" agrees with "{1}: {0}", but not with "{0}".
        foreach (var s in strings.Values)
        {
            var kr = Placeholder.Matches(s.KR).Select(m => m.Groups[1].Value).ToHashSet();
            var en = Placeholder.Matches(s.EN).Select(m => m.Groups[1].Value).ToHashSet();
            Assert.True(kr.SetEquals(en), $"string {s.StringID} has different placeholders in KR and EN");
        }
    }

    [Fact]
    public void Every_reward_and_goods_reference_resolves_to_creditable_items()
    {
        var rewards = JsonManager.Ins.GetJson<StageReward>().Select(r => r.RewardID).ToHashSet();
        // Rows with a stage number of zero or less are left out, so their star rewards are not
        // checked.
        foreach (var s in JsonManager.Ins.GetJson<StageData>().Where(s => s.Stage > 0))
            foreach (var id in new[] { s.Star1, s.Star2, s.Star3 }) Assert.True(rewards.Contains(id), $"stage {s.Stage}: reward {id} is missing");
        foreach (var s in JsonManager.Ins.GetJson<SpecialStageData>())
            foreach (var id in new[] { s.Star1, s.Star2, s.Star3 }) Assert.True(rewards.Contains(id), $"special {s.Chapter}{s.Stage}: reward {id} is missing");
        var goods = JsonManager.Ins.GetJson<ShopGoodsInfo>().Select(g => g.GoodsID).ToHashSet();
        foreach (var p in JsonManager.Ins.GetJson<ShopData>()) Assert.True(goods.Contains(p.GoodsID), $"shop {p.UID}: goods {p.GoodsID} are missing");
        var groups = JsonManager.Ins.GetJson<AchieveReward>().Select(a => a.RewardGroupID).ToHashSet();
        foreach (var a in JsonManager.Ins.GetJson<AchieveData>()) Assert.True(groups.Contains(a.RewardGroupID), $"achievement {a.AchieveID}: reward group is missing");
        // Gathers the item codes of all six tables that give items, so one pattern check covers
        // them. A new table that gives items has to be added to this chain.
        var ids = JsonManager.Ins.GetJson<StageReward>().Select(r => r.ItemId)
            .Concat(JsonManager.Ins.GetJson<ShopGoodsInfo>().Select(g => g.ItemId))
            .Concat(JsonManager.Ins.GetJson<AchieveReward>().Select(a => a.ItemId))
            .Concat(JsonManager.Ins.GetJson<Attendance>().Select(a => a.ItemId))
            .Concat(JsonManager.Ins.GetJson<DailyQuest>().Select(q => q.ItemId))
            .Concat(JsonManager.Ins.GetJson<RankReward>().Select(r => r.ItemId));
        foreach (var id in ids) Assert.Matches(ItemId, id);
        var shop = JsonManager.Ins.GetJson<ShopData>();
        // Product 7 must exist exactly once, be paid for by watching an ad, and give a single TK.
        var ad = Assert.Single(shop, p => p.UID == 7);
        Assert.Equal(ECostType.Ads, ad.eCostType);
        Assert.Contains(JsonManager.Ins.GetJson<ShopGoodsInfo>(), g => g.GoodsID == ad.GoodsID && g.ItemId == "TK" && g.Count == 1);
        // Each shop tab needs at least one product in use. The cost and sell types below only need
        // some row, whether it is in use or not.
        foreach (var tab in new[] { EShopTab.Pack, EShopTab.Dia, EShopTab.Goods, EShopTab.Items }) Assert.Contains(shop, p => p.eShopTab == tab && p.isUse);
        foreach (var cost in new[] { ECostType.Ads, ECostType.Purchase, ECostType.Dia, ECostType.Gold }) Assert.Contains(shop, p => p.eCostType == cost);
        foreach (var sell in new[] { ESellType.Always, ESellType.Daily, ESellType.Account }) Assert.Contains(shop, p => p.eSellType == sell);
        Assert.Contains(JsonManager.Ins.GetJson<RankReward>(), r => r.MinRank == -1);
        var c = Assert.Single(JsonManager.Ins.GetJson<GameConstValue>());
        Assert.Equal((30, 5, 5), (c.TKMin, c.TKMax, c.ReplayDia));
        // Comparing the sorted days with 1 to 7 rejects a gap, a duplicate and an eighth day in
        // one step.
        Assert.Equal(Enumerable.Range(1, 7), JsonManager.Ins.GetJson<Attendance>().Select(a => a.Day).OrderBy(d => d));
        Assert.Single(JsonManager.Ins.GetJson<DailyQuest>(), q => q.IsTop == 1 && q.CollectionType1 == (int)ECollectionType.DailyQuest);
    }

    [Fact]
    public void Stages_are_numbered_from_one_mix_every_type_and_have_time_attack_rows()
    {
        var stages = JsonManager.Ins.GetJson<StageData>();
        var map = stages.Where(s => s.Stage > 0).Select(s => s.Stage).OrderBy(s => s).ToList();
        Assert.True(map.Count >= 60);
        // The sorted numbers must equal 1 to Count, so 1, 2, 2, 4 fails at the third place, where
        // 3 is expected.
        Assert.Equal(Enumerable.Range(1, map.Count), map);
        Assert.Contains(stages, s => s.Stage == -100);
        Assert.Contains(stages, s => s.Stage == -200);
        foreach (var t in new[] { EGameType.TimeCount, EGameType.TimeGold, EGameType.CountCount, EGameType.CountGold })
            Assert.Contains(stages, s => s.Stage > 0 && s.eGameType == t);
        var stats = JsonManager.Ins.GetJson<StatData>().Select(s => s.StatType).OrderBy(t => t);
        // Each stat type from 1 to 10 must occur exactly once; the stage simulation below looks
        // stats up by these numbers.
        Assert.Equal(Enumerable.Range(1, 10), stats);
    }

    /// <summary>
    /// A player who serves one burger every 3 seconds, spends spare gold on the cheapest useful upgrade and
    /// replays the last stage when an unlock is out of reach must be able to win every stage in turn.
    /// </summary>
    [Fact]
    public void Every_stage_is_winnable_at_a_plausible_pace_with_the_upgrades_a_player_can_afford()
    {
        const double secondsPerServe = 3.0;
        var stats = JsonManager.Ins.GetJson<StatData>().ToDictionary(s => s.StatType);
        var rewards = JsonManager.Ins.GetJson<StageReward>();
        // Stats missing from this map count as level 0, so foods 3 to 7 start locked. The local
        // functions below share this map and gold, which makes the order of buying and earning
        // matter.
        var levels = new Dictionary<int, int> { [1] = 1, [2] = 1, [8] = 1, [9] = 1 };
        int Level(int t) => levels.TryGetValue(t, out var l) ? l : 0;
        double Value(int t) => stats[t].Default + stats[t].PlusValue * Level(t);
        // The price grows linearly with the level already held. With DefaultGD 100 and PlusGD 50,
        // level 0 pays 100 and level 2 pays 200.
        int Price(int t) => stats[t].DefaultGD + Level(t) * stats[t].PlusGD;
        double gold = 0;

        // Estimates the gold of one serve: stat 1 twice, an average number of fillings at their
        // average worth, and a coke weighted by its chance, capped at 100 percent. With 2 for stat
        // 1, four fillings worth 3 and 0.5 for coke, it gives (4 + 12 + 0.5) * 1.06 = 17.49.
        // NeedFood must be at least 2, because Average throws on an empty range.
        double GoldPerServe(StageData s)
        {
            int maxCount = Math.Max(3, s.MaxFoodCount);
            double ingredients = (3 + maxCount) / 2.0;
            double avgPiece = Enumerable.Range(2, s.NeedFood - 1).Average(f => Math.Floor(Value(f)));
            double coke = Math.Min(100, Value(9)) / 100 * Math.Floor(Value(8));
            return (2 * Math.Floor(Value(1)) + ingredients * avgPiece + coke) * 1.06;
        }

        // Counts the gold of a win that only just meets the target. Gold stages pay the target
        // itself; a CountCount stage with values 20 and 5 pays for 15 serves.
        double WinGold(StageData s, double gps) => s.eGameType switch
        {
            EGameType.TimeCount => s.GameTypeValue1 * gps,
            EGameType.TimeGold => s.GameTypeValue1,
            EGameType.CountCount => (s.GameTypeValue0 - s.GameTypeValue1) * gps,
            _ => s.GameTypeValue1,
        };

        // Keep what the next new ingredient will cost; spend the rest on the cheapest upgrade in use.
        void SpendSpareGold(StageData at)
        {
            while (true)
            {
                // Stat types start at 1, so the 0 from FirstOrDefault means that nothing is left
                // to upgrade. Stats 9 and 10 are not offered, so they keep their starting level.
                var useful = Enumerable.Range(1, at.NeedFood).Append(8).Where(t => Level(t) < stats[t].MaxLevel).OrderBy(Price).FirstOrDefault();
                // Looking only at the cheapest upgrade is enough: if it would eat into the
                // reserve, a dearer one would too. With 500 gold, a 120 upgrade and a 400 unlock,
                // 380 would remain, so the loop stops.
                int nextUnlock = at.NeedFood < 7 ? stats[at.NeedFood + 1].DefaultGD : 0;
                if (useful == 0 || gold - Price(useful) < nextUnlock) break;
                gold -= Price(useful);
                levels[useful] = Level(useful) + 1;
            }
        }

        // Null until the first stage is won, so stage 1 has to be reachable and winnable from zero
        // gold without any replay.
        StageData? previous = null;
        foreach (var s in JsonManager.Ins.GetJson<StageData>().Where(s => s.Stage > 0).OrderBy(s => s.Stage))
        {
            for (int f = 2; f <= s.NeedFood; f++)
            {
                int replays = 0;
                while (Level(f) < 1)
                {
                    if (gold >= Price(f)) { gold -= Price(f); levels[f] = 1; break; }
                    // Up to six replays are allowed for each ingredient; needing a seventh fails
                    // the test. No upgrades are bought in between, so all the replay gold goes
                    // towards the unlock.
                    Assert.True(previous != null && replays++ < 6, $"stage {s.Stage}: ingredient {f} costs {Price(f)} but only {gold:0} gold is at hand after replays");
                    gold += WinGold(previous!, GoldPerServe(previous!));
                }
            }
            bool Winnable(out double gps, out double serves)
            {
                // A 60 second stage with no bonus from stat 10 leaves 58 seconds, and 58 / 3
                // rounds down to 19 serves.
                double time = s.GameTypeValue0 + Value(10) - 2;
                gps = GoldPerServe(s);
                serves = Math.Floor(time / secondsPerServe);
                // CountCount has no pace limit, so only its values are checked for sense. An
                // unknown game type counts as not winnable, so it fails the test instead of
                // slipping through.
                return s.eGameType switch
                {
                    EGameType.TimeCount => s.GameTypeValue1 <= serves,
                    EGameType.TimeGold => s.GameTypeValue1 <= serves * gps,
                    EGameType.CountCount => s.GameTypeValue1 >= 0 && s.GameTypeValue0 > 0,
                    EGameType.CountGold => s.GameTypeValue1 <= s.GameTypeValue0 * gps,
                    _ => false,
                };
            }
            // A stage out of reach sends the player back to farm the last one and upgrade.
            int farmed = 0;
            double gps, serves;
            // Winnable works out gps anew on each pass, since upgrades bought while farming raise
            // it. The value left after the loop is the one used for the win below.
            while (!Winnable(out gps, out serves))
            {
                Assert.True(previous != null && farmed++ < 10, $"stage {s.Stage} ({s.eGameType} {s.GameTypeValue0}/{s.GameTypeValue1}) is out of reach: {gps:0.0} gold a serve, {serves} serves in time");
                gold += WinGold(previous!, GoldPerServe(previous!));
                SpendSpareGold(previous!);
            }
            gold += WinGold(s, gps);
            // Only the first star's reward counts, and only if it is gold; the other two stars are
            // ignored, so the simulated player is not credited with them.
            var star1 = rewards.FirstOrDefault(r => r.RewardID == s.Star1);
            if (star1?.ItemId == "GD") gold += star1.Count;
            SpendSpareGold(s);
            previous = s;
        }
    }
}
