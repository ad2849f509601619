using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>What the desktop program carries: its dependency file (BurgerCounter.deps.json) names every assembly the
/// build output and a publish of it hold. The game's service runs on SQLite alone.</summary>
public class ProgramContentsTests
{
    [Fact]
    public void The_program_carries_the_SQLite_storage_and_no_PostgreSQL_Redis_or_server_assembly()
    {
        var deps = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BurgerCounter.deps.json")))!;
        var target = deps["targets"]!.AsObject().Single().Value!.AsObject();
        var files = target.SelectMany(library => library.Value?["runtime"]?.AsObject().Select(asset => Path.GetFileName(asset.Key)) ?? []).ToList();
        Assert.Contains("BurgerCounter.Service.Sqlite.dll", files);
        Assert.Contains("Microsoft.Data.Sqlite.dll", files);
        Assert.Contains("BurgerCounter.WebConsole.dll", files);
        string[] banned = ["Npgsql", "StackExchange.Redis", "BurgerCounter.Server", "BurgerCounter.Service.Postgres"];
        Assert.DoesNotContain(files, f => banned.Any(b => f.StartsWith(b, StringComparison.OrdinalIgnoreCase)));
    }
}
