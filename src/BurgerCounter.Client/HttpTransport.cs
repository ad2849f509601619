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
/// </summary>
public sealed class HttpTransport : IBackendTransport, IDisposable
{
    public const string ApiPath = "v1/";
    public const string AdminPath = "v1/admin/";

    private readonly HttpClient _http;

    public HttpTransport(Uri server, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        Server = CheckServerUrl(server);
        _http = handler is null ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) : new HttpClient(handler);
        _http.BaseAddress = Server;
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(20);
    }

    public Uri Server { get; }

    public BackendReply Send(BackendRequest request) => Post(ApiPath + request.Operation, request.SessionToken, request.Parameters);

    /// <summary>An operator command: POST /v1/admin/{command} with the operator key as the bearer token.</summary>
    public BackendReply SendOperator(string command, string? operatorKey, JsonObject arguments) => Post(AdminPath + command, operatorKey, arguments);

    public void Dispose() => _http.Dispose();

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

    private BackendReply Post(string path, string? bearer, JsonObject parameters)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(parameters.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        if (!string.IsNullOrEmpty(bearer)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var response = _http.Send(message, HttpCompletionOption.ResponseContentRead);
        using var stream = response.Content.ReadAsStream();
        JsonNode? node = null;
        try
        {
            node = JsonNode.Parse(stream);
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return FromEnvelope(node) ?? throw new HttpRequestException(
            $"the server answered {(int)response.StatusCode} without a reply envelope", null, response.StatusCode);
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
