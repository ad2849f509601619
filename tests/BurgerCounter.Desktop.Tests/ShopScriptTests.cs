/*
 * Buys in the shop with a script, then starts the program again on the same data folder and
 * compares the saved tables. Run writes the script to a file, plays it and returns the state from
 * the last JSON line, so each script given to it must end with a step that reports state. The
 * second run has meaning only after the first, as the data folder is all they share.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The shop script through the program, headless, on a fresh data folder, and what a second start finds.</summary>
public class ShopScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-shop-" + Guid.NewGuid().ToString("N"));

    public ShopScriptTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    private JsonObject Run(string script)
    {
        // The unique name keeps the two scripts of one test apart in the same folder.
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--language", "EN", "--data-dir", Data, "--script", file }, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var last = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{'));
        return (JsonObject)JsonNode.Parse(last)!["state"]!;
    }

    [Fact]
    public void Store_and_gold_purchases_are_credited_once_settled_and_still_there_after_a_restart()
    {
        var before = Run(ProgramRun.Script("first-run.txt") + ProgramRun.Script("shop.txt"));
        // The 1000 is the gold that first-run.txt leaves, as RestartTests also checks; with 5000
        // credited and 1500 spent, 4500 remain.
        Assert.Equal(1000 + 5000 - 1500, (int)before["GoodsInfo"]!["Gold"]!);
        Assert.Equal(160, (int)before["GoodsInfo"]!["CashDia"]!);
        Assert.Equal(4, (int)before["ItemInfo"]!["itemCounts"]!["D1"]!);
        var purchases = before["ShopInfos"]!["ShopInfos"]!.AsArray().ToDictionary(s => (int)s!["UID"]!, s => (long)s!["buyCount"]!);
        // ToDictionary throws on a repeated UID, so this also shows one record per product.
        Assert.Equal(new Dictionary<int, long> { [11] = 1, [1] = 1, [31] = 1 }, purchases);
        // Three products were bought, but only the two store purchases are expected in this log.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(Data, "analytics.jsonl")).Count(l => l.Contains("\"purchase_shop\"")));
        // Both store purchases were settled with their saves, so the backup holds nothing to restore.
        Assert.Equal("{\"saveInfo\":[]}", File.ReadAllText(Path.Combine(Data, "morvo", "BackupPurchase.json")));

        var after = Run("waitfor Main/Canvas/TopUI 20\nstate\n");
        foreach (var table in new[] { "GoodsInfo", "ItemInfo", "ShopInfos" })
            Assert.Equal(before[table]!.ToJsonString(), after[table]!.ToJsonString());
    }
}
