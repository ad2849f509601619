using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The transport to a standalone server: each request is POST /v1/{operation} with the session token as a
/// bearer token and the parameters as a JSON object; the reply comes back as the same JSON envelope that
/// <see cref="BackendReply.ToJsonString"/> writes. Blocking (the call queue's worker and the game's
/// synchronous calls wait on it); one pooled HTTP client per transport.
///
/// A server address may list several hosts of one service ("https://a.example.org,https://b.example.org"):
/// calls go to the host that last answered, and one that refuses the connection (or cannot be reached) gives
/// way to the next at once. When no host answers, the call waits and tries again (<see cref="HttpRetry"/>),
/// then fails, which the client reports as "503" <c>TransportError</c>. A call that may have reached a host
/// before its answer was lost (a timeout, a cut reply) is tried again only when sending it twice does no harm.
/// </summary>
public sealed class HttpTransport : IBackendTransport, IDisposable
{
    public const string ApiPath = "v1/";
    public const string AdminPath = "v1/admin/";

    private readonly HttpClient _http;
    private readonly Uri[] _servers;
    private readonly HttpRetry _retry;
    private readonly TableCopies _tables = new();
    private readonly Action<string, string>? _log;
    private volatile int _current;

    public HttpTransport(Uri server, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
        : this([server], handler, timeout is { } t ? new HttpRetry { CallTimeout = t } : null)
    {
    }

    /// <summary>A transport to the hosts of one service, tried in this order; <paramref name="log"/> gets a "warning"
    /// line when a host does not answer (host names only).</summary>
    public HttpTransport(IReadOnlyList<Uri> servers, HttpMessageHandler? handler = null, HttpRetry? retry = null, Action<string, string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(servers);
        if (servers.Count == 0) throw new ArgumentException("A server address names at least one host.", nameof(servers));
        _servers = [.. servers.Select(CheckServerUrl)];
        _retry = retry ?? new HttpRetry();
        _log = log;
        _http = handler is null
            ? new HttpClient(new SocketsHttpHandler
            {
                PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = _retry.ConnectTimeout, AutomaticDecompression = DecompressionMethods.All,
            })
            : new HttpClient(handler);
        _http.Timeout = _retry.CallTimeout;
    }

    /// <summary>The host in use: the one that answered last (the first until then).</summary>
    public Uri Server => _servers[_current];

    /// <summary>Every host of the server address, in the order tried.</summary>
    public IReadOnlyList<Uri> Servers => _servers;

    public BackendReply Send(BackendRequest request) =>
        Post(ApiPath + request.Operation, request.SessionToken, request.Parameters, SafeToRepeat(request));

    /// <summary>An operator command: POST /v1/admin/{command} with the operator key as the bearer token.</summary>
    public BackendReply SendOperator(string command, string? operatorKey, JsonObject arguments) => Post(AdminPath + command, operatorKey, arguments, repeatable: false);

    public void Dispose() => _http.Dispose();

    /// <summary>Calls that must not be sent twice when the first may have arrived: they add rows, take a coupon or a
    /// post, or make a new account.</summary>
    public static bool SafeToRepeat(BackendRequest request) => request.Operation switch
    {
        BackendOperations.TransactionWrite or BackendOperations.InsertRow or BackendOperations.UseCoupon
            or BackendOperations.ReceivePost or BackendOperations.ReceiveAllPosts => false,
        BackendOperations.GuestSignIn => request.Parameters["guestId"] is JsonValue,
        _ => true,
    };

    /// <summary>The hosts of a server address: one address, or several separated by commas, each checked with
    /// <see cref="CheckServerUrl"/>.</summary>
    /// <exception cref="ArgumentException">An entry is not an address the game may use, or there is none.</exception>
    public static IReadOnlyList<Uri> ParseServers(string addresses)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        var list = new List<Uri>();
        foreach (var entry in addresses.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Uri.TryCreate(entry, UriKind.Absolute, out var uri))
                throw new ArgumentException($"'{entry}' is not a server address (write https://host or http://127.0.0.1:8080; several hosts separated by commas)");
            var checkedUri = CheckServerUrl(uri);
            if (!list.Contains(checkedUri)) list.Add(checkedUri);
        }
        if (list.Count == 0) throw new ArgumentException("The server address is empty.");
        return list;
    }

    /// <summary>The server address as given, with a trailing slash. Plain http is only for this machine: a
    /// session token or operator key must not cross a network in the clear (TLS ends in front of the server).</summary>
    public static Uri CheckServerUrl(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!server.IsAbsoluteUri || server.Scheme is not ("http" or "https"))
            throw new ArgumentException($"The server address must start with https:// (or http:// on this machine), not '{server}'.", nameof(server));
        if (server.Scheme == "http" && !IsLoopback(server))
            throw new ArgumentException($"Use https:// for a server that is not on this machine ('{server.Host}'): tokens must not travel in the clear.", nameof(server));
        return server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
    }

    private static bool IsLoopback(Uri server) =>
        server.IsLoopback || (IPAddress.TryParse(server.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    private BackendReply Post(string path, string? bearer, JsonObject parameters, bool repeatable)
    {
        var body = parameters.ToJsonString();
        Exception? last = null;
        for (int round = 1; ; round++)
        {
            var first = _current;
            for (int k = 0; k < _servers.Length; k++)
            {
                var index = (first + k) % _servers.Length;
                try
                {
                    var reply = PostTo(_servers[index], path, bearer, body, TableCopies.FileOf(path, parameters));
                    if (index != _current)
                    {
                        _current = index;
                        if (_servers.Length > 1) _log?.Invoke("info", $"server: calls now go to {_servers[index].Authority}");
                    }
                    return reply;
                }
                catch (Exception e) when (Classify(e) is { } kind)
                {
                    last = e;
                    _log?.Invoke("warning", $"server: {_servers[index].Authority} did not answer ({Describe(e)})");
                    // The call may have been carried out: sending it again could do it twice.
                    if (kind == Failure.MayHaveArrived && !repeatable)
                        throw new HttpRequestException($"{_servers[index].Authority} did not answer the call, which is not sent again ({Describe(e)})", e);
                }
            }
            if (round >= _retry.Rounds)
                throw new HttpRequestException($"no host of the server answered ({round} round{(round == 1 ? "" : "s")}; last: {Describe(last!)})", last);
            _retry.Wait(_retry.DelayAfter(round));
        }
    }

    private enum Failure
    {
        /// <summary>No connection was made: the call never left.</summary>
        NotSent,

        /// <summary>The call was sent but its answer did not come whole.</summary>
        MayHaveArrived,
    }

    /// <summary>What a failed attempt means for trying again; null when it is not a failure to reach the server.</summary>
    private static Failure? Classify(Exception e) => e switch
    {
        // A balancer or proxy in front answers for a host that is down or stopping; any other page is no server of ours.
        HttpRequestException h when h.Data.Contains(NoEnvelope) => h.StatusCode switch
        {
            HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable => Failure.NotSent,
            HttpStatusCode.GatewayTimeout => Failure.MayHaveArrived,
            _ => null,
        },
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError } => Failure.NotSent,
        HttpRequestException or IOException or TimeoutException => Failure.MayHaveArrived,
        TaskCanceledException { InnerException: TimeoutException } => Failure.MayHaveArrived,
        _ => null,
    };

    private static string Describe(Exception e) => e is TaskCanceledException ? "no answer in time" : e.Message;

    private const string NoEnvelope = "no-envelope";

    private BackendReply PostTo(Uri server, string path, string? bearer, string body, long? tableFile)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(server, path))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (!string.IsNullOrEmpty(bearer)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (tableFile is { } asked) _tables.Ask(message, server, asked);
        using var response = _http.Send(message, HttpCompletionOption.ResponseContentRead);
        if (tableFile is { } file && _tables.Unchanged(response, server, file) is { } kept) return kept;
        using var stream = response.Content.ReadAsStream();
        JsonNode? node = null;
        try
        {
            node = JsonNode.Parse(stream);
        }
        catch (System.Text.Json.JsonException)
        {
        }
        if (FromEnvelope(node) is { } reply)
        {
            if (tableFile is { } downloaded) _tables.Keep(response, server, downloaded, reply);
            return reply;
        }
        var fault = new HttpRequestException($"the server answered {(int)response.StatusCode} without a reply envelope", null, response.StatusCode);
        fault.Data[NoEnvelope] = true;
        throw fault;
    }

    /// <summary>Reads the JSON envelope {isSuccess, statusCode, errorCode, message, body}; null when it is not one.</summary>
    public static BackendReply? FromEnvelope(JsonNode? node)
    {
        if (node is not JsonObject o || o["isSuccess"] is not JsonValue ok || !ok.TryGetValue<bool>(out var isSuccess)) return null;
        static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        var body = o["body"];
        o.Remove("body");
        return new BackendReply(isSuccess, Text(o["statusCode"]), Text(o["errorCode"]), Text(o["message"]), body);
    }
}
