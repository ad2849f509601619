/*
 * Runs the balance tool: Main takes the command from the first argument, has Options.Parse read
 * the rest, and hands over to one method or class per command. The stage and campaign commands
 * build work items, run them through a WorkerPool and print a summary of each reply, while report
 * measures, optionally saves, and then writes its file. Saved measurements are written and read
 * with the same WorkerPool.Json settings, so compare can load what report --save wrote. Exit code
 * 0 means done and 2 means a bad argument; tune returns its own code.
 */
using System.Globalization;
using System.Text.Json;
using BurgerCounter.Balance;

/// <summary>The balance tool's command line.</summary>
internal static class Cli
{
    /// <summary>
    /// The default paths named here are set in Options.Parse, so a change to one needs the same
    /// change in the other.
    /// </summary>
    private const string Usage = """
        Burger Counter balance tool: plays the real game headless with player models.

          report    [options]   campaigns and plays of every stage for every model; writes docs/balance.md and its charts
          stage N   [options]   plays one stage (a map number, a special stage such as A3, or -100/-200) and prints the figures
          campaign  [options]   one campaign per model, stage by stage
          tune      [options]   sets the map stages' goals to the target curve (writes data/tables/StageData.json)
          compare BEFORE.json AFTER.json   the casual and good models' tables side by side

        Options:
          --data DIR        content folder (default: the repository's data/)
          --out FILE        report file (default: docs/balance.md)
          --save FILE       also save the measurement as JSON
          --models a,b      player models (expert, good, casual, slow, novice, steady0.6 ... steady1.0; default all)
          --levels-from M   every model plays the stages at model M's campaign levels (default: its own)
          --seeds N         plays per stage and model (default 30)
          --campaigns N     campaigns per model (default 4)
          --stages a-b      map stages to play (default all)
          --jobs N          worker processes (default a quarter of the cores, at most 4)
          --open            keep goals out of reach (the results of any goal can be read off)
          --seed N          first seed (stage and campaign commands)
          --smoke           a tiny run: two models, a few stages and seeds
        """;

    public static int Main(string[] args)
    {
        // Handled before any parsing, so the help also prints where no data folder can be found.
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        try
        {
            // Skips the command and its positional arguments, which Parse would reject as unknown
            // options: "stage 12 --seeds 5" leaves "--seeds 5". Skip past the end yields an empty
            // array, so a bare "stage" gets through to its own error below. Parse runs for every
            // command, so even compare needs a data folder with tables.
            var o = Options.Parse(args.Skip(args[0] switch { "stage" => 2, "compare" => 3, _ => 1 }).ToArray());
            switch (args[0])
            {
                // Takes only the data folder from the options; this command is not listed in the
                // usage text.
                case "worker":
                    WorkerPool.WorkerMain(o.Run.DataFolder);
                    return 0;
                case "report":
                    return ReportCommand(o, args);
                case "stage":
                    return StageCommand(o, args.Length > 1 ? args[1] : throw new ArgumentException("stage needs a stage"));
                case "campaign":
                    return CampaignCommand(o);
                case "tune":
                    // The path follows --data, so tuning a copy of the content folder leaves the
                    // repository's table alone.
                    return Tuner.Tune(o.Run, Path.Combine(o.Run.DataFolder, "tables", "StageData.json"));
                case "compare":
                    if (args.Length < 3) throw new ArgumentException("compare needs two saved measurements");
                    Console.WriteLine(Compare.Table(Load(args[1]), Load(args[2])));
                    return 0;
                default:
                    throw new ArgumentException($"unknown command '{args[0]}'");
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("balance: " + e.Message);
            Console.Error.WriteLine("run with --help for the commands and options");
            return 2;
        }
    }

    /// <summary>
    /// Deserialize returns null for a file holding just the JSON word null; this becomes an
    /// ArgumentException, so Main reports it like a bad argument.
    /// </summary>
    private static Measurement Load(string file) => JsonSerializer.Deserialize<Measurement>(File.ReadAllText(file), WorkerPool.Json)
        ?? throw new ArgumentException($"{file} holds no measurement");

    /// <summary>
    /// The measurement is saved before the report is built, so a long run's figures are kept even
    /// if writing the report fails.
    /// </summary>
    private static int ReportCommand(Options o, string[] args)
    {
        var m = Measurement.Run(o.Run);
        if (o.Save != null) File.WriteAllText(o.Save, JsonSerializer.Serialize(m, WorkerPool.Json));
        var command = "dotnet run -c Release --project tools/BurgerCounter.Balance -- " + string.Join(" ", args.Where(a => !a.Contains('/')));
        var report = new Report(m, command, o.Run.DataFolder);
        report.Write(o.Out);
        Console.WriteLine($"wrote {o.Out}; flags: {string.Join("; ", report.Flags().DefaultIfEmpty("none"))}");
        return 0;
    }

    private static int StageCommand(Options o, string stage)
    {
        // A table from --levels replaces this one whole and is not merged with it. Key 10 is
        // absent here, so its lookup below gives 0.
        var levels = o.Levels ?? new Dictionary<int, int> { [1] = 1, [2] = 1, [3] = 1, [4] = 1, [5] = 1, [6] = 1, [7] = 1, [8] = 1, [9] = 1 };
        // One work item per model, holding all its plays, so each reply can be summed up as one
        // printed line. Seeds run on from the first: --seed 5 --seeds 3 plays seeds 5, 6 and 7.
        // StageSeeds sets the count for special and time-attack stages here too.
        var items = o.Run.Models.Select(model => new WorkItem
        {
            Plays = Enumerable.Range(o.Seed, o.Run.StageSeeds).Select(seed => new PlayJob { Stage = stage, Model = model, Seed = seed, Levels = levels, Open = o.Run.Open }).ToList(),
        }).ToList();
        var replies = new WorkerPool(o.Run.DataFolder, o.Run.Workers).Run(items, "plays");
        foreach (var r in replies)
        {
            var plays = r.Plays!;
            var s = StageSummary.Of(plays);
            // For open plays the level under key 10 is passed as the bonus seconds. In the timed
            // types 1 and 2 it moves the cut-off: with a Value0 of 60 and level 5, events before
            // second 65 count towards the goal.
            Console.WriteLine($"{s.Model,-7} stage {stage} {Report.TypeName(s.GameType)} {s.Value0}/{s.Value1}: wins {s.WinRate:P0}, stars {s.Stars:0.0}, margin {s.MarginLow:0.00}/{s.MarginMedian:0.00}/{s.MarginHigh:0.00}, " +
                $"1.5x {s.AutoFinishShare:P0}, departures {s.LeftMean:0.0}, gold {s.GoldMean:0}, served {plays.Average(p => p.FirstServed):0.0}, fevers {s.FeversMean:0.0}" +
                (o.Run.Open ? $"; the goal's win rate read off these open plays: {OpenPlays.WinRate(plays, s.GameType, s.Value0, s.Value1, levels.GetValueOrDefault(10)):P0}" : ""));
        }
        return 0;
    }

    private static int CampaignCommand(Options o)
    {
        // Every model starts from the same seed and plays one campaign; CampaignSeeds is not used
        // here.
        var items = o.Run.Models.Select(model => new WorkItem { CampaignModel = model, CampaignSeed = o.Seed }).ToList();
        foreach (var r in new WorkerPool(o.Run.DataFolder, o.Run.Workers).Run(items, "campaigns"))
        {
            var c = r.Campaign!;
            // StuckAt is shown only when above 0, so 0 stands for a campaign that did not get
            // stuck.
            Console.WriteLine($"{c.Model}: {c.Plays} plays{(c.StuckAt > 0 ? $", stuck at stage {c.StuckAt}" : "")}");
            // The header's spacing matches the column widths in the row format below; change them
            // together.
            Console.WriteLine("  stage type        tries margin left replays stars   earned    spent  levels");
            // Levels are printed for keys 1 to 10 with 0 for a missing one, such as
            // 3/2/0/0/0/0/0/0/0/0. This is the form --levels reads, so a row can be pasted into a
            // stage command to replay that stage at those levels.
            foreach (var s in c.Stages)
                Console.WriteLine($"  {s.Stage,5} {Report.TypeName(s.GameType),-10} {s.Tries,5} {s.FirstMargin,6:0.00} {s.FirstLeft,4} {s.Replays,7} {s.Stars,5} {s.Earned,8:#,##0} {s.SpentOnStats,8:#,##0}  {string.Join("/", Enumerable.Range(1, 10).Select(t => s.Levels.GetValueOrDefault(t)))}");
        }
        return 0;
    }
}
