using System.Diagnostics;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.FaultRun;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The fault run: short kill and damaged-file runs of the real tool, and its checks against a folder
/// whose confirmed progress was taken away behind its back.</summary>
public class FaultRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-faults-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static (int Code, string[] Lines, string Errors) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BurgerCounter.FaultRun.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var run = Process.Start(psi)!;
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(8)), "the fault run did not finish");
        return (run.ExitCode, stdout.Trim().Split('\n').Select(l => l.Trim()).ToArray(), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void Ten_kills_through_the_real_start_and_the_shortcut_lose_nothing_the_service_confirmed()
    {
        var (code, lines, errors) = Run("--kills", "10", "--seed", "18", "--data-dir", dir);
        Assert.True(code == 0, string.Join("\n", lines) + errors);
        Assert.Equal("tried 10 survived 10 lost 0 stuck 0", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("kill 1 (login)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("kill 2 (direct)", StringComparison.Ordinal));
        // The run got somewhere: saves of several kinds of record were confirmed and checked.
        var summary = Assert.Single(lines, l => l.StartsWith("confirmed ", StringComparison.Ordinal));
        foreach (var kind in new[] { "GoodsInfo", "StageData", "CollectionType", "TicketInfo", "AttendInfo" }) Assert.Contains(kind + " ", summary);
    }

    [Fact]
    public void A_damaged_sign_in_file_keeps_the_account_and_its_progress_and_the_player_is_told()
    {
        var (code, lines, errors) = Run("--damage", "--seed", "5", "--data-dir", dir, "--files", "credentials.json", "--kinds", "deleted,garbage,directory");
        Assert.True(code == 0, string.Join("\n", lines) + errors);
        Assert.Contains("| credentials.json | kept, told | kept, told | kept, told |", lines);
        // Its copy is set aside and written again; the account never needed it, so nothing is said.
        Assert.Contains("| backups/credentials.json | kept | kept | kept |", lines);
        Assert.Equal("damaged 6 kept 6 lost 0 stuck 0", lines[^1]);
    }

    [Fact]
    public void The_checks_find_a_confirmed_value_that_went_back_a_second_row_of_a_record_and_a_guest_id_that_signs_in_elsewhere()
    {
        Directory.CreateDirectory(dir);
        var options = new ServiceOptions { DatabasePath = Path.Combine(dir, Checks.DatabaseFile), DataFolder = Path.Combine(AppContext.BaseDirectory, "data") };
        var guests = new MemoryGuestIdStore();
        using var service = BackendService.Open(options);
        using var client = new BackendClient(new InProcessTransport(service.Handle), guests);
        var inDate = client.GuestSignIn().Body!["inDate"]!.GetValue<string>();
        var row = client.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 500 })]).Body!["results"]![0]!["inDate"]!.GetValue<string>();
        void Credentials(string? id) => File.WriteAllText(Path.Combine(dir, "credentials.json"), new JsonObject { ["guestId"] = new JsonObject { ["s"] = id } }.ToJsonString());
        Credentials(guests.Load());
        var ledger = new Ledger();
        ledger.NewPlayer();
        Assert.True(ledger.Take("sent 1 " + Gold(500)));
        Assert.True(ledger.Take("confirmed 1"));
        Assert.Empty(Checks.Run(dir, inDate, ledger));
        // A line the kill cut short is not a write: the child died before it sent it.
        Assert.False(ledger.Take("sent 9 " + Gold(900)[..20]));

        // A save sent after the confirmed one and not answered before the game died may be what is stored.
        Assert.True(ledger.Take("sent 2 " + Gold(650)));
        client.TransactionWrite([WriteItem.Update("GoodsInfo", row, inDate, new JsonObject { ["Gold"] = 650 })]);
        Assert.Empty(Checks.Run(dir, inDate, ledger));

        // Gold that went back to a value never sent, a second row of the record, another account's guest id.
        client.TransactionWrite([WriteItem.Update("GoodsInfo", row, inDate, new JsonObject { ["Gold"] = 100 })]);
        client.InsertRow("GoodsInfo", new JsonObject { ["Gold"] = 100 });
        Credentials("not-this-accounts-id");
        var problems = Checks.Run(dir, inDate, ledger);
        Assert.Contains("GoodsInfo: 2 rows of one record", problems);
        Assert.Contains("GoodsInfo.Gold: confirmed 500, stored 100", problems);
        Assert.Contains("sign-in: the device's guest id does not sign into the account", problems);
        Assert.Equal(1, ledger.ConfirmedWrites);
    }

    private static string Gold(long gold) => new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["table"] = "GoodsInfo", ["columns"] = new JsonObject { ["Gold"] = gold } }),
        ["settle"] = new JsonArray(),
    }.ToJsonString();
}
