/*
 * Runs the built server through ServerProgram and judges it from outside, by exit codes, printed
 * lines and HTTP replies. Serve starts a process that keeps running, and WaitReady must return
 * before a test calls it; Run suits commands and refused starts, which end by themselves. Settings
 * come from the fixture's storage and are changed per test before a process starts. Guests sign in
 * through BackendClient, while the shutdown test writes raw bytes to a socket to hold a request
 * half sent. Forwarder makes the database reachable at a moment the test chooses.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>The server program as an operator runs it: its own process, as built.</summary>
public sealed class ServerProgramTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    /// <summary>
    /// Servers are locals with using, so their processes have ended before the fixture is disposed
    /// here.
    /// </summary>
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Its_log_lines_are_JSON_with_plain_UTC_timestamps()
    {
        using var server = ServerProgram.Serve(ServerProgram.Settings(_f));
        server.WaitReady();
        // Output mixes standard output and error, so only lines opening with a brace are taken as
        // log entries; one that is not valid JSON makes Parse throw and fails the test.
        var lines = server.Output.Where(l => l.StartsWith('{')).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // Without this, Assert.All would pass on an empty list.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", l["Timestamp"]!.GetValue<string>()));
    }

    [Fact]
    public void As_built_it_refuses_look_alike_nicknames()
    {
        using var server = ServerProgram.Serve(ServerProgram.Settings(_f));
        server.WaitReady();
        // Each call signs in a new guest with its own id store, so a refusal comes from a clash
        // between two accounts and not from one account renaming itself.
        BackendReply Name(string nickname)
        {
            using var client = new BackendClient(new HttpTransport(server.Url!), new MemoryGuestIdStore());
            Ok(client.GuestSignIn());
            return client.CreateNickname(nickname);
        }
        Ok(Name("PieceaQ"));
        // In turn: a full-width Q, a mathematical sans-serif Q, a Cyrillic letter in place of the
        // first e, an invisible variation selector at the end, and a change of case only.
        foreach (var lookAlike in new[] { "PieceaＱ", "Piecea\U0001D5B0", "Pi\u0435ceaQ", "PieceaQ\uFE0F", "pieceaq" })
            Refused(Name(lookAlike), "409", "DuplicatedNickname");
        // A name that differs by a real letter must still pass, which shows the check does not
        // refuse everything close to the first name.
        Ok(Name("PieceaR"));
    }

    [Fact]
    public void Without_Unicode_normalisation_it_does_not_start()
    {
        var settings = ServerProgram.Settings(_f);
        // This .NET runtime switch turns ICU off. It acts on a whole process from its start, so
        // the case needs a server process of its own.
        settings["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        var (code, output) = ServerProgram.Run(settings, "--urls", "http://127.0.0.1:0");
        Assert.Equal(2, code);
        Assert.Contains("ICU", output);
    }

    [Fact]
    public void Help_and_version_say_what_it_is()
    {
        // With no settings passed, and inherited server settings removed by ServerProgram, both
        // commands must answer without a database being configured.
        var (code, help) = ServerProgram.Run(new Dictionary<string, string>(), "--help");
        Assert.Equal(0, code);
        foreach (var word in new[] { "migrate status", "migrate up", "healthcheck", "admin COMMAND", "AutoMigrate", "DrainSeconds", "BURGERCOUNTER_OPERATOR_KEY" }) Assert.Contains(word, help);
        (code, var version) = ServerProgram.Run(new Dictionary<string, string>(), "--version");
        Assert.Equal(0, code);
        // The anchors allow nothing else in the output, not even a log line. For example,
        // "BurgerCounter.Server 1.2.3 (database schema 4)" matches, while a suffix such as
        // 1.2.3-rc does not.
        Assert.Matches(@"^BurgerCounter\.Server \d+\.\d+\.\d+ \(database schema \d+\)$", version.Trim());
    }

    [Fact]
    public void A_new_database_is_migrated_by_the_operator_then_served_checked_and_administered()
    {
        // A second storage beside the fixture's, whose schema still has migrations to apply; the
        // other settings stay the fixture's.
        using var empty = StorageUnderTest.Open();
        var settings = ServerProgram.Settings(_f);
        settings["BURGERCOUNTER_POSTGRES"] = empty.PostgresConnectionString!;
        settings["BURGERCOUNTER_REDISKEYPREFIX"] = empty.RedisKeyPrefix!;

        var (code, status) = ServerProgram.Run(settings, "migrate", "status");
        // The exit code lets a script tell the states apart: status gives 1 while migrations are
        // pending and 0 once there are none, and a refused start gives 2.
        Assert.Equal(1, code);
        Assert.Contains("pending", status);
        // No migration without the operator: the server says what to do and does not start.
        (code, var refused) = ServerProgram.Run(settings, "--urls", "http://127.0.0.1:0");
        Assert.Equal(2, code);
        Assert.Contains("migrate up", refused);
        (code, var up) = ServerProgram.Run(settings, "migrate", "up");
        // Passing the output as the message shows what the program printed when the code is not 0.
        Assert.True(code == 0, up);
        Assert.Contains("applied", up);
        (code, status) = ServerProgram.Run(settings, "migrate", "status");
        Assert.Equal(0, code);
        Assert.DoesNotContain("pending", status);

        using var server = ServerProgram.Serve(settings);
        server.WaitReady();
        (code, var health) = ServerProgram.Run(settings, "healthcheck", "--url", server.Url!.ToString());
        Assert.True(code == 0, health);
        Assert.Contains("200 ready", health);
        // Three accounts against a page limit of 2, so the first page is full and one account is
        // left for the second.
        for (var i = 0; i < 3; i++)
        {
            using var client = new BackendClient(new HttpTransport(server.Url!), new MemoryGuestIdStore());
            Ok(client.GuestSignIn());
        }
        // The operator commands are the server program's own, on the database of its settings; a page at a time.
        (code, var page) = ServerProgram.Run(settings, "admin", "accounts", "--limit", "2");
        Assert.True(code == 0, page);
        // Log entries open with a brace and are dropped, leaving two account lines and the "more:"
        // line that says how to go on.
        var lines = page.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('{')).ToList();
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("more:", lines[2]);
        // The cursor is the text after "--after " with the closing bracket cut off; it is handed
        // back unchanged for the next page.
        var after = lines[2].Split("--after ")[1].TrimEnd(')');
        (code, page) = ServerProgram.Run(settings, "admin", "accounts", "--after", after);
        // Exactly one line: the third account, with no further "more:" line.
        Assert.Single(page.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith('{'));
        (code, _) = ServerProgram.Run(settings, "admin", "status", "maintenance", "--server", server.Url!.ToString());
        Assert.Equal(0, code);
        (code, _) = ServerProgram.Run(settings, "admin", "status", "running");
        Assert.Equal(0, code);
    }

    [Fact]
    public void At_start_it_waits_for_a_database_that_cannot_be_reached_yet()
    {
        // The database's port answers only once a forwarder is put in front of it, a few tries later.
        var real = new Npgsql.NpgsqlConnectionStringBuilder(_f.Storage.PostgresConnectionString);
        // Port 0 makes the system pick a free port. The listener is then stopped, so connections
        // to that port fail until the forwarder takes it over.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var settings = ServerProgram.Settings(_f);
        settings["BURGERCOUNTER_POSTGRES"] = new Npgsql.NpgsqlConnectionStringBuilder(real.ConnectionString) { Port = port, Timeout = 2 }.ConnectionString;
        using var server = ServerProgram.Serve(settings);
        // Waiting for this line proves that a try has already failed before the database becomes
        // reachable.
        server.WaitForLine(l => l.Contains("trying again in 2 s", StringComparison.Ordinal));
        using var forwarder = new Forwarder(port, real.Host!, real.Port);
        server.WaitReady();
        using var client = new BackendClient(new HttpTransport(server.Url!), new MemoryGuestIdStore());
        Ok(client.GuestSignIn());

        // One that never comes: it gives up after the wait it was given, with the set-up exit code. The wait leaves
        // room for a first try that is slow on a busy machine (a start at a load of 200 took over 6 s) to be followed by another.
        settings["BURGERCOUNTER_DATABASEWAITSECONDS"] = "20";
        // Picks a neighbouring port but steps over the real database's: with port 5431 and the
        // database on 5432 it takes 5433. The running server is unaffected, as its environment was
        // copied when it started.
        settings["BURGERCOUNTER_POSTGRES"] = new Npgsql.NpgsqlConnectionStringBuilder(real.ConnectionString) { Port = port + 1 == real.Port ? port + 2 : port + 1, Timeout = 1 }.ConnectionString;
        var (code, output) = ServerProgram.Run(settings, "--urls", "http://127.0.0.1:0");
        Assert.Equal(2, code);
        Assert.Contains("trying again in 1 s", output);
    }

    [Fact]
    public async Task SIGTERM_drains_then_finishes_the_calls_in_flight_then_stops()
    {
        using var server = ServerProgram.Serve(ServerProgram.Settings(_f), "--DrainSeconds", "3", "--ShutdownSeconds", "20");
        server.WaitReady();
        using var http = new HttpClient { BaseAddress = server.Url, Timeout = TimeSpan.FromSeconds(10) };
        // GetStringAsync throws on an error status, so this also proves a success status before
        // the stop.
        Assert.Equal("ready", await http.GetStringAsync("health/ready"));

        // A call in flight: its headers and half its body are sent before the stop, the rest during it.
        var body = Encoding.UTF8.GetBytes("{\"guestId\":null}");
        // A raw socket is used because the request has to stop in the middle of its body, at a
        // point the test controls.
        using var inFlight = new TcpClient("127.0.0.1", server.Url!.Port);
        var stream = inFlight.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST /v1/guestSignIn HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n"));
        // Five of the 16 bytes promised by Content-Length go out now, so the server has to wait
        // for the other 11.
        await stream.WriteAsync(body.AsMemory(0, 5));
        await stream.FlushAsync();

        server.Terminate();
        // The probes below must come after this line, or they could reach a server that has not
        // yet begun to stop. They then have the 3 seconds of draining to finish in.
        server.WaitForLine(l => l.Contains("server stopping", StringComparison.Ordinal));
        // Draining: not ready, yet listening and answering calls.
        using (var response = await http.GetAsync("health/ready"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal("stopping", await response.Content.ReadAsStringAsync());
        }
        using (var client = new BackendClient(new HttpTransport(server.Url!), new MemoryGuestIdStore())) Ok(client.GetServerTime());

        // The drain may be over by now; the call must still be completed, within the 20 seconds
        // given for shutdown.
        await stream.WriteAsync(body.AsMemory(5));
        await stream.FlushAsync();
        var reply = new StringBuilder();
        var buffer = new byte[4096];
        // The request does not ask for the connection to be closed, so reading 0 bytes depends on
        // the stopping server closing it after the reply.
        int n;
        while ((n = await stream.ReadAsync(buffer)) > 0) reply.Append(Encoding.UTF8.GetString(buffer, 0, n));
        Assert.StartsWith("HTTP/1.1 200", reply.ToString());
        Assert.Contains("\"isSuccess\":true", reply.ToString());

        // The limit is well above the 3 seconds of draining plus 20 of shutdown, which leaves room
        // for a slow machine.
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(60)), "the server stopped");
        Assert.Equal(0, server.ExitCode);
        Assert.Contains(server.Output, l => l.Contains("server stopped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Metrics_are_scraped_with_the_metrics_key_or_on_an_address_of_their_own()
    {
        // A rank write without a play's replay, as the metrics need one and not its check.
        using var server = ServerProgram.Serve(ServerProgram.Settings(_f), "--Metrics:Key", "metrics-key-for-tests", "--RequireReplays", "false");
        server.WaitReady();
        // The counts expected below come from the calls in this block, so adding, repeating or
        // removing one here can change them.
        using (var client = new BackendClient(new HttpTransport(server.Url!), new MemoryGuestIdStore()))
        {
            Ok(client.GuestSignIn());
            Ok(client.CreateNickname("Metered"));
            Ok(client.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 5 })]));
            var row = Ok(client.InsertRow("RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
            // The board's uuid is looked up by title through the API; Single fails unless exactly
            // one board has that title.
            var uuid = TypedCells.FlattenRows(Ok(client.GetRankTableList()).Body).Single(r => r!["title"]!.GetValue<string>() == "StageStarCount")!["uuid"]!.GetValue<string>();
            Ok(client.UpdateRankScore(uuid, "RankData", row, new JsonObject { ["stageStarCount"] = 3 }));
            // A call meant to fail, so that a series with an error label and status 404 exists.
            Refused(client.GetServerTableContents(987654), "404", "FileNotFound");
            Ok(client.GetUserInfo());
        }
        using var http = new HttpClient { BaseAddress = server.Url };
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync("metrics")).StatusCode);
        using var scrape = new HttpRequestMessage(HttpMethod.Get, "metrics");
        scrape.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "metrics-key-for-tests");
        var text = await (await http.SendAsync(scrape)).Content.ReadAsStringAsync();
        // Entries that end in a number also check the value. Those cut off after a name or label
        // check presence only, as timings, cache hits and garbage collections vary from run to
        // run.
        foreach (var series in new[]
        {
            "bc_calls_total{otel_scope_name=\"BurgerCounter.Server\",error=\"\",operation=\"guestSignIn\",status=\"200\"} 1",
            "bc_calls_total{otel_scope_name=\"BurgerCounter.Server\",error=\"FileNotFound\",operation=\"getServerTableContents\",status=\"404\"} 1",
            "bc_call_duration_seconds_bucket{otel_scope_name=\"BurgerCounter.Server\",operation=\"transactionWrite\",le=",
            "bc_sign_ins_total{otel_scope_name=\"BurgerCounter.Server\",kind=\"guest\",new_account=\"true\"} 1",
            "bc_saves_total{otel_scope_name=\"BurgerCounter.Server\"} 2",
            "bc_rank_writes_total{otel_scope_name=\"BurgerCounter.Server\"} 1",
            "bc_session_cache_hits_total", "bc_session_cache_misses_total",
            "bc_redis_connected{otel_scope_name=\"BurgerCounter.Server\"} 1",
            "db_client_connection_count{", "http_server_request_duration_seconds_bucket{", "dotnet_gc_collections_total{",
        })
            Assert.Contains(series, text);

        // An address of their own: metrics there without a key, nothing else there, no metrics on the players' address.
        var port = ServerProgram.FreePort();
        // No metrics key is set this time, and the first server is still running on the same
        // storage.
        using var separate = ServerProgram.Serve(ServerProgram.Settings(_f), "--Metrics:Address", $"http://127.0.0.1:{port}");
        separate.WaitReady();
        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        Assert.Contains("bc_redis_connected", await scraper.GetStringAsync("metrics"));
        // A path that exists for players is unknown on the metrics address.
        Assert.Equal(HttpStatusCode.NotFound, (await scraper.PostAsync("v1/getServerTime", new StringContent("{}"))).StatusCode);
        using var players = new HttpClient { BaseAddress = separate.Url };
        // Not found rather than unauthorized: here the path itself is missing, where the first
        // server asked for a key.
        Assert.Equal(HttpStatusCode.NotFound, (await players.GetAsync("metrics")).StatusCode);
    }

    /// <summary>A TCP forwarder from a loopback port to another address, while it lives.</summary>
    private sealed class Forwarder : IDisposable
    {
        private readonly TcpListener _listener;
        private readonly CancellationTokenSource _stop = new();

        public Forwarder(int port, string host, int targetPort)
        {
            _listener = new TcpListener(IPAddress.Loopback, port);
            // Listening starts before the constructor returns, so the port already takes
            // connections when the caller goes on; accepting happens in the background.
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    // Cancelling the token or stopping the listener ends this wait with one of the
                    // exceptions below, which closes the loop quietly.
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                    // Each connection gets its own task, so an open one does not hold up the next;
                    // the server may keep several database connections at once.
                    _ = Task.Run(async () =>
                    {
                        using var c = client;
                        using var target = new TcpClient();
                        try
                        {
                            await target.ConnectAsync(host, targetPort);
                            // As soon as either direction ends, both sockets are disposed, which
                            // also ends the copy still running the other way.
                            await Task.WhenAny(c.GetStream().CopyToAsync(target.GetStream(), _stop.Token), target.GetStream().CopyToAsync(c.GetStream(), _stop.Token));
                        }
                        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
                        {
                        }
                    });
                }
            });
        }

        public void Dispose()
        {
            // Cancelling ends the open copies as well as the accept loop; stopping the listener
            // alone would leave existing connections alive.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
