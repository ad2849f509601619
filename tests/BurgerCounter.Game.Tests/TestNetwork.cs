using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// The network between the game and a standalone server, in place of sockets: a host that is up carries each
/// call to the test's service as the server program does (the same envelope and status); a host that is down
/// refuses the connection. The HTTP transport above it is the real one.
/// </summary>
public sealed class TestNetwork(Func<Func<BackendRequest, BackendReply>> service) : HttpMessageHandler
{
    private readonly object gate = new();
    private readonly HashSet<string> down = [];
    private readonly List<string> calls = [];

    /// <summary>Every attempt so far, as "host:port operation".</summary>
    public List<string> Calls
    {
        get { lock (gate) return [.. calls]; }
    }

    public void Down(params string[] hosts)
    {
        lock (gate) down.UnionWith(hosts);
    }

    public void Up(params string[] hosts)
    {
        lock (gate) down.ExceptWith(hosts);
    }

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var host = request.RequestUri!.Authority;
        var operation = request.RequestUri.AbsolutePath.Split('/')[^1];
        lock (gate)
        {
            calls.Add(host + " " + operation);
            if (down.Contains(host))
                throw new HttpRequestException(HttpRequestError.ConnectionError, $"Connection refused ({host})", new SocketException((int)SocketError.ConnectionRefused));
        }
        var text = request.Content?.ReadAsStringAsync(cancellationToken).GetAwaiter().GetResult() ?? "";
        var parameters = text.Length == 0 ? new JsonObject() : (JsonObject)JsonNode.Parse(text)!;
        var reply = service()(new BackendRequest(operation, request.Headers.Authorization?.Parameter, parameters));
        return new HttpResponseMessage((HttpStatusCode)int.Parse(reply.StatusCode, System.Globalization.CultureInfo.InvariantCulture))
        {
            Content = new StringContent(reply.ToJsonString(), Encoding.UTF8, "application/json"),
        };
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(Send(request, cancellationToken));
}
