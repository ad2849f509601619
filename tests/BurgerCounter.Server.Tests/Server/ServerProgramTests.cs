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

    [Fact]
    public void As_built_it_refuses_look_alike_nicknames()
    {
        using var server = ServerProgram.Serve(ServerProgram.Settings(_f));
        server.WaitReady();
        BackendReply Name(string nickname)
        {
            using var client = new BackendClient(new HttpTransport(server.Url!), new MemoryGuestIdStore());
            Ok(client.GuestSignIn());
            return client.CreateNickname(nickname);
        }
        Ok(Name("PieceaQ"));
        foreach (var lookAlike in new[] { "PieceaＱ", "Piecea\U0001D5B0", "Pi\u0435ceaQ", "PieceaQ\uFE0F", "pieceaq" })
            Refused(Name(lookAlike), "409", "DuplicatedNickname");
        Ok(Name("PieceaR"));
    }

    [Fact]
    public void Without_Unicode_normalisation_it_does_not_start()
    {
        var settings = ServerProgram.Settings(_f);
        settings["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        var (code, output) = ServerProgram.Run(settings, "--urls", "http://127.0.0.1:0");
        Assert.Equal(2, code);
        Assert.Contains("ICU", output);
    }
}
