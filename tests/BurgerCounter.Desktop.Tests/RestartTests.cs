using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

public class RestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-restart-" + Guid.NewGuid().ToString("N"));

    public RestartTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private JsonObject RunForState(string script)
    {
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--script", file }, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var last = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{'));
        return (JsonObject)JsonNode.Parse(last)!["state"]!;
    }

    [Fact]
    public void What_a_play_won_is_there_after_the_program_starts_again()
    {
        var script = File.ReadAllText(Path.Combine(ProgramRun.RepoRoot, "docs", "scripts", "play-stage-one.txt"));
        var before = RunForState(script);
        var after = RunForState("wait 4\nstate\n");
        Assert.Equal(before["inDate"]!.ToString(), after["inDate"]!.ToString());
        foreach (var table in new[] { "GoodsInfo", "StageData", "StatInfo", "ItemInfo" })
            Assert.Equal(before[table]!.ToJsonString(), after[table]!.ToJsonString());
        Assert.Equal(before["TicketInfo"]!["ticketCount"]!.ToString(), after["TicketInfo"]!["ticketCount"]!.ToString());
        Assert.Equal("1", after["StageData"]!["starCounts"]!["D1"]!.ToString());
        Assert.True((int)after["GoodsInfo"]!["Gold"]! > 0);
    }
}
