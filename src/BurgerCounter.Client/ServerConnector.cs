namespace BurgerCounter.Client;

/// <summary>The game's backend when it is a standalone server: the HTTP transport to its address, which may list
/// several hosts of the one service (see <see cref="HttpTransport"/>).</summary>
public sealed class ServerConnector : IBackendConnector, IDisposable
{
    private readonly object _lock = new();
    private readonly HttpRetry? _retry;
    private readonly HttpMessageHandler? _handler;
    private readonly Action<string, string>? _log;
    private HttpTransport? _transport;

    /// <exception cref="ArgumentException">The address is not one the game may use (see <see cref="HttpTransport.CheckServerUrl"/>).</exception>
    public ServerConnector(Uri server) : this([server])
    {
    }

    /// <summary>A connector to the hosts of one service, tried in this order; <paramref name="handler"/> is the HTTP
    /// handler (tests put the network's faults there), by default real connections.</summary>
    public ServerConnector(IReadOnlyList<Uri> servers, HttpRetry? retry = null, HttpMessageHandler? handler = null, Action<string, string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(servers);
        if (servers.Count == 0) throw new ArgumentException("A server address names at least one host.", nameof(servers));
        Servers = [.. servers.Select(HttpTransport.CheckServerUrl)];
        _retry = retry;
        _handler = handler;
        _log = log;
    }

    /// <summary>The first host of the address.</summary>
    public Uri Server => Servers[0];

    public IReadOnlyList<Uri> Servers { get; }

    /// <summary>The first host names the service: adding or reordering further hosts keeps the device's credentials.</summary>
    public string? CredentialScope => Server.Authority;

    public IBackendTransport Open()
    {
        lock (_lock) return _transport ??= new HttpTransport(Servers, _handler, _retry, _log);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _transport?.Dispose();
            _transport = null;
        }
    }
}
