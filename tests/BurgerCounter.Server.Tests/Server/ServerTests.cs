/*
 * Checks the service through a running server over HTTP: the game's calls, operator calls,
 * refusals, rate limits, logging, health and shutdown. Calls go out by two routes, the game's own
 * client or the raw Post helper, which lets a test choose the body and bearer token itself. The
 * tests share no state, because xUnit builds a new instance, and so a new fixture, for each one. A
 * test starts a RunningServer on its fixture and may then ask the fixture's service or database
 * directly, to see what a call really changed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using BurgerCounter.Rules;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

public sealed class ServerTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sends one call outside the game client, so a test can present a forged token, a malformed
    /// body or no session. With a null bearer no Authorization header is sent. The status comes
    /// back with the parsed body and is not checked here, so a refusal can be examined like a
    /// success.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonObject? Envelope)> Post(Uri server, string path, string body, string? bearer = null)
    {
        using var http = new HttpClient { BaseAddress = server };
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (bearer is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        // Parse throws on text that is not JSON, so even a refusal must carry a JSON reply; JSON
        // of another kind than an object gives a null envelope.
        return (response.StatusCode, JsonNode.Parse(text) as JsonObject);
    }

    [Fact]
    public void A_game_client_plays_its_whole_protocol_over_HTTP()
    {
        using var server = RunningServer.Start(_f);
        using var client = server.NewClient();
        var signIn = Ok(client.GuestSignIn());
        Assert.Null(signIn.Body!["sessionToken"]); // kept inside the client
        Assert.True(client.HasGuestId);
        Ok(client.CreateNickname("Over HTTP"));
        Assert.Equal("Over HTTP", Ok(client.GetUserInfo()).Body!["row"]!["nickname"]!.GetValue<string>());

        // The insert's result holds the new row's inDate, which names the row in the update below.
        // The update also needs the player's own inDate, read from the user info.
        var goods = Ok(client.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 120, ["Tags"] = new JsonArray("a", "b") })]));
        var row = goods.Body!["results"]![0]!["inDate"]!.GetValue<string>();
        var inDate = Ok(client.GetUserInfo()).Body!["row"]!["inDate"]!.GetValue<string>();
        Ok(client.TransactionWrite([WriteItem.Update("GoodsInfo", row, inDate, new JsonObject { ["Gold"] = 150 })]));
        var read = TypedCells.FlattenRows(Ok(client.GetMyRows("GoodsInfo")).Body).Single()!;
        // Gold went from 120 to 150 while Tags, which the update left out, kept its value: an
        // update changes just the columns it names.
        Assert.Equal(150, read["Gold"]!.GetValue<long>());
        Assert.Equal(["a", "b"], read["Tags"]!.AsArray().Select(t => t!.GetValue<string>()));

        var uuid = TypedCells.FlattenRows(Ok(client.GetRankTableList()).Body).Single(r => r!["title"]!.GetValue<string>() == "StageStarCount")!["uuid"]!.GetValue<string>();
        var rank = Ok(client.InsertRow("RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
        Ok(client.UpdateRankScore(uuid, "RankData", rank, new JsonObject { ["stageStarCount"] = 3 }));
        // Rank 1 follows because this is the only score sent to the fixture's board.
        Assert.Equal(1, TypedCells.FlattenRows(Ok(client.GetMyRank(uuid)).Body).Single()!["rank"]!.GetValue<long>());

        // The service's refusals arrive as they are, with the reply's status as the HTTP status.
        Refused(client.UpdateNickname(new string('x', 30)), "400");
        Refused(client.GetServerTableContents(987654), "404", "FileNotFound");
        Ok(client.SignOut());
        // NoSession, not InvalidSession, is expected: after signing out the client no longer
        // presents its old token.
        Refused(client.GetUserInfo(), "401", "NoSession");
    }

    [Fact]
    public void Over_HTTP_a_rank_score_is_the_one_its_replay_makes_and_a_forged_one_is_refused()
    {
        // This test needs its own fixture, since replays are demanded by an option set when the
        // fixture is made.
        using var strict = new ServiceFixture(requireReplays: true);
        PlayContent.Publish(strict);
        using var server = RunningServer.Start(strict);
        using var client = server.NewClient();
        Ok(client.GuestSignIn());
        var uuid = TypedCells.FlattenRows(Ok(client.GetRankTableList()).Body).Single(r => r!["title"]!.GetValue<string>() == "StatScoreAll")!["uuid"]!.GetValue<string>();
        var rank = Ok(client.InsertRow("RankData", new JsonObject { ["statScoreAll"] = 0 })).Body!["inDate"]!.GetValue<string>();
        var replay = PlayContent.Played(PlayContent.StatMode, 9);
        int gold = replay.Result!.Gold;
        // Three submissions follow. A score without a replay gets 403; the replay with a score one
        // above its gold gets 422; the same replay with exactly its gold is accepted and becomes
        // the board's score.
        Refused(client.UpdateRankScore(uuid, "RankData", rank, new JsonObject { ["statScoreAll"] = 50_000 }), "403", "ReplayRequired");
        Refused(client.UpdateRankScore(uuid, "RankData", rank, new JsonObject { ["statScoreAll"] = gold + 1 }, new JsonArray(PlayContent.Sent(replay))), "422", "ReplayRefused");
        Assert.Equal(gold, Ok(client.UpdateRankScore(uuid, "RankData", rank, new JsonObject { ["statScoreAll"] = gold }, new JsonArray(PlayContent.Sent(replay)))).Body!["score"]!.GetValue<long>());
        Assert.Equal(gold, TypedCells.FlattenRows(Ok(client.GetMyRank(uuid)).Body).Single()!["score"]!.GetValue<long>());
        var watched = ReplayFile.FromJson((JsonObject)Ok(client.GetRankReplay(uuid)).Body!["replay"]!);
        // The replay read back from the board is run again, and its outcome and end digest must
        // rebuild the result of the game that was sent.
        Assert.Equal(replay.Result, Replay.ResultOf(watched.Check().Outcome!, watched.Run().Play.EndDigest));
        // Both refused submissions, the 403 and the 422, leave a row here; the accepted one leaves
        // none.
        Assert.Equal(2L, strict.Sql(s => s.Long("SELECT COUNT(*) FROM replay_refusals")));
    }

    [Fact]
    public async Task Calls_need_a_bearer_session_and_no_token_or_key_reaches_the_logs()
    {
        var serviceLogs = new List<string>();
        // The callback may run on the server's request threads, and List is not made for
        // concurrent writes, hence the lock.
        using var server = RunningServer.Start(_f, (_, m) => { lock (serviceLogs) serviceLogs.Add(m); });
        var (status, envelope) = await Post(server.Url, "v1/getUserInfo", "{}");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("NoSession", envelope!["errorCode"]!.GetValue<string>());
        (status, envelope) = await Post(server.Url, "v1/getUserInfo", "{}", "forged");
        Assert.Equal("InvalidSession", envelope!["errorCode"]!.GetValue<string>());

        var (_, signedIn) = await Post(server.Url, "v1/guestSignIn", "{}");
        // The raw reply is the way to get the token here, as the game client keeps it to itself.
        var token = signedIn!["body"]!["sessionToken"]!.GetValue<string>();
        var guest = signedIn["body"]!["guestId"]!.GetValue<string>();
        (status, _) = await Post(server.Url, "v1/getUserInfo", "", token);
        // An empty body counts as a call without arguments, so a valid token is enough.
        Assert.Equal(HttpStatusCode.OK, status);
        (status, envelope) = await Post(server.Url, "v1/noSuchOperation", "{}", token);
        Assert.Equal(HttpStatusCode.NotFound, status);
        (status, _) = await Post(server.Url, "v1/admin/accounts", "{}", "wrong-" + OperatorKey);
        // The wrong key contains the right one, so a comparison that accepted a partial match
        // would fail here. It also means that logging the rejected key would trip the secrets
        // check below.
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        (status, envelope) = await Post(server.Url, "v1/admin/accounts", "{}", OperatorKey);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Single(envelope!["body"]!["lines"]!.AsArray());

        var everything = string.Join("\n", server.Logs.Lines) + string.Join("\n", serviceLogs);
        // Proves that the logs were captured at all; without it the search for secrets would pass
        // on empty text.
        Assert.Contains("getUserInfo 401", everything);
        foreach (var secret in new[] { token, guest, OperatorKey, IdentityKey, ReceiptKey }) Assert.DoesNotContain(secret, everything);
    }

    [Fact]
    public async Task Bodies_too_large_or_not_JSON_objects_are_refused()
    {
        using var server = RunningServer.Start(_f, "--MaxRequestBytes=4096");
        var (_, signedIn) = await Post(server.Url, "v1/guestSignIn", "{}");
        var token = signedIn!["body"]!["sessionToken"]!.GetValue<string>();
        // The note alone is 5000 characters, past the limit of 4096 whatever the JSON around it
        // adds.
        var big = new JsonObject { ["table"] = "GoodsInfo", ["columns"] = new JsonObject { ["Note"] = new string('x', 5000) } }.ToJsonString();
        var (status, envelope) = await Post(server.Url, "v1/insertRow", big, token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("RequestTooLarge", envelope!["errorCode"]!.GetValue<string>());
        // The first two bodies are valid JSON but not objects; the third is cut short and the last
        // is not JSON.
        foreach (var body in new[] { "[1,2]", "\"text\"", "{\"table\":", "not json" })
        {
            (status, envelope) = await Post(server.Url, "v1/insertRow", body, token);
            Assert.Equal(HttpStatusCode.BadRequest, status);
        }
        // The refusals came before any write, so the table is still empty.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));
        // An operator's publish may be larger than a game call.
        var (published, _) = await Post(server.Url, "v1/admin/publish-tables",
            new JsonObject { ["tables"] = new JsonObject { ["TipString"] = new JsonArray(new JsonObject { ["TipID"] = 1, ["StringID"] = 7, ["Text"] = new string('t', 6000) }) } }.ToJsonString(), OperatorKey);
        // The text alone is 6000 characters, above the 4096 that stopped the game call, yet the
        // publish goes through.
        Assert.Equal(HttpStatusCode.OK, published);
    }

    [Fact]
    public void Calls_are_limited_per_address_and_per_account()
    {
        // A long period: no token comes back while the test runs.
        using (var server = RunningServer.Start(_f, "--RateLimit:PeriodSeconds=3600", "--RateLimit:AddressPerSecond=1", "--RateLimit:AddressBurst=5"))
        {
            using var client = server.NewClient();
            // Eight calls meet a burst of 5: the first five succeed and the last three get 429.
            // The client has not signed in, so the limit can only go by address.
            var replies = Enumerable.Range(0, 8).Select(_ => client.GetServerTime()).ToList();
            Assert.Equal(5, replies.Count(r => r.IsSuccess));
            Assert.All(replies.Skip(5), r => Refused(r, "429", "RateLimited"));
            Assert.Equal("alive", new HttpClient().GetStringAsync(new Uri(server.Url, "health/live")).Result); // health is never limited
        }
        // A new server starts with fresh counts, so what the first block used up does not matter
        // here.
        using (var server = RunningServer.Start(_f, "--RateLimit:PeriodSeconds=3600", "--RateLimit:AccountPerSecond=1", "--RateLimit:AccountBurst=3"))
        {
            using var first = server.NewClient();
            using var second = server.NewClient();
            Ok(first.GuestSignIn());
            Ok(second.GuestSignIn());
            // With a burst of 3, calls four and five are refused. The sign-in did not use up any
            // of the three.
            var replies = Enumerable.Range(0, 5).Select(_ => first.GetUserInfo()).ToList();
            Assert.Equal(3, replies.Count(r => r.IsSuccess));
            Assert.All(replies.Skip(3), r => Refused(r, "429", "RateLimited"));
            // Both clients call from the same address, so this success shows that the first
            // account's limit is its own.
            Ok(second.GetUserInfo());
        }
    }

    [Fact]
    public async Task Readiness_follows_the_database_and_boards_are_answered_while_Redis_is_down()
    {
        using (var server = RunningServer.Start(_f))
        {
            using var http = new HttpClient { BaseAddress = server.Url };
            Assert.Equal("ready", await http.GetStringAsync("health/ready"));
        }
        using var down = new ServiceFixture();
        var options = down.MakeOptions(Path.Combine(down.Folder, "x.db"), down.Storage);
        // The options are built anew to swap the Redis address while keeping the fixture's
        // database and folder. Port 1 is expected not to answer, and the 200 ms limit keeps the
        // failed connection short.
        using var noRedis = BackendService.Open(new ServiceOptions
        {
            PostgresConnectionString = options.PostgresConnectionString, RedisConfiguration = "127.0.0.1:1,connectTimeout=200", DataFolder = options.DataFolder,
            RequireReplays = options.RequireReplays,
        });
        var (ready, detail) = noRedis.Health();
        Assert.True(ready); // the service goes on without Redis, and says so
        Assert.Contains("Redis cannot be reached", detail);
        var p = Ok(noRedis.GuestSignIn(null)).Body!["sessionToken"]!.GetValue<string>();
        // The board is picked by position, so the second in the list must be the one that ranks
        // statScoreAll, the column written below.
        var uuid = TypedCells.FlattenRows(Ok(noRedis.GetRankTableList(p)).Body)[1]!["uuid"]!.GetValue<string>();
        var row = Ok(noRedis.InsertRow(p, "RankData", new JsonObject { ["statScoreAll"] = 0 })).Body!["inDate"]!.GetValue<string>();
        Ok(noRedis.UpdateRankScore(p, uuid, "RankData", row, new JsonObject { ["statScoreAll"] = 40 }));
        // With Redis out of reach, the rank and the list have to come from the database.
        Assert.Equal(1, TypedCells.FlattenRows(Ok(noRedis.GetMyRank(p, uuid)).Body).Single()!["rank"]!.GetValue<long>());
        Assert.Single(TypedCells.FlattenRows(Ok(noRedis.GetRankList(p, uuid)).Body));
    }

    [Fact]
    public async Task A_stopping_server_finishes_the_calls_in_flight_and_takes_no_new_ones()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The log callback serves as a brake: it runs within the sign-in, so blocking it holds
        // that call open until release is set. Other messages return at once. The 30-second limit
        // keeps a failed test from hanging.
        var server = RunningServer.Start(_f, (_, message) =>
        {
            if (!message.StartsWith("guest sign-in: new account", StringComparison.Ordinal)) return;
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(30));
        });
        using var client = server.NewClient();
        // The client's call is synchronous, so it needs its own task; run here it would block the
        // test before it could set release.
        var inFlight = Task.Run(client.GuestSignIn);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30)), "the sign-in reached the service");
        // Not awaited yet: the stop waits for the held sign-in, which is let go only further down.
        var stopping = server.App.StopAsync();
        Assert.False(inFlight.IsCompleted);
        release.Set();
        var reply = await inFlight;
        Ok(reply);
        await stopping;
        // The server has stopped by now, so this 503 is made by the client from the failed
        // connection.
        Refused(server.NewClient().GetServerTime(), "503", "TransportError");
        ((IDisposable)server.App).Dispose();
    }

    [Fact]
    public void Operator_commands_reach_a_server_from_the_command_line()
    {
        using var server = RunningServer.Start(_f);
        // Runs the command line inside the test process, adding this server's address, and returns
        // its exit code. A code other than 0 must come with output that starts with "error:". The
        // data folder is the fixture's, so publish-tables finds the table written there.
        int Admin(params string[] args)
        {
            var output = new StringWriter();
            var code = AdminCli.Run(["admin", .. args, "--server", server.Url.ToString()], new ServiceOptions { DataFolder = _f.DataFolder }, output);
            Assert.True(code == 0 || output.ToString().StartsWith("error:", StringComparison.Ordinal), output.ToString());
            return code;
        }
        Assert.Equal(1, Admin("status", "maintenance")); // no key: a server's key must be presented
        Assert.Equal(1, Admin("status", "maintenance", "--operator-key", "not-" + OperatorKey));
        // Asked of the service directly: the two refused commands must have left the status at
        // "0", running.
        Assert.Equal("0", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        Assert.Equal(0, Admin("status", "maintenance", "--operator-key", OperatorKey));
        Assert.Equal("1", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        Assert.Equal(0, Admin("status", "running", "--operator-key", OperatorKey));
        Assert.Equal(0, Admin("coupon", "HTTP2027", "--item", "FD:50", "--operator-key", OperatorKey));

        // A publish sends the local content folder's tables; the server reads no folder a caller names.
        _f.WriteTable("TipString", """[{"TipID":1,"StringID":7}]""");
        Assert.Equal(0, Admin("publish-tables", "--operator-key", OperatorKey));
        using var client = server.NewClient();
        Ok(client.GuestSignIn());
        Assert.Contains("TipString", Ok(client.GetServerTableList()).Body!["rows"]!.AsArray().Select(r => r!["chartName"]!["S"]!.GetValue<string>()));
        // The 50 comes from the coupon's "FD:50", so the operator's item reached the player over
        // HTTP.
        Assert.Equal(50, Ok(client.UseCoupon("HTTP2027")).Body!["itemObject"]![0]!["itemCount"]!.GetValue<int>());
        // The operator key is right, so the 400 is about the folder argument.
        Refused(_f.Service.HandleOperator("publish-tables", OperatorKey, new JsonObject { ["data"] = "/etc" }), "400");
    }

    [Fact]
    public void The_game_refuses_plain_http_to_another_machine()
    {
        // The constructor itself throws, before anything is sent.
        Assert.Throws<ArgumentException>(() => new ServerConnector(new Uri("http://example.org:8080")));
        Assert.Throws<ArgumentException>(() => new ServerConnector(new Uri("ftp://127.0.0.1/")));
        // Plain http is accepted for the loopback address, while ftp to the same address is
        // refused above, so both scheme and host count.
        Assert.Equal("127.0.0.1:8080", new ServerConnector(new Uri("http://127.0.0.1:8080")).CredentialScope);
        Assert.Equal("https://play.example.org/", new ServerConnector(new Uri("https://play.example.org")).Server.ToString());
    }
}
