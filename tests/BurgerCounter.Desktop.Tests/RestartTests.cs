using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The program as a player meets it: a first start on a fresh data folder, a play, and a second start.</summary>
public class RestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-restart-" + Guid.NewGuid().ToString("N"));

    public RestartTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private static string Script(string name) => File.ReadAllText(Path.Combine(ProgramRun.RepoRoot, "docs", "scripts", name));

    private (JsonObject state, string log) Run(string script)
    {
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--language", "EN", "--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--script", file }, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var last = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{'));
        // The log goes to standard error.
        return ((JsonObject)JsonNode.Parse(last)!["state"]!, stderr);
    }

    [Fact]
    public void First_run_with_terms_guest_and_nickname_then_a_won_stage_is_there_after_the_program_starts_again()
    {
        var (before, first) = Run(Script("first-run.txt") + Script("play-stage-one.txt"));
        Assert.Contains("PopupBox.Show : PopupBoxToS(Clone)", first);
        Assert.Contains("btAuthGuest", first);
        Assert.Equal("ChefBun", before["nickname"]!.ToString());

        var (after, second) = Run("waitfor Main/Canvas/TopUI 20\nstate\n");
        foreach (var skipped in new[] { "PopupBoxToS", "btAuthGuest", "PopupBoxNickNameChange" }) Assert.DoesNotContain(skipped, second);
        Assert.Equal("Main", after["scene"]!.ToString());
        Assert.Equal("ChefBun", after["nickname"]!.ToString());
        Assert.Equal(before["inDate"]!.ToString(), after["inDate"]!.ToString());
        foreach (var table in new[] { "GoodsInfo", "StageData", "StatInfo", "ItemInfo" })
            Assert.Equal(before[table]!.ToJsonString(), after[table]!.ToJsonString());
        Assert.Equal(before["TicketInfo"]!["ticketCount"]!.ToString(), after["TicketInfo"]!["ticketCount"]!.ToString());
        Assert.Equal("1", after["StageData"]!["starCounts"]!["D1"]!.ToString());
        Assert.True((int)after["GoodsInfo"]!["Gold"]! > 0);
    }
}
