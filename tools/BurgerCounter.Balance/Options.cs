/*
 * Turns the command-line arguments after the command into one Options object that the commands
 * read. Parse first fills in defaults built on RepoRoot, then walks the arguments once from left
 * to right, so a later option overwrites what an earlier one set. Bad input ends in an
 * ArgumentException, whose message Cli.Main prints.
 */
using System.Globalization;

namespace BurgerCounter.Balance;

/// <summary>The parsed command-line options.</summary>
internal sealed class Options
{
    public RunOptions Run { get; } = new();
    public string Out { get; set; } = "";
    public string? Save { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>
    /// Stays null unless --levels is given; StageCommand then uses its own table.
    /// </summary>
    public Dictionary<int, int>? Levels { get; set; }

    /// <summary>The repository root above the program (where BurgerCounter.sln is), or the current folder.</summary>
    public static string RepoRoot()
    {
        // Climbs from the program's folder first and from the current folder only if that finds
        // nothing, so the tool works from any working directory inside or outside the repository.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        var root = RepoRoot();
        o.Run.DataFolder = Path.Combine(root, "data");
        o.Out = Path.Combine(root, "docs", "balance.md");
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option. When no value
            // follows, i has not moved and args[i] still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // Next has already moved i to the value here, so the option's name is at args[i - 1].
            int Int() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{args[i - 1]} needs a number");
            switch (args[i])
            {
                case "--data": o.Run.DataFolder = Path.GetFullPath(Next()); break;
                case "--out": o.Out = Path.GetFullPath(Next()); break;
                case "--save": o.Save = Path.GetFullPath(Next()); break;
                case "--models": o.Run.Models = Next().Split(',').Select(PlayerModel.Named).ToList(); break;
                // Time-attack plays get half the count but at least 3: 30 gives 15, while 4 gives
                // 3.
                case "--seeds": o.Run.StageSeeds = o.Run.SpecialSeeds = Int(); o.Run.TimeAttackSeeds = Math.Max(3, o.Run.StageSeeds / 2); break;
                case "--campaigns": o.Run.CampaignSeeds = Int(); break;
                case "--jobs": o.Run.Workers = Int(); break;
                case "--open": o.Run.Open = true; break;
                case "--levels-from": o.Run.LevelsFrom = PlayerModel.Named(Next()).Name; break;
                case "--seed": o.Seed = Int(); break;
                case "--levels":
                    // Levels are keyed by position from 1: "3/2/5" becomes 1→3, 2→2, 3→5.
                    o.Levels = Next().Split('/').Select((v, k) => (k + 1, int.Parse(v, CultureInfo.InvariantCulture))).ToDictionary(x => x.Item1, x => x.Item2);
                    break;
                case "--stages":
                    var range = Next().Split('-');
                    // A single number is a range of one: "4" gives only stage 4, "3-5" gives 3, 4
                    // and 5.
                    int lo = int.Parse(range[0], CultureInfo.InvariantCulture), hi = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : lo;
                    o.Run.Stages = Enumerable.Range(lo, hi - lo + 1).ToHashSet();
                    break;
                case "--smoke":
                    o.Run.Models = new List<PlayerModel> { PlayerModel.Good, PlayerModel.Casual };
                    o.Run.CampaignSeeds = 1;
                    o.Run.StageSeeds = o.Run.SpecialSeeds = 3;
                    o.Run.TimeAttackSeeds = 2;
                    o.Run.Stages = new HashSet<int> { 1, 2, 3 };
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Checked after the loop because --data may stand anywhere among the arguments.
        if (!Directory.Exists(Path.Combine(o.Run.DataFolder, "tables"))) throw new ArgumentException($"no tables under {o.Run.DataFolder}");
        return o;
    }
}
