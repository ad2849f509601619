using System.Globalization;

namespace BurgerCounter.FaultRun;

/// <summary>
/// The fault-injection run. Kills (the default): starts the game on one data folder, through the real start and
/// login (odd kills) or the direct-play shortcut (even kills), kills it with SIGKILL at a random moment after its
/// first confirmed save (a slow start on a busy machine must not leave every kill before any save), checks the
/// folder (database integrity, every file parses, the account and the device's guest id, one row per record,
/// every saved value and settled receipt the service confirmed) and starts it again. Damage (--damage): after a
/// warm-up, each data-folder file in turn is deleted, emptied, cut, filled with garbage, given another type's
/// content or replaced by a folder, and the game is started on it: the account and its progress must still be
/// there, and what the player was told is shown in a table. Exit code 0 only when nothing was lost, nothing got
/// stuck and the service confirmed at least one save.
/// </summary>
public static class Program
{
    private const string Usage = "usage: BurgerCounter.FaultRun [--kills 200] [--flow both|login|direct] [--data-dir DIR] [--seed N] [--min-delay 0.2] [--max-delay 6]\n" +
                                 "       BurgerCounter.FaultRun --damage [--files NAME,...] [--kinds deleted,empty,cut,garbage,wrong-type,directory] [--data-dir DIR] [--seed N]\n" +
                                 "       BurgerCounter.FaultRun --full-disk [--cycles 5] [--data-dir DIR] [--seed N]";

    public static int Main(string[] args)
    {
        if (args is ["--child", var childDir, var flow, var childSeed, var clock, var plays, .. var rest])
            return Child.Run(childDir, flow == "login", int.Parse(childSeed, CultureInfo.InvariantCulture),
                double.Parse(clock, CultureInfo.InvariantCulture), int.Parse(plays, CultureInfo.InvariantCulture), rest.Contains("full-disk"), rest.Contains("buy"));
        int kills = 200;
        int? seed = null;
        double minDelay = 0.2, maxDelay = 6;
        string? dataDir = null, flows = "both";
        bool damage = false, fullDisk = false;
        int cycles = 5;
        List<string>? files = null;
        var kinds = Damage.Kinds.ToList();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--kills": kills = Positive(Value(), "--kills"); break;
                    case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--data-dir": dataDir = Value(); break;
                    case "--min-delay": minDelay = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--max-delay": maxDelay = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--flow":
                        flows = Value();
                        if (flows is not ("both" or "login" or "direct")) throw new ArgumentException("--flow is both, login or direct");
                        break;
                    case "--damage": damage = true; break;
                    case "--full-disk": fullDisk = true; break;
                    case "--cycles": cycles = Positive(Value(), "--cycles"); break;
                    case "--files": files = [.. Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]; break;
                    case "--kinds":
                        kinds = [.. Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(k => k.Replace('-', ' '))];
                        if (kinds.FirstOrDefault(k => !Damage.Kinds.Contains(k)) is { } bad) throw new ArgumentException($"unknown damage '{bad}'");
                        break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            if (minDelay < 0 || maxDelay < minDelay) throw new ArgumentException("the delays need 0 <= --min-delay <= --max-delay");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("error: " + e.Message + "\n" + Usage);
            return 2;
        }

        var dir = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "bc-faultrun-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(dir);
        var random = seed is int s ? new Random(s) : new Random();
        if (fullDisk) return FullDiskRun.Run(dir, cycles, random);
        return damage ? DamageRun.Run(dir, files, kinds, random) : KillRun(dir, kills, flows!, minDelay, maxDelay, random);
    }

    /// <summary>How long a start may take to have its first save confirmed before it is killed anyway.</summary>
    private static readonly TimeSpan FirstSaveLimit = TimeSpan.FromMinutes(2);

    private static int KillRun(string dir, int kills, string flows, double minDelay, double maxDelay, Random random)
    {
        Console.WriteLine($"fault run: {kills} kills on {dir}, {minDelay.ToString(CultureInfo.InvariantCulture)} to {maxDelay.ToString(CultureInfo.InvariantCulture)} s after each start's first confirmed save, flow {flows}");
        var ledger = new Ledger();
        var game = new GameRuns(dir, ledger);
        int survived = 0, lost = 0, stuck = 0;
        for (int k = 1; k <= kills; k++)
        {
            var login = flows == "login" || (flows == "both" && k % 2 == 1);
            var delay = minDelay + random.NextDouble() * (maxDelay - minDelay);
            var life = game.Start(login, random.Next(), plays: 0);
            var saved = life.WaitForFirstConfirmed(FirstSaveLimit);
            var ended = life.WaitForExit(saved ? TimeSpan.FromSeconds(delay) : TimeSpan.Zero);
            if (!ended) life.Kill();
            var problems = new List<string>(life.Problems);
            if (!saved && !ended) problems.Add($"no save was confirmed within {FirstSaveLimit.TotalSeconds:0} s of the start");
            if (ended && life.Stuck is null) problems.Add($"the game ended by itself (exit {life.ExitCode}): {string.Join(" | ", life.Errors.Take(3))}");
            problems.AddRange(Checks.Run(dir, game.Account, ledger));
            if (life.Stuck != null) stuck++;
            else if (problems.Count == 0) survived++;
            if (problems.Count > 0) lost++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill {k} ({(login ? "login" : "direct")}): {delay:0.00} s after its first confirmed save, {ledger.ConfirmedWrites} saves confirmed{(life.Stuck is { } st ? ", STUCK: " + st : "")}{(problems.Count == 0 ? ", survived" : ", LOST: " + string.Join("; ", problems))}"));
        }
        Console.WriteLine(Summary(ledger));
        if (ledger.ConfirmedWrites == 0) Console.WriteLine("nothing was confirmed: the run proves nothing");
        Console.WriteLine($"tried {kills} survived {survived} lost {lost} stuck {stuck}");
        return lost == 0 && stuck == 0 && ledger.ConfirmedWrites > 0 ? 0 : 1;
    }

    /// <summary>What the service confirmed over the run, by record kind, and the player's figures at the end.</summary>
    public static string Summary(Ledger ledger)
    {
        var kinds = ledger.ConfirmedKinds;
        var progress = Progress.FromRows(Obj("GoodsInfo"), Obj("StageData"), Obj("CollectionType"));
        return $"confirmed {ledger.ConfirmedWrites} saves; by record: {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}; last confirmed {progress}";

        System.Text.Json.Nodes.JsonObject Obj(string table)
        {
            var o = new System.Text.Json.Nodes.JsonObject();
            foreach (var column in new[] { "Gold", "starCounts", "collectionTypes" })
                if (ledger.ConfirmedValue(table, column) is { } v) o[column] = v.DeepClone();
            return o;
        }
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "+5" and " 5" are refused, as are zero and
    /// numbers too large for an int.
    /// </summary>
    private static int Positive(string text, string name) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} takes a positive whole number");
}
