using System.Diagnostics;
using System.Globalization;

namespace BurgerCounter.FaultRun;

/// <summary>The game's starts on one data folder: each is a player process whose lines feed the ledger, name the
/// account, carry the clock from one start to the next and say what the player was told.</summary>
public sealed class GameRuns(string dir, Ledger ledger, string? account = null, double clockMinutes = 0)
{
    private readonly object gate = new();

    /// <summary>The account the device plays: the first one a start signed into.</summary>
    public string? Account { get; private set; } = account;

    /// <summary>How far the players moved the clock (minutes), so that a later start never goes back in time.</summary>
    public double ClockMinutes { get; private set; } = clockMinutes;

    public string Folder => dir;

    /// <param name="buy">The player's first lobby action buys a diamond pack on the store sheet (a warm-up that must leave purchase files).</param>
    public Life Start(bool login, int seed, int plays, bool fullDisk = false, bool buy = false)
    {
        ledger.NewPlayer();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--child", dir, login ? "login" : "direct", seed.ToString(CultureInfo.InvariantCulture), ClockMinutes.ToString(CultureInfo.InvariantCulture), plays.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (fullDisk) psi.ArgumentList.Add("full-disk");
        if (buy) psi.ArgumentList.Add("buy");
        var life = new Life(Process.Start(psi)!);
        life.Process.OutputDataReceived += (_, e) => { if (e.Data != null) Take(life, e.Data); };
        life.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (life.Errors) life.Errors.Add(e.Data); };
        life.Process.BeginOutputReadLine();
        life.Process.BeginErrorReadLine();
        return life;
    }

    private void Take(Life life, string line)
    {
        lock (gate)
        {
            if (ledger.Take(line))
            {
                if (line.StartsWith(Ledger.ConfirmedPrefix, StringComparison.Ordinal)) life.FirstConfirmed.Set();
                return;
            }
            if (line.StartsWith(Child.AccountPrefix, StringComparison.Ordinal))
            {
                var account = line[Child.AccountPrefix.Length..];
                if (Account == null) Account = account;
                else if (account != Account) lock (life.Problems) life.Problems.Add($"signed into another account {account} (the device's is {Account})");
            }
            else if (line.StartsWith(Child.ClockPrefix, StringComparison.Ordinal)) ClockMinutes = double.Parse(line[Child.ClockPrefix.Length..], CultureInfo.InvariantCulture);
            else if (line.StartsWith(Child.ToldPrefix, StringComparison.Ordinal)) lock (life.Told) life.Told.Add(line[Child.ToldPrefix.Length..]);
            else if (line.StartsWith(Child.StuckPrefix, StringComparison.Ordinal)) life.Stuck = line[Child.StuckPrefix.Length..];
            else if (line == Child.Played) Interlocked.Increment(ref life.played);
        }
    }
}

/// <summary>One start of the game: its process and what it printed.</summary>
public sealed class Life(Process process) : IDisposable
{
    internal int played;

    public Process Process { get; } = process;
    public List<string> Errors { get; } = [];
    public List<string> Told { get; } = [];
    public List<string> Problems { get; } = [];
    public string? Stuck { get; set; }
    public int Played => Volatile.Read(ref played);
    public int ExitCode => Process.ExitCode;

    /// <summary>Set once the service has confirmed a save of this start.</summary>
    public ManualResetEventSlim FirstConfirmed { get; } = new();

    /// <summary>Waits for this start's first confirmed save; false when the process ended first or the limit passed.</summary>
    public bool WaitForFirstConfirmed(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        // Checked in short steps so that a process that dies before its first save ends the wait at once.
        while (!FirstConfirmed.Wait(TimeSpan.FromMilliseconds(100)))
            if (Process.HasExited || DateTime.UtcNow >= deadline) return FirstConfirmed.IsSet;
        return true;
    }

    /// <summary>Waits for the process to end; true when it did within the time.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!Process.WaitForExit(limit)) return false;
        // Lines written before it ended still arrive.
        Process.WaitForExit();
        return true;
    }

    /// <summary>SIGKILL: no handler, no flush, no quit save; then every line it wrote is read.</summary>
    public void Kill()
    {
        try { Process.Kill(); }
        catch (InvalidOperationException) { }
        Process.WaitForExit();
    }

    public void Dispose()
    {
        FirstConfirmed.Dispose();
        Process.Dispose();
    }
}
