namespace BurgerCounter.Client;

/// <summary>The game's backend when it is a standalone server: the HTTP transport to its address.</summary>
public sealed class ServerConnector : IBackendConnector, IDisposable
{
    private readonly object _lock = new();
    private HttpTransport? _transport;

    /// <exception cref="ArgumentException">The address is not one the game may use (see <see cref="HttpTransport.CheckServerUrl"/>).</exception>
    public ServerConnector(Uri server) => Server = HttpTransport.CheckServerUrl(server);

    public Uri Server { get; }

    public string? CredentialScope => Server.Authority;

    public IBackendTransport Open()
    {
        lock (_lock) return _transport ??= new HttpTransport(Server);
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
