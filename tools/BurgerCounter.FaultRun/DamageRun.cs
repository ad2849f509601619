namespace BurgerCounter.FaultRun;

/// <summary>
/// The damaged-file run: a warm-up plays through the real start twice and the shortcut once, so the folder holds
/// an account with progress, backups and every file the game keeps. Then for each file and each kind of damage
/// a copy of that folder is damaged and the game started on it through the real start until it has finished a
/// play: the account must be the same, every confirmed value still stored, and what the player was told is shown.
/// </summary>
public static class DamageRun
{
    private static readonly TimeSpan CaseLimit = TimeSpan.FromMinutes(4);

    public static int Run(string dir, List<string>? only, List<string> kinds, Random random)
    {
        var warm = Path.Combine(dir, "warm-up");
        if (Directory.Exists(warm)) Directory.Delete(warm, true);
        Directory.CreateDirectory(warm);
        var ledger = new Ledger();
        var game = new GameRuns(warm, ledger);
        var routine = new HashSet<string>(StringComparer.Ordinal);
        // The lobby's actions are random: more plays until a store purchase has left the purchase files, so that
        // every file the game keeps is in the table.
        var purchases = Path.Combine(warm, "morvo", "SettledPurchase.json");
        var lives = new List<(bool, int)> { (true, 2), (true, 1), (false, 1) };
        for (int i = 0; i < lives.Count; i++)
        {
            if (i == lives.Count - 1 && !File.Exists(purchases) && lives.Count < 10) lives.Insert(i, (true, 1));
            var (login, plays) = lives[i];
            using var life = game.Start(login, random.Next(), plays, buy: login && !File.Exists(purchases));
            if (!life.WaitForExit(CaseLimit) || life.ExitCode != 0 || life.Problems.Count > 0)
            {
                if (!life.Process.HasExited) life.Kill();
                Console.WriteLine($"the warm-up did not finish ({(login ? "login" : "direct")}, exit {(life.Process.HasExited ? life.ExitCode : -1)}): {life.Stuck ?? string.Join(" | ", life.Problems.Concat(life.Errors).Take(3))}");
                return 1;
            }
            lock (life.Told) routine.UnionWith(life.Told);
        }
        var warmProblems = Checks.Run(warm, game.Account, ledger);
        if (warmProblems.Count > 0 || ledger.ConfirmedWrites == 0)
        {
            Console.WriteLine("the warm-up left a folder that does not check: " + (warmProblems.Count > 0 ? string.Join("; ", warmProblems) : "nothing was confirmed"));
            return 1;
        }
        var files = Directory.EnumerateFiles(warm, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(warm, f))
            .Where(f => !Checks.IsAside(f) && (only is null || only.Any(o => f == o || Path.GetFileName(f) == o)))
            .Order(StringComparer.Ordinal).ToList();
        Console.WriteLine($"damaged files: {files.Count} files x {kinds.Count} kinds on a copy of {warm} (account {game.Account}; {Program.Summary(ledger)})");

        var rows = new List<(string File, List<string> Cells)>();
        var details = new List<string>();
        int kept = 0, lost = 0, stuck = 0;
        foreach (var file in files)
        {
            var cells = new List<string>();
            foreach (var kind in kinds)
            {
                var (cell, detail, outcome) = Case(dir, warm, file, kind, game, ledger, routine, random);
                cells.Add(cell);
                if (detail != null) details.Add($"{file} / {kind}: {detail}");
                if (outcome == 0) kept++;
                else if (outcome == 1) lost++;
                else stuck++;
                Console.WriteLine($"{file} / {kind}: {cell}{(detail != null ? " (" + detail + ")" : "")}");
            }
            rows.Add((file, cells));
        }
        Console.WriteLine();
        Console.WriteLine("| file | " + string.Join(" | ", kinds) + " |");
        Console.WriteLine("|---|" + string.Concat(kinds.Select(_ => "---|")));
        foreach (var (file, cells) in rows) Console.WriteLine($"| {file} | {string.Join(" | ", cells)} |");
        Console.WriteLine();
        foreach (var d in details) Console.WriteLine("- " + d);
        Console.WriteLine($"damaged {files.Count * kinds.Count} kept {kept} lost {lost} stuck {stuck}");
        return lost == 0 && stuck == 0 ? 0 : 1;
    }

    /// <summary>One file, one kind of damage: the cell for the table, what was told or went wrong, and 0 kept, 1 lost, 2 stuck.</summary>
    private static (string Cell, string? Detail, int Outcome) Case(string dir, string warm, string file, string kind, GameRuns warmGame, Ledger warmLedger,
        HashSet<string> routine, Random random)
    {
        var folder = Path.Combine(dir, "case");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Copy(warm, folder);
        var path = Path.Combine(folder, file);
        var damaged = Damage.Apply(path, kind, random);
        var ledger = warmLedger.Clone();
        var game = new GameRuns(folder, ledger, warmGame.Account, warmGame.ClockMinutes);
        // The player goes as far as the lobby and lets its saves settle, doing nothing that changes its progress.
        using var life = game.Start(login: true, random.Next(), plays: Child.StopAtLobby);
        var ended = life.WaitForExit(CaseLimit);
        if (!ended) life.Kill();
        var problems = new List<string>(life.Problems);
        problems.AddRange(Checks.Run(folder, warmGame.Account, ledger, damaged is null ? null : (file, damaged), strictFromLife: ledger.Life));
        string[] told;
        lock (life.Told) told = [.. life.Told.Where(t => !routine.Contains(t)).Distinct()];
        var toldText = told.Length == 0 ? null : "told: " + string.Join(" / ", told.Select(t => t.Length > 110 ? t[..107] + "..." : t));
        if (problems.Count > 0) return ("LOST", string.Join("; ", problems) + (toldText != null ? "; " + toldText : ""), 1);
        if (!ended || life.Stuck != null || life.ExitCode != 0)
            return ("STUCK", (life.Stuck ?? (ended ? $"exit {life.ExitCode}: {string.Join(" | ", life.Errors.Take(2))}" : $"the lobby did not open in {CaseLimit.TotalMinutes:0} min")) + (toldText != null ? "; " + toldText : ""), 2);
        return (told.Length > 0 ? "kept, told" : "kept", toldText, 0);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            File.Copy(f, target, overwrite: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(f));
        }
    }
}
