/*
 * Sends hand-made HTTP requests to a running server, so that bodies and headers can be ones the
 * normal client would not produce. Post returns the status with the parsed reply envelope, and the
 * tests compare both with what the server logged and stored. The maintenance test uses real
 * clients instead, and the key-name test calls the settings code without a server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>What a caller sends that the server must not believe or choke on: forwarded addresses, malformed
/// bodies, calls during maintenance, operator keys.</summary>
public sealed class RequestHardeningTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes raw bytes so that invalid UTF-8 can be sent unchanged. The envelope is null when the
    /// reply is empty or its JSON is not an object.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonObject? Envelope)> Post(Uri server, string path, byte[] body, string? bearer = null, string? forwardedFor = null)
    {
        using var http = new HttpClient { BaseAddress = server };
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (bearer is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (forwardedFor is not null) message.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text) as JsonObject);
    }

    private static Task<(HttpStatusCode Status, JsonObject? Envelope)> Post(Uri server, string path, string body, string? bearer = null, string? forwardedFor = null) =>
        Post(server, path, Encoding.UTF8.GetBytes(body), bearer, forwardedFor);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Forwarded_addresses_count_only_from_known_proxies(bool proxyKnown)
    {
        // A burst of five with a long period makes the bucket run dry within the eight calls
        // below.
        string[] settings = ["--RateLimit:PeriodSeconds=3600", "--RateLimit:AddressPerSecond=1", "--RateLimit:AddressBurst=5"];
        using var server = RunningServer.Start(_f, proxyKnown ? [.. settings, "--KnownProxies=127.0.0.1"] : settings);
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++) statuses.Add((await Post(server.Url, "v1/getUserInfo", "{}", forwardedFor: $"203.0.113.{i + 1}")).Status);
        // Refused for want of a session (401) unless the address's bucket is empty (429).
        Assert.Equal(proxyKnown ? 8 : 5, statuses.Count(s => s == HttpStatusCode.Unauthorized));
        // The logged address must agree with the one used for limiting: the forwarded one from a
        // known proxy, the connection's own otherwise.
        var logs = string.Join("\n", server.Logs.Lines.Where(l => l.Contains("getUserInfo 401", StringComparison.Ordinal)));
        if (proxyKnown) Assert.Contains("from 203.0.113.1", logs);
        else
        {
            Assert.DoesNotContain("203.0.113", logs);
            Assert.Contains("from 127.0.0.1", logs);
        }
    }

    /// <summary>
    /// Crosses three kinds of endpoint with six bodies, 18 cases. The bodies mix fields of all
    /// three, so one text serves sign-in, game and admin calls alike.
    /// </summary>
    public static TheoryData<string, string, byte[]> MalformedBodies()
    {
        var data = new TheoryData<string, string, byte[]>();
        var invalidUtf8 = Encoding.UTF8.GetBytes("{\"guestId\":\"ab\u00e9\"}");
        // The é is encoded as C3 A9 and followed by a quote and a brace, so the third byte from
        // the end is A9. The result, C3 FF, is not valid UTF-8.
        invalidUtf8[^3] = 0xFF; // the é's first byte: a lone byte no UTF-8 text holds
        foreach (var (kind, path) in new[] { ("sign-in", "v1/guestSignIn"), ("game", "v1/insertRow"), ("admin", "v1/admin/status") })
        {
            data.Add(kind, path, Encoding.UTF8.GetBytes("{\"guestId\":\"a\",\"table\":\"GoodsInfo\",\"state\":\"running\",\"state\":\"maintenance\",\"guestId\":\"b\",\"table\":\"StageData\"}"));
            // Here the repeated name, Gold, sits inside a nested object, where a check of the top
            // level alone would miss it.
            data.Add(kind, path, Encoding.UTF8.GetBytes("{\"table\":\"GoodsInfo\",\"columns\":{\"Gold\":1,\"Gold\":2},\"state\":\"running\"}"));
            data.Add(kind, path, invalidUtf8);
            // C3 opens a two-byte sequence, but 28 is an ordinary bracket and cannot continue it.
            data.Add(kind, path, [.. Encoding.UTF8.GetBytes("{\"table\":\"GoodsInfo\",\"state\":\"running\",\"columns\":{\"N\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")]);
            // Well-formed JSON whose fields have the wrong types: a number, an array, a string and
            // an object.
            data.Add(kind, path, Encoding.UTF8.GetBytes("{\"guestId\":7,\"table\":[1],\"columns\":\"x\",\"state\":{\"a\":1}}"));
            // 200 nested arrays go beyond the 64 levels System.Text.Json reads by default.
            data.Add(kind, path, Encoding.UTF8.GetBytes(new string('[', 200) + new string(']', 200)));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task Every_malformed_request_gets_the_protocols_400_reply(string kind, string path, byte[] body)
    {
        using var server = RunningServer.Start(_f);
        var (_, signedIn) = await Post(server.Url, "v1/guestSignIn", "{}");
        // Valid credentials are sent, so the 400 must come from the body and not from a missing
        // session or key.
        var bearer = kind == "admin" ? OperatorKey : signedIn!["body"]!["sessionToken"]!.GetValue<string>();
        var (status, envelope) = await Post(server.Url, path, body, bearer);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.NotNull(envelope);
        Assert.False(envelope!["isSuccess"]!.GetValue<bool>());
        Assert.Equal("400", envelope["statusCode"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(envelope["message"]!.GetValue<string>()));
        // A refused body must leave nothing behind: no row is stored, and the status is still 0,
        // running, although some admin bodies name a state.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));
        Assert.Equal("0", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        // The refusal has to be an ordinary reply, not an exception caught and logged on the way.
        // Recorded lines start with their level, hence the test for Error.
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void During_maintenance_only_the_status_and_version_checks_answer()
    {
        using var server = RunningServer.Start(_f);
        // The server's own service: another process's change would reach it within a second.
        var service = server.App.Services.GetRequiredService<BackendService>();
        using var player = server.NewClient();
        // Signs in before maintenance begins, so the refusals below cover a player with a session
        // as well as a newcomer without one.
        Ok(player.GuestSignIn());
        Ok(service.Operator.SetStatus(OperatorKey, running: false));
        using var newcomer = server.NewClient();
        Refused(newcomer.GuestSignIn(), "503", "Maintenance");
        Refused(player.GetUserInfo(), "503", "Maintenance");
        Refused(player.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 1 })]), "503", "Maintenance");
        Assert.Equal("1", Ok(player.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        Refused(player.GetLatestVersion(), "404", "NoVersion"); // answered: no version is published
        Ok(service.Operator.SetStatus(OperatorKey, running: true));
        // The session from before maintenance still works, so the player need not sign in again.
        Ok(player.GetUserInfo());
        Ok(newcomer.GuestSignIn());
    }

    [Fact]
    public void The_keys_have_the_variable_names_of_the_game_and_its_admin_command()
    {
        var environment = new Dictionary<string, string> { ["BURGERCOUNTER_OPERATOR_KEY"] = "op", ["BURGERCOUNTER_IDENTITY_TOKEN_KEY"] = "id", ["BURGERCOUNTER_RECEIPT_KEY"] = "rc" };
        // The lookup is passed in as a function, so the test can use a dictionary and leave the
        // process's environment alone.
        var settings = BurgerCounter.Server.ServerSettings.KeyVariables(n => environment.GetValueOrDefault(n));
        Assert.Equal(("op", "id", "rc"), (settings["OperatorKey"], settings["IdentityTokenKey"], settings["ReceiptKey"]));
        // The spelling without the inner underscore is refused even with the right variable set,
        // and the error names the right one.
        environment["BURGERCOUNTER_OPERATORKEY"] = "older";
        var refused = Assert.Throws<BurgerCounter.Server.ServerSetupException>(() => BurgerCounter.Server.ServerSettings.KeyVariables(n => environment.GetValueOrDefault(n)));
        Assert.Contains("BURGERCOUNTER_OPERATOR_KEY", refused.Message);
    }

    [Fact]
    public async Task A_server_without_an_operator_key_says_so_instead_of_wrong()
    {
        // The same key goes to two servers: one without an operator key answers 503, one that has
        // a different key answers 401. An administrator can thus tell a missing setting from a
        // mistyped key.
        using var noKey = new ServiceFixture(operatorKey: null);
        using var server = RunningServer.Start(noKey);
        var (status, envelope) = await Post(server.Url, "v1/admin/accounts", "{}", "some-key");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("OperatorKeyNotConfigured", envelope!["errorCode"]!.GetValue<string>());
        using var keyed = RunningServer.Start(_f);
        (status, envelope) = await Post(keyed.Url, "v1/admin/accounts", "{}", "some-key");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("WrongOperatorKey", envelope!["errorCode"]!.GetValue<string>());
    }
}
