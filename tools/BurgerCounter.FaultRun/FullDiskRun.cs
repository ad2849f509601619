namespace BurgerCounter.FaultRun;

/// <summary>
/// The full-disk run. The disk fills as the service meets it (each write transaction fails with SQLite's
/// "database or disk is full", which the service answers 507 StorageFull; the game's own small files are written
/// as usual): once the player has finished a play, the disk is full for two more plays and the game is stopped
/// without a quit save; then there is room again and the game is started up to the lobby. Every save the full
/// disk refused, which the game said it keeps, must then be in the database, and the player must have been told.
/// </summary>
public static class FullDiskRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    public static int Run(string dir, int cycles, Random random)
    {
        var ledger = new Ledger();
        var game = new GameRuns(dir, ledger);
        var flag = Path.Combine(dir, Child.FullDiskFlag);
        File.Delete(flag);
        Console.WriteLine($"full disk: {cycles} cycles on {dir} (a full disk as the service meets it: SQLite's SQLITE_FULL on each write)");
        int kept = 0, lost = 0;
        for (int c = 1; c <= cycles; c++)
        {
            var problems = new List<string>();
            int refused;
            string[] told;
            using (var full = game.Start(login: true, random.Next(), plays: 3, fullDisk: true))
            {
                // The disk fills after the first play, so the sign-in and the loads have gone through.
                while (full.Played < 1 && !full.Process.WaitForExit(100)) { }
                File.WriteAllText(flag, "full");
                if (!full.WaitForExit(Limit)) full.Kill();
                else if (full.ExitCode != 0) problems.Add($"the game ended with exit {full.ExitCode}: {full.Stuck ?? string.Join(" | ", full.Errors.Take(2))}");
                refused = ledger.PromiseFailedSaves("StorageFull");
                lock (full.Told) told = [.. full.Told.Distinct()];
                problems.AddRange(full.Problems);
            }
            File.Delete(flag);
            if (refused > 0 && told.Length == 0) problems.Add("the full disk refused saves and the player was not told");
            using (var back = game.Start(login: true, random.Next(), plays: Child.StopAtLobby, fullDisk: true))
            {
                if (!back.WaitForExit(Limit))
                {
                    back.Kill();
                    problems.Add("with room again the lobby did not open: " + (back.Stuck ?? "no answer"));
                }
                problems.AddRange(back.Problems);
            }
            problems.AddRange(Checks.Run(dir, game.Account, ledger, strictFromLife: ledger.Life));
            if (problems.Count == 0) kept++;
            else lost++;
            Console.WriteLine($"cycle {c}: {refused} saves refused for a full disk; {(problems.Count == 0 ? "all in the database once there was room" : "LOST: " + string.Join("; ", problems))}" +
                              (told.Length > 0 ? "; told: " + string.Join(" / ", told.Select(t => t.Length > 100 ? t[..97] + "..." : t)) : ""));
        }
        Console.WriteLine(Program.Summary(ledger));
        Console.WriteLine($"full disk: cycles {cycles} kept {kept} lost {lost}");
        return lost == 0 && ledger.ConfirmedWrites > 0 ? 0 : 1;
    }
}
