/*
 * Turns a finished set of simulated plays into a Markdown balance report, with PNG charts and a
 * curve.json in a "balance" folder beside it. The constructor condenses the map and special plays
 * into per-model, per-stage summaries once, and the sections read those or the raw plays and
 * campaigns of the measurement. Write drives everything: it runs the section methods in document
 * order, they append to one shared StringBuilder and draw their charts as they go, and the text is
 * saved at the end. Summaries carry the stage as text, so map sections parse it to a number for
 * sorting and banding. Missing data mostly travels as null or NaN until a cell is formatted.
 */
using System.Globalization;
using System.Text;

namespace BurgerCounter.Balance;

/// <summary>Writes docs/balance.md and its charts from a <see cref="Measurement"/>.</summary>
public sealed class Report
{
    /// <summary>
    /// Indexed directly by game type, so the empty entry at 0 only shifts the four names to 1-4.
    /// The sections compare against the same numbers: 3 is CountCount, 1 and 2 are the timed types.
    /// </summary>
    private static readonly string[] TypeNames = { "", "TimeCount", "TimeGold", "CountCount", "CountGold" };
    private readonly Measurement m;
    private readonly string command;
    /// <summary>
    /// Computed once in the constructor and only read afterwards, so the tables and charts of one
    /// report rest on the same summaries.
    /// </summary>
    private readonly List<StageSummary> map, specials;
    /// <summary>
    /// Filled by the section methods and never cleared, so an instance is good for one Write: a
    /// second call would append the whole report again after the first.
    /// </summary>
    private readonly StringBuilder md = new();

    /// <summary>
    /// Root of the game tables: handed to Curve, and used to read tables/StageData.json for the
    /// order sizes.
    /// </summary>
    private readonly string dataFolder;

    public Report(Measurement m, string command, string dataFolder)
    {
        this.m = m;
        this.dataFolder = dataFolder;
        this.command = command;
        map = m.Summaries(m.MapPlays);
        specials = m.Summaries(m.SpecialPlays);
    }

    /// <summary>
    /// Formats with the invariant culture, so a report made on a machine with a decimal comma still
    /// reads 0.5 and not 0,5. The default format rounds to a whole number.
    /// </summary>
    public static string F(double v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);
    /// <summary>
    /// Takes a fraction, not a percentage: 0.256 becomes "26%". NaN stands for "no data" and gives
    /// an empty cell, which is why callers pass NaN for a missing summary.
    /// </summary>
    private static string Pct(double v) => double.IsNaN(v) ? "" : F(100 * v) + "%";
    /// <summary>
    /// The two negative ids are the time attack modes, whose plays carry the same numbers as stage
    /// text. An id outside the known ones is printed as its number instead of failing on the array
    /// index.
    /// </summary>
    public static string TypeName(int t) => t is >= 1 and <= 4 ? TypeNames[t] : t == -100 ? "Marathon" : t == -200 ? "Sprint" : t.ToString(CultureInfo.InvariantCulture);

    private IEnumerable<string> Models => m.ModelNames;

    /// <summary>
    /// Null when the model has no summary for that stage, so callers must handle the gap. The
    /// number is turned into text first because summaries hold the stage as a string: stage 7
    /// matches "7".
    /// </summary>
    private StageSummary? Map(string model, int stage) => map.FirstOrDefault(s => s.Model == model && s.Stage == stage.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Sorted as numbers, since as text "10" would come before "2". A map stage that is not an
    /// integer makes the parse throw. The list is rebuilt from the summaries on each access.
    /// </summary>
    private List<int> Stages => map.Select(s => int.Parse(s.Stage, CultureInfo.InvariantCulture)).Distinct().Order().ToList();

    /// <summary>Every stage far below both neighbours and every band far below the one before, for every model.</summary>
    public List<string> Flags() => Curve.Flags(Curve.Of(m, dataFolder).Stages);

    /// <summary>
    /// Saves the report to the given file, overwriting it, and returns the same text. The section
    /// calls below fix the order of the headings in the document.
    /// </summary>
    public string Write(string markdownFile)
    {
        // GetFullPath comes first because a bare file name has no directory part; with it,
        // "balance.md" resolves to the current directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(markdownFile))!;
        // The image links in the sections are written as "balance/...", relative to the Markdown
        // file, so this folder name and those links must change together.
        var charts = Path.Combine(dir, "balance");
        // Creates missing parent folders too and does nothing when the folder exists. It must run
        // before the sections, which save their charts here, and it also ensures the folder for
        // the Markdown file.
        Directory.CreateDirectory(charts);
        md.AppendLine("# Balance");
        md.AppendLine();
        md.AppendLine("Measured by the balance tool (tools/BurgerCounter.Balance) on the game's own rules model (the play the Game scene runs, with the game's set-up and crediting), headless, from the tables in data/:");
        md.AppendLine();
        md.AppendLine("```");
        md.AppendLine(command);
        md.AppendLine("```");
        md.AppendLine();
        md.AppendLine($"{m.MapPlays.Count + m.SpecialPlays.Count + m.TimeAttackPlays.Count:#,##0} single plays and {m.Campaigns.Values.Sum(c => c.Count)} campaigns ({m.Campaigns.Values.SelectMany(c => c).Sum(c => c.Plays):#,##0} plays). " +
            "A campaign plays the map in order from a new player: it unlocks what a stage needs, buys the stat levels that pay best with the gold it has earned, " +
            "continues a lost play once (the free continue), retries, replays an earlier stage for gold after every second loss, buys and takes a booster after a few losses (Patient Guests where departures decide, else Extra Time), " +
            "and chases more stars after a win up to its star goal. Every stage is then played over many seeds at the median levels of that model's campaigns when they reached it. " +
            "A first try is a play without a continue. Stars are clear counts (each won play adds one, up to three), so \"stars\" below are the stars three plays of a stage earn.");
        md.AppendLine();
        ModelTable();
        Glance(charts);
        Economy(charts);
        Upgrades();
        Specials(charts);
        TimeAttack(charts);
        EveryStage();
        File.WriteAllText(markdownFile, md.ToString());
        // The curve is built from the same measurement and data folder as in Flags, so the JSON
        // and the flags printed in the report describe the same curve.
        Curve.Of(m, dataFolder).Write(Path.Combine(charts, "curve.json"));
        return md.ToString();
    }

    private void ModelTable()
    {
        md.AppendLine("## Player models");
        md.AppendLine();
        md.AppendLine("| model | seconds a tap | reading an order | wrong pieces | guest served first | continues | booster after | star goal |");
        md.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var name in m.ModelNames)
        {
            var p = m.ModelsByName[name];
            // Zero is a special value in two columns: no continues prints "none" and a zero loss
            // count prints "never". One continue is "free", and any other count "free, diamonds".
            // The choice is lower-cased to match the words explained in the paragraph below the
            // table.
            md.AppendLine($"| {p.Name} | {F(p.SecondsPerTap, "0.##")} | {F(p.ThinkSeconds, "0.##")} s | {Pct(p.MistakeRate)} | {p.Choice.ToString().ToLowerInvariant()} | {(p.Continues == 0 ? "none" : p.Continues == 1 ? "free" : "free, diamonds")} | {(p.BoosterAfterLosses == 0 ? "never" : p.BoosterAfterLosses + " losses")} | {p.StarGoal} |");
        }
        md.AppendLine();
        md.AppendLine("The human-like models' taps and pauses vary by a log-normal factor (spread 0.15 to 0.3). A wrong piece is noticed at once: the burger goes to the trash and is built again. " +
            "\"Urgent\" serves the guest with the least patience left among those it can still serve in time; \"oldest\" the guest with the least patience left, hopeless or not; a burger in hand that fits a waiting guest goes to that guest. " +
            "The steady models tap at one fixed pace with no time to read an order and no wrong piece, as the game's play bot does: they meet any threshold in tap speed head on.");
        md.AppendLine();
    }

    /// <summary>
    /// Builds one model's chart line. Both arrays come from the same sorted list, so the stage at
    /// index i belongs to the value at index i; sorting by number keeps the line running left to
    /// right. A model without rows gives an empty series.
    /// </summary>
    private Charts.Series Line(string model, Func<StageSummary, double> value, IReadOnlyList<StageSummary> rows)
    {
        var mine = rows.Where(s => s.Model == model).OrderBy(s => int.Parse(s.Stage, CultureInfo.InvariantCulture)).ToList();
        return new Charts.Series(model, mine.Select(s => double.Parse(s.Stage, CultureInfo.InvariantCulture)).ToArray(), mine.Select(value).ToArray());
    }

    private void Glance(string charts)
    {
        md.AppendLine("## The map curve");
        md.AppendLine();
        md.AppendLine("| stages | " + string.Join(" | ", Models.Select(x => x + " first-try wins")) + " | casual stars | good stars | good 3 stars | good ends on 1.5x (timed and gold stages) | clock used when it does (timed) | casual CountCount plays with a departure |");
        md.AppendLine("|---|" + string.Concat(Models.Select(_ => "---|")) + "---|---|---|---|---|---|");
        var st = Stages;
        // Walks the map in bands of ten: 1-10, 11-20 and so on. DefaultIfEmpty(0) makes the loop
        // end at once when there are no stages, where Max on an empty list would throw.
        for (int lo = 1; lo <= st.DefaultIfEmpty(0).Max(); lo += 10)
        {
            var block = st.Where(s => s >= lo && s < lo + 10).ToList();
            // A band without measured stages gets no row, and the averages and block.Max() below
            // can count on at least one stage.
            if (block.Count == 0) continue;
            // Plain mean over the band's stages, each with equal weight however many plays it had.
            // Stages the model has no summary for are left out; if none remain, the NaN default
            // turns into an empty cell.
            string Avg(string model, Func<StageSummary, double> f) => block.Select(s => Map(model, s)).Where(x => x != null).Select(x => f(x!)).DefaultIfEmpty(double.NaN).Average() is var v && double.IsNaN(v) ? "" : F(v, "0.0#");
            // Like Avg but for fractions, with an optional filter that drops stages before
            // averaging. The filter matters where a column applies to some game types only, or
            // where a value may be NaN: a single NaN would make the mean NaN and blank the cell.
            string AvgPct(string model, Func<StageSummary, double> f, Func<StageSummary, bool>? only = null)
            {
                var values = block.Select(s => Map(model, s)).Where(x => x != null && (only == null || only(x))).Select(x => f(x!)).ToList();
                return values.Count == 0 ? "" : Pct(values.Average());
            }
            // The label ends at the last stage present, so a map of 75 stages closes with "71-75".
            // The automatic finish columns leave out type 3, the clock column keeps only timed
            // stages with a clock value, and the departure column keeps only type 3. The cells
            // must stay in the order of the header above.
            md.AppendLine($"| {lo}-{block.Max()} | " + string.Join(" | ", Models.Select(x => AvgPct(x, s => s.WinRate))) +
                $" | {Avg("casual", s => s.Stars)} | {Avg("good", s => s.Stars)} | {AvgPct("good", s => s.ThreeStarShare)} | {AvgPct("good", s => s.AutoFinishShare, s => s.GameType != 3)} | {AvgPct("good", s => s.AutoFinishClockUsed, s => s.GameType is 1 or 2 && !double.IsNaN(s.AutoFinishClockUsed))} | {AvgPct("casual", s => s.LeftShare, s => s.GameType == 3)} |");
        }
        md.AppendLine();
        var flags = Flags();
        // The bounds are fractions held in Curve and are multiplied by 100 for the text, so
        // changing them there also updates the wording here.
        md.AppendLine(flags.Count == 0
            ? $"No flags: for no model does a stage's first-try win rate lie more than {F(Curve.SpikeBound * 100)} points below both its neighbours, and no band falls more than {F(Curve.BandDropBound * 100)} points below the band before."
            : "Flags (a stage more than " + F(Curve.SpikeBound * 100) + " points below both neighbours, a band more than " + F(Curve.BandDropBound * 100) + " points below the one before):\n\n" + string.Join("\n", flags.Select(f => "- " + f)));
        md.AppendLine();
        // Steady and human-like models go to separate charts, split by IsSteady, so a model
        // appears in exactly one of the two win-rate images. Rates are scaled by 100 to fit the
        // percentage axis.
        Charts.Lines(Path.Combine(charts, "win-rate.png"), "First-try win rate by stage", "map stage", "won without a continue (%)",
            Models.Where(x => !m.ModelsByName[x].IsSteady).Select(x => Line(x, s => 100 * s.WinRate, map)), (0, 102));
        Charts.Lines(Path.Combine(charts, "win-rate-steady.png"), "First-try win rate by stage, steady paces", "map stage", "won without a continue (%)",
            Models.Where(x => m.ModelsByName[x].IsSteady).Select(x => Line(x, s => 100 * s.WinRate, map)), (0, 102));
        Charts.Lines(Path.Combine(charts, "stars.png"), "Stars from three plays of each stage", "map stage", "mean stars",
            Models.Select(x => Line(x, s => s.Stars, map)), (0, 3.1));
        // The two marked levels are the goal itself (1.0) and the ratio at which a timed or gold
        // play ends by itself (1.5).
        Charts.Lines(Path.Combine(charts, "margin.png"), "Result against goal (median first try)", "map stage", "result / goal",
            Models.Select(x => Line(x, s => s.MarginMedian, map)), (0, 2), new[] { (1.0, "goal"), (1.5, "automatic finish") });
        md.AppendLine("![First-try win rate by stage](balance/win-rate.png)");
        md.AppendLine();
        md.AppendLine("![First-try win rate by stage, steady paces](balance/win-rate-steady.png)");
        md.AppendLine();
        md.AppendLine("![Stars from three plays](balance/stars.png)");
        md.AppendLine();
        md.AppendLine("Result against goal: served guests or gold over the goal; for CountCount the serves over the serves the goal needs (guests less the departures allowed). A timed or gold play ends by itself at 1.5.");
        md.AppendLine();
        md.AppendLine("![Result against goal](balance/margin.png)");
        md.AppendLine();
    }

    private void Economy(string charts)
    {
        md.AppendLine("## Economy (campaigns)");
        md.AppendLine();
        md.AppendLine("| model | campaigns | plays | stages won first try | tries beyond the first | replays for gold | continues | boosters | stuck |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var name in Models)
        {
            // Needs at least one campaign with at least one stage for each model, because Average
            // throws on an empty sequence.
            var cs = m.Campaigns[name];
            var all = cs.SelectMany(c => c.Stages).ToList();
            // The first-try share is taken over all stages of all campaigns together, so a
            // campaign that got further weighs more. The other figures are summed per campaign and
            // then averaged. Tries beyond the first is Tries less one, floored at zero: 3 tries
            // count 2, while 0 tries count 0 and not -1.
            md.AppendLine($"| {name} | {cs.Count} | {F(cs.Average(c => c.Plays))} | {Pct(all.Average(s => s.FirstTryWon ? 1.0 : 0))} | {F(cs.Average(c => c.Stages.Sum(s => Math.Max(0, s.Tries - 1))), "0.#")} | {F(cs.Average(c => c.Stages.Sum(s => s.Replays)), "0.#")} | {F(cs.Average(c => c.Stages.Sum(s => s.Continues)), "0.#")} | {F(cs.Average(c => c.Stages.Sum(s => s.Boosters)), "0.#")} | {string.Join(", ", cs.Where(c => c.StuckAt > 0).Select(c => "stage " + c.StuckAt).DefaultIfEmpty("none"))} |");
        }
        md.AppendLine();
        // Header, separator and cells are all built from this list, so the columns stay aligned
        // when one of the two models was not measured.
        var focus = Models.Where(x => x is "casual" or "good").ToList();
        md.AppendLine("Gold is counted to the end of the stage (its star plays included); levels are those of the stage's first play (the median over the campaigns).");
        md.AppendLine();
        md.AppendLine("| stage | " + string.Join(" | ", focus.Select(x => $"{x} gold earned by its end | {x} spent on stats by its end | {x} levels at its first play: bun/tomato/meat/pickle/onion/lettuce/cheese/coke/coke %/time")) + " |");
        md.AppendLine("|---|" + string.Concat(focus.Select(_ => "---|---|---|")));
        foreach (int s in new[] { 5, 10, 20, 30, 40, 50, 60, 70, 80 })
        {
            var cells = new List<string>();
            foreach (var name in focus)
            {
                // Only campaigns that reached the stage count. If three of five got to stage 80,
                // its averages are over those three.
                var at = m.Campaigns[name].Select(c => c.Stages.FirstOrDefault(x => x.Stage == s)).Where(x => x != null).ToList();
                // Three blanks, one for each column a model has, keep the next model's cells under
                // their own headings.
                if (at.Count == 0) { cells.AddRange(new[] { "", "", "" }); continue; }
                cells.Add(F(at.Average(x => x!.Earned), "#,##0"));
                cells.Add(F(at.Average(x => x!.SpentOnStats), "#,##0"));
                // Levels are looked up by stage and then by stat id. A missing stage or stat
                // prints as 0.
                var lv = m.Levels[name].GetValueOrDefault(s) ?? new Dictionary<int, int>();
                // Stat ids 1 to 10 must follow the order of names in the column heading, from bun
                // at 1 to time at 10.
                cells.Add(string.Join("/", Enumerable.Range(1, 10).Select(t => lv.GetValueOrDefault(t))));
            }
            md.AppendLine($"| {s} | {string.Join(" | ", cells)} |");
        }
        md.AppendLine();
        var series = new List<Charts.Series>();
        foreach (var name in focus)
        {
            // Draws the campaign with the lowest seed instead of a mean, so the same measurement
            // gives the same chart.
            var first = m.Campaigns[name].OrderBy(c => c.Seed).First();
            // The colour index is worked out before the series is added: the first model's two
            // lines see counts 0 and 1, both giving 0, and the second model's see 2 and 3, both
            // giving 1. Earned and spent lines of one model therefore share a colour. Adding a
            // third line per model would break this.
            series.Add(new Charts.Series(name + " earned", first.Stages.Select(x => (double)x.Stage).ToArray(), first.Stages.Select(x => x.Earned / 1000.0).ToArray(), Colour: series.Count / 2));
            series.Add(new Charts.Series(name + " spent on stats", first.Stages.Select(x => (double)x.Stage).ToArray(), first.Stages.Select(x => x.SpentOnStats / 1000.0).ToArray(), true, series.Count / 2));
        }
        Charts.Lines(Path.Combine(charts, "economy.png"), "Gold earned and spent on stat levels (one campaign each)", "map stage", "thousand gold", series);
        var gold = new List<Charts.Series>();
        foreach (var name in focus)
        {
            var first = m.Campaigns[name].OrderBy(c => c.Seed).First();
            gold.Add(new Charts.Series(name + " gold of the first win", first.Stages.Select(x => (double)x.Stage).ToArray(), first.Stages.Select(x => (double)x.WinGold).ToArray()));
        }
        Charts.Lines(Path.Combine(charts, "win-gold.png"), "Gold of a stage's first win (star reward included)", "map stage", "gold", gold);
        md.AppendLine("![Gold earned and spent](balance/economy.png)");
        md.AppendLine();
        md.AppendLine("![Gold of a first win](balance/win-gold.png)");
        md.AppendLine();
    }

    private void Specials(string charts)
    {
        // Without special plays the heading, table and chart are all left out.
        if (specials.Count == 0) return;
        md.AppendLine("## Special chapters");
        md.AppendLine();
        md.AppendLine("Played at the campaign levels of a reference map stage per chapter (" + string.Join(", ", m.ChapterReference.Select(kv => $"{kv.Key} at {kv.Value}")) + "), with the ingredients they need.");
        md.AppendLine();
        md.AppendLine("| stage | type | goal | " + string.Join(" | ", Models.Select(x => x + " wins")) + " | casual margin | good margin | good ends on 1.5x |");
        md.AppendLine("|---|---|---|" + string.Concat(Models.Select(_ => "---|")) + "---|---|---|");
        // Stage ids are kept as text in the order they first appear in the summaries. The same
        // list sets the table rows and the chart positions.
        var keys = specials.Select(s => s.Stage).Distinct().ToList();
        foreach (var k in keys)
        {
            var any = specials.First(s => s.Stage == k);
            StageSummary? Of(string model) => specials.FirstOrDefault(s => s.Stage == k && s.Model == model);
            // Type and goal come from the first summary found for the stage, whichever model it
            // belongs to. The last column is blank for type 3, as in the map tables, and when the
            // good model has no summary.
            md.AppendLine($"| {k} | {TypeName(any.GameType)} | {any.Value0} / {any.Value1} | " + string.Join(" | ", Models.Select(x => Pct(Of(x)?.WinRate ?? double.NaN))) +
                $" | {F(Of("casual")?.MarginMedian ?? double.NaN, "0.00")} | {F(Of("good")?.MarginMedian ?? double.NaN, "0.00")} | {Pct(Of("good") is { } g && g.GameType != 3 ? g.AutoFinishShare : double.NaN)} |");
        }
        md.AppendLine();
        // Ids cannot serve as x values here, so each stage is placed at its index in keys and the
        // ids are passed along as labels. A model without a summary for a stage yields NaN at that
        // index, which keeps the x and y arrays equally long.
        Charts.Lines(Path.Combine(charts, "chapters.png"), "Special stages: first-try win rate", "", "won without a continue (%)",
            Models.Select(x => new Charts.Series(x, keys.Select((_, i) => (double)i).ToArray(), keys.Select(k => 100 * (specials.FirstOrDefault(s => s.Stage == k && s.Model == x)?.WinRate ?? double.NaN)).ToArray())),
            (0, 102), null, keys.ToArray());
        md.AppendLine("![Special stages](balance/chapters.png)");
        md.AppendLine();
    }

    private void TimeAttack(string charts)
    {
        if (m.TimeAttackPlays.Count == 0) return;
        md.AppendLine("## Time attack");
        md.AppendLine();
        md.AppendLine("Scores (the play's gold, credited as gold, no ticket needed) over the seeds, at the levels of the end of each model's campaign (a time attack scores every piece at its value at level 0; only the bonus seconds of the time stat count). " +
            "Gold a minute counts 5 s a play for its start and result; the map's is the gold its first tries credit (a lost play credits none) over the minutes they take, without the star rewards.");
        md.AppendLine();
        md.AppendLine("| model | Marathon mean | Marathon best of 10 plays | Sprint mean | Sprint best of 10 plays | gold a minute (Marathon) | map gold a minute, stages 1-10 | map gold a minute, stages 71-80 |");
        md.AppendLine("|---|---|---|---|---|---|---|---|");
        var bars = new List<(string, double[])>();
        foreach (var name in Models)
        {
            // Marathon plays are kept whole because the gold-per-minute figure needs the plays
            // themselves; for Sprint the scores are enough.
            var ma = m.TimeAttackPlays.Where(p => p.Model == name && p.Stage == "-100").ToList();
            var sp = m.TimeAttackPlays.Where(p => p.Model == name && p.Stage == "-200").Select(p => (double)p.Gold).ToList();
            // A model needs plays in both modes to get a row and bars, as the averages below would
            // throw on an empty list.
            if (ma.Count == 0 || sp.Count == 0) continue;
            md.AppendLine($"| {name} | {F(ma.Average(p => p.Gold), "#,##0")} | {F(BestOf(ma.Select(p => (double)p.Gold).ToList(), 10), "#,##0")} | {F(sp.Average(), "#,##0")} | {F(BestOf(sp, 10), "#,##0")} | " +
                $"{F(GoldPerMinute(ma, p => p.Gold), "#,##0")} | {F(MapGoldPerMinute(name, 1, 10), "#,##0")} | {F(MapGoldPerMinute(name, 71, 80), "#,##0")} |");
            // Marathon first, then Sprint, matching the order of the labels given to the bar
            // chart.
            bars.Add((name, new[] { ma.Average(p => p.Gold), sp.Average() }));
        }
        md.AppendLine();
        double Best(string model, string mode) => BestOf(m.TimeAttackPlays.Where(p => p.Model == model && p.Stage == mode).Select(p => (double)p.Gold).ToList(), 10);
        // The sentence compares three models by name, so it is printed only when all three were
        // measured.
        if (Models.Contains("expert") && Models.Contains("casual") && Models.Contains("good"))
            md.AppendLine($"Spread of the bests (the expected best of ten plays): an expert scores {F(Best("expert", "-100") / Best("casual", "-100"), "0.00")}x a casual player in Marathon and {F(Best("expert", "-200") / Best("casual", "-200"), "0.00")}x in Sprint; a good player {F(Best("good", "-100") / Best("casual", "-100"), "0.00")}x and {F(Best("good", "-200") / Best("casual", "-200"), "0.00")}x. " +
                "The timing tail (the best of many tries) is what a leaderboard ranks; the monthly rewards (RankReward) pay free diamonds by rank bracket.");
        md.AppendLine();
        Charts.Bars(Path.Combine(charts, "time-attack.png"), "Time attack: mean score", "gold", new[] { "Marathon (90 s)", "Sprint (60 s)" }, bars);
        md.AppendLine("![Time attack](balance/time-attack.png)");
        md.AppendLine();
    }

    private double GoldPerMinute(IReadOnlyCollection<PlayResult> plays, Func<PlayResult, double> gold) => Measurement.GoldPerMinute(plays, gold);

    private double MapGoldPerMinute(string model, int from, int to) => m.MapGoldPerMinute(model, from, to);

    private void Upgrades()
    {
        if (m.UpgradePlays.Count == 0) return;
        md.AppendLine("## What levels buy");
        md.AppendLine();
        md.AppendLine($"The same first tries with {Measurement.UpgradeLevels} more levels of every stat the stage uses (its ingredients, the bun, the drink's score and chance, the time stat), bought with gold earned by replaying. " +
            "The time stat adds seconds to a timed play; ingredient levels raise the gold of every serve, which decides the gold goals. A stage counts as won by a model when it wins at least half of its first tries.");
        md.AppendLine();
        md.AppendLine("| model | stages | first-try wins at its levels | with the levels bought | stages lost before and won with them | mean gold those levels cost |");
        md.AppendLine("|---|---|---|---|---|---|");
        var up = m.Summaries(m.UpgradePlays);
        // Models without upgrade plays are passed over, and the rest are shown in bands of twenty
        // stages.
        foreach (var name in Models.Where(x => up.Any(s => s.Model == x)))
            for (int lo = 1; lo <= Stages.DefaultIfEmpty(0).Max(); lo += 20)
            {
                var block = Stages.Where(s => s >= lo && s < lo + 20).ToList();
                // Pairs the same stage at the campaign's levels and with the extra levels. Stages
                // lacking either side are dropped, so both win rates average over the same stages
                // and their difference comes from the levels. The row label still names the whole
                // band, even if only some of its stages were paired.
                var pairs = block.Select(s => (Before: Map(name, s), After: up.FirstOrDefault(x => x.Model == name && x.Stage == s.ToString(CultureInfo.InvariantCulture)), Stage: s))
                    .Where(p => p.Before != null && p.After != null).ToList();
                if (pairs.Count == 0) continue;
                var flipped = m.WonWithLevels(name).Where(s => s >= lo && s < lo + 20).Select(s => s.ToString(CultureInfo.InvariantCulture)).ToList();
                // A stage with no recorded cost counts as 0 in the mean.
                var cost = pairs.Select(p => (double)(m.UpgradeCost.GetValueOrDefault(name)?.GetValueOrDefault(p.Stage) ?? 0)).Average();
                md.AppendLine($"| {name} | {lo}-{block.Max()} | {Pct(pairs.Average(p => p.Before!.WinRate))} | {Pct(pairs.Average(p => p.After!.WinRate))} | {(flipped.Count == 0 ? "none" : string.Join(", ", flipped))} | {F(cost, "#,##0")} |");
            }
        md.AppendLine();
    }

    /// <summary>The expected best of n plays, from the sample.</summary>
    private static double BestOf(List<double> sample, int n)
    {
        var sorted = sample.Order().ToList();
        int k = sorted.Count;
        double sum = 0;
        // Treats the plays as n draws with replacement. The best is at most the item at index i
        // with chance ((i+1)/k)^n, so subtracting (i/k)^n leaves the chance that it is exactly
        // that item; the weights add up to 1. For scores 10 and 20 with n = 2, the weights are
        // 0.25 and 0.75 and the result is 17.5. This requires ascending order, and an empty sample
        // gives 0.
        for (int i = 0; i < k; i++) sum += sorted[i] * (Math.Pow((i + 1.0) / k, n) - Math.Pow((double)i / k, n));
        return sum;
    }

    private void EveryStage()
    {
        md.AppendLine("## Every map stage");
        md.AppendLine();
        md.AppendLine("First-try win rate (stars of three plays) per model, each at its own campaign's levels at the stage; the order size is the most ingredients an order may hold (from 3); margins are median results over the goal; departures are the casual's mean per play.");
        md.AppendLine();
        md.AppendLine("| stage | type | goal | order size | " + string.Join(" | ", Models) + " | casual margin | good margin | good ends on 1.5x | casual departures |");
        md.AppendLine("|---|---|---|---|" + string.Concat(Models.Select(_ => "---|")) + "---|---|---|---|");
        // Read from the data folder once, before the loop. Rows with a stage of 0 or less are
        // skipped, and a stage listed twice would throw when the dictionary is built.
        var rows = StageRows();
        foreach (int s in Stages)
        {
            var any = map.First(x => x.Stage == s.ToString(CultureInfo.InvariantCulture));
            // A model's cell joins win rate and stars, so 0.85 and 2.6 read "85% (2.6)", and stays
            // empty without a summary. A stage missing from the table shows order size 0.
            md.AppendLine($"| {s} | {TypeName(any.GameType)} | {any.Value0} / {any.Value1} | {rows.GetValueOrDefault(s)} | " + string.Join(" | ", Models.Select(x => Map(x, s) is { } v ? $"{Pct(v.WinRate)} ({F(v.Stars, "0.0")})" : "")) +
                $" | {F(Map("casual", s)?.MarginMedian ?? double.NaN, "0.00")} | {F(Map("good", s)?.MarginMedian ?? double.NaN, "0.00")} | {(any.GameType == 3 ? "" : Pct(Map("good", s)?.AutoFinishShare ?? double.NaN))} | {F(Map("casual", s)?.LeftMean ?? double.NaN, "0.0")} |");
        }
        md.AppendLine();
    }

    /// <summary>The order size (MaxFoodCount) of each map stage in the content folder.</summary>
    private Dictionary<int, int> StageRows()
        => StageTable.Read(Path.Combine(dataFolder, "tables", "StageData.json")).OfType<System.Text.Json.Nodes.JsonObject>()
            .Where(r => (int)r["Stage"]! > 0).ToDictionary(r => (int)r["Stage"]!, r => (int)r["MaxFoodCount"]!);
}
