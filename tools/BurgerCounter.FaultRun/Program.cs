/*
 * Drives repeated kills of the game on one data folder and counts how many the folder survives.
 * The same program plays both roles: with "--child" it becomes the game process, otherwise it
 * parses the options and loops over Run.KillOnce. Each round starts a child, collects the account
 * and progress it prints, kills it after a random delay and hands the folder to Checks.Run. The
 * confirmed progress carries over from round to round, so a later kill must also preserve what
 * earlier rounds confirmed.
 */
using System.Diagnostics;
using System.Globalization;

namespace BurgerCounter.FaultRun;

/// <summary>
/// The fault-injection run: starts the game on one data folder, kills it with SIGKILL at a random moment,
/// checks the folder (database integrity, every file parses, confirmed progress still there) and starts it
/// again, as many times as asked. Prints one line per kill and "tried N survived S lost L"; exit code 0
/// when nothing was lost.
/// </summary>
public static class Program
{
    private const string Usage = "usage: BurgerCounter.FaultRun [--kills 200] [--data-dir DIR] [--seed N] [--min-delay 0.2] [--max-delay 4]";

    public static int Main(string[] args)
    {
        if (args is ["--child", var childDir]) return Child.Run(childDir);
        int kills = 200;
        int? seed = null;
        double minDelay = 0.2, maxDelay = 4;
        string? dataDir = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop index onto the value, so the loop's own step then passes it: for
                // "--kills 50" at index 0, i becomes 1 here and 2 at the next round.
                string Value() => i + 1 < args.Length && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--kills": kills = Positive(Value(), "--kills"); break;
                    case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--data-dir": dataDir = Value(); break;
                    case "--min-delay": minDelay = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--max-delay": maxDelay = double.Parse(Value(), CultureInfo.InvariantCulture); break;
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

        // Without --data-dir each run gets a fresh folder. A given folder keeps its content, but
        // confirmed progress still starts from nothing.
        var dir = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "bc-faultrun-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(dir);
        // A seed repeats the sequence of delays, not the exact point the game has reached when the
        // kill lands.
        var random = seed is int s ? new Random(s) : new Random();
        Console.WriteLine($"fault run: {kills} kills on {dir}, {minDelay.ToString(CultureInfo.InvariantCulture)} to {maxDelay.ToString(CultureInfo.InvariantCulture)} s after each start");
        var run = new Run(dir);
        int survived = 0, lost = 0;
        for (int k = 1; k <= kills; k++)
        {
            // NextDouble lies in [0, 1), so with the default limits a draw of 0.5 gives 0.2 + 0.5
            // * 3.8 = 2.1 seconds.
            var delay = minDelay + random.NextDouble() * (maxDelay - minDelay);
            var problems = run.KillOnce(TimeSpan.FromSeconds(delay));
            if (problems.Count == 0) survived++;
            else lost++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill {k}: after {delay:0.00} s, {run.Confirmed} confirmed{(problems.Count == 0 ? ", survived" : ", LOST: " + string.Join("; ", problems))}"));
        }
        Console.WriteLine($"tried {kills} survived {survived} lost {lost}");
        return lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "+5" and " 5" are refused, as are zero and
    /// numbers too large for an int.
    /// </summary>
    private static int Positive(string text, string name) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} takes a positive whole number");

    /// <summary>The kills on one folder, with the progress confirmed so far.</summary>
    private sealed class Run(string dir)
    {
        /// <summary>
        /// Guards the account and the confirmed progress, which output callbacks write on other
        /// threads while KillOnce reads them.
        /// </summary>
        private readonly object _lock = new();
        private string? _account;

        public Progress Confirmed { get; private set; } = Progress.None;

        public List<string> KillOnce(TimeSpan delay)
        {
            // Standard input is redirected but not written to: the child exits when it closes, so
            // it does not outlive a run that has died.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("--child");
            psi.ArgumentList.Add(dir);
            var errors = new List<string>();
            using var child = Process.Start(psi)!;
            child.OutputDataReceived += (_, e) => { if (e.Data != null) Take(e.Data); };
            child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
            child.BeginOutputReadLine();
            // Both streams are drained all the time, since a full pipe would block the child in
            // the middle of its play.
            child.BeginErrorReadLine();
            var problems = new List<string>();
            // The child plays without end, so leaving before the delay is up is itself a problem;
            // the folder is still checked afterwards.
            if (child.WaitForExit(delay))
            {
                lock (errors) problems.Add($"the game ended by itself (exit {child.ExitCode}): {string.Join(" | ", errors.Take(3))}");
            }
            else
            {
                child.Kill(); // SIGKILL: no handler, no flush, no quit save
                child.WaitForExit();
            }
            // Lines written before the kill still arrive: a confirmation printed is a confirmation.
            child.WaitForExit();
            lock (_lock) problems.AddRange(Checks.Run(dir, _account, Confirmed));
            return problems;
        }

        private void Take(string line)
        {
            lock (_lock)
            {
                // Other lines, such as "started", parse to null and are ignored. Confirmed moves
                // only to figures that cover it: after 500 3 40, a line with 300 3 40 changes
                // nothing, so a restarted game reporting less cannot lower the bar.
                if (line.StartsWith(Child.AccountPrefix, StringComparison.Ordinal)) _account = line[Child.AccountPrefix.Length..];
                else if (Progress.FromLine(line) is { } p && p.Covers(Confirmed)) Confirmed = p;
            }
        }
    }
}
