/*
 * Exercises the client's choice among several hosts at two levels. Some tests put a BackendClient
 * in front of real servers and refused ports; another sends requests through an HttpTransport
 * whose handler, LostAnswers, imitates hosts that fail after taking a call. Waits are recorded in
 * _waits instead of slept, so retry timing can be checked without delay. The remaining theories
 * cover how ParseServers reads an address list.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>A server address that lists several hosts, and a client that waits and tries again when none answers.</summary>
public sealed class HostListTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    private readonly List<TimeSpan> _waits = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A jitter of 0.5 is the middle of the 80% to 120% spread, so it leaves a delay unchanged.
    /// </summary>
    private HttpRetry Recorded(int rounds = 3) => new() { Rounds = rounds, Wait = d => { lock (_waits) _waits.Add(d); }, Jitter = () => 0.5 };

    /// <summary>A loopback port with nothing listening: connections to it are refused.</summary>
    private static Uri DeadPort()
    {
        // Port 0 lets the system choose a free port; stopping the listener at once leaves nobody
        // behind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Fact]
    public void Calls_go_to_the_next_host_when_one_refuses_or_stops_and_stay_with_the_one_that_answered()
    {
        var dead = DeadPort();
        // Has no using, because the test disposes it midway to play the stopped process.
        var first = RunningServer.Start(_f);
        using var second = RunningServer.Start(_f);
        // The refusing host stands first, so the sign-in has to move on to reach a server. The
        // space after the comma checks that entries are trimmed.
        var servers = HttpTransport.ParseServers($"{dead}, {first.Url},{second.Url}");
        using var transport = new HttpTransport(servers, retry: Recorded());
        using var client = new BackendClient(transport, new MemoryGuestIdStore());
        Ok(client.GuestSignIn());
        Assert.Equal(first.Url, transport.Server);
        Ok(client.CreateNickname("ManyHosts"));

        // One process of the service stops: the next call lands on another, same session, no wait.
        first.Dispose();
        // A write may move to another host here because the connection is refused: the stopped
        // server cannot have carried it out. Both servers share the fixture's storage, so the
        // session and nickname are known to the second.
        Ok(client.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 77 })]));
        Assert.Equal(second.Url, transport.Server);
        Assert.Equal("ManyHosts", Ok(client.GetUserInfo()).Body!["row"]!["nickname"]!.GetValue<string>());
        // Waiting comes between rounds, and here a host answered within the round.
        Assert.Empty(_waits);
    }

    [Fact]
    public void With_no_host_answering_a_call_waits_longer_each_round_then_fails_as_a_transport_error()
    {
        var retry = new HttpRetry { Rounds = 4, FirstDelay = TimeSpan.FromSeconds(1), MaxDelay = TimeSpan.FromSeconds(3), Wait = d => _waits.Add(d), Jitter = () => 0.5 };
        using var client = new BackendClient(new HttpTransport([DeadPort(), DeadPort()], retry: retry));
        Refused(client.GetServerTime(), "503", BackendClient.TransportError);
        // Four rounds have three gaps: the delay doubles from 1 to 2, and the next doubling to 4
        // is cut to MaxDelay, 3.
        Assert.Equal([1.0, 2.0, 3.0], _waits.Select(w => w.TotalSeconds));
        // The jitter spreads each wait over 80% to 120%.
        Assert.Equal(0.4, new HttpRetry { Jitter = () => 0 }.DelayAfter(1).TotalSeconds, 6);
        // With default delays the base is 0.5 s after round one and 1 s after round two: 0.5 × 0.8
        // = 0.4 and 1 × 1.2 = 1.2.
        Assert.Equal(1.2, new HttpRetry { Jitter = () => 1 }.DelayAfter(2).TotalSeconds, 6);
    }

    [Fact]
    public void A_call_whose_answer_was_lost_is_sent_again_only_when_that_does_no_harm()
    {
        var handler = new LostAnswers();
        using var transport = new HttpTransport([new Uri("http://127.0.0.1:7101"), new Uri("http://127.0.0.1:7102")], handler, Recorded());
        // The host may have applied the write before its answer was lost, so a second sending
        // could apply it twice. The single recorded call shows that the transport gave up instead.
        Assert.Throws<HttpRequestException>(() => transport.Send(new BackendRequest(BackendOperations.TransactionWrite, "s", new JsonObject())));
        Assert.Equal(["127.0.0.1:7101 transactionWrite"], handler.Calls);
        // A sign-in without a guest id is not repeated either, so the count grows by one, from 1
        // to 2.
        Assert.Throws<HttpRequestException>(() => transport.Send(new BackendRequest(BackendOperations.GuestSignIn, null, new JsonObject { ["guestId"] = null })));
        Assert.Equal(2, handler.Calls.Count);
        handler.Calls.Clear();
        Assert.Throws<HttpRequestException>(() => transport.Send(new BackendRequest(BackendOperations.GetMyRows, "s", new JsonObject())));
        // A read can be repeated freely: two hosts in three rounds make six calls.
        Assert.Equal(6, handler.Calls.Count);

        // A balancer's own 503 page means the host behind it is down: the next host is tried.
        handler.Calls.Clear();
        handler.ProxyPage = true;
        var reply = transport.Send(new BackendRequest(BackendOperations.TransactionWrite, "s", new JsonObject()));
        Assert.True(reply.IsSuccess);
        Assert.Equal(["127.0.0.1:7101 transactionWrite", "127.0.0.1:7102 transactionWrite"], handler.Calls);
    }

    /// <summary>
    /// Entries are trimmed, a path and port are kept, and a repeated host counts once at its first
    /// place. The last case also shows that plain http to loopback may stand beside https.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org", "https://play.example.org/")]
    [InlineData(" https://a.example.org , https://b.example.org:8443/game/ ", "https://a.example.org/ https://b.example.org:8443/game/")]
    [InlineData("http://127.0.0.1:8080,https://b.example.org,http://127.0.0.1:8080", "http://127.0.0.1:8080/ https://b.example.org/")]
    public void A_server_address_lists_hosts_separated_by_commas(string address, string hosts) =>
        Assert.Equal(hosts, string.Join(" ", HttpTransport.ParseServers(address)));

    /// <summary>
    /// The cases are an empty address, separators without a host, an entry without a scheme, and a
    /// plain http host beside an https one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" , ")]
    [InlineData("https://a.example.org,b.example.org")]
    [InlineData("https://a.example.org,http://b.example.org")]
    public void A_server_address_with_a_bad_entry_is_refused(string address) =>
        Assert.Throws<ArgumentException>(() => HttpTransport.ParseServers(address));

    /// <summary>The first host takes each call and loses its answer (or, as a balancer with nothing behind it, says 503);
    /// the second answers.</summary>
    private sealed class LostAnswers : HttpMessageHandler
    {
        public List<string> Calls { get; } = [];
        public bool ProxyPage { get; set; }

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var host = request.RequestUri!.Authority;
            Calls.Add(host + " " + request.RequestUri.AbsolutePath.Split('/')[^1]);
            // Without ProxyPage this branch takes both hosts, and both lose their answer. With it,
            // port 7101 returns the 503 page and 7102 falls through to a real reply.
            if (host.EndsWith("7101", StringComparison.Ordinal) || !ProxyPage)
            {
                // The body is HTML, not the protocol's JSON envelope, which is how a balancer's
                // 503 differs from one the service sends itself.
                if (ProxyPage) return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { Content = new StringContent("<html>503 Service Unavailable</html>") };
                throw new HttpRequestException(HttpRequestError.ResponseEnded, "The response ended prematurely.");
            }
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(BackendReply.Ok(new JsonObject()).ToJsonString(), Encoding.UTF8, "application/json") };
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(Send(request, cancellationToken));
    }
}
