using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>The server program as an operator runs it: its own process, as built.</summary>
public sealed class ServerProgramTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Its_log_lines_are_JSON_with_plain_UTC_timestamps()
    {
        using var server = ServerProgram.Serve(ServerProgram.Settings(_f));
        server.WaitReady();
        var lines = server.Output.Where(l => l.StartsWith('{')).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", l["Timestamp"]!.GetValue<string>()));
    }
}
