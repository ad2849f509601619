namespace BurgerCounter.Service;

/// <summary>
/// The service inside the game's process, as a host wires it: opened on the game's first call (so a
/// bad storage file shows as a failed backend start, not a crash), closed with the host.
/// </summary>
public sealed class EmbeddedBackend(Func<ServiceOptions> options) : IBackendConnector, IDisposable
{
    private readonly object _lock = new();
    private BackendService? _service;

    /// <summary>The running service; nothing before the first <see cref="Open"/>.</summary>
    public BackendService? Service => _service;

    public IBackendTransport Open() => new InProcessTransport(Start().Handle);

    /// <summary>Opens the service now, if it is not open yet; hosts and tests use it for operator work.</summary>
    public BackendService Start()
    {
        lock (_lock)
        {
            if (_service != null) return _service;
            try { _service = BackendService.Open(options()); }
            catch (BackendUnavailableException)
            {
                throw;
            }
            catch (InvalidDataException e)
            {
                throw new BackendUnavailableException(e.Message, e, BackendProblem.ContentInvalid);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever stops the service, the game must hear of it as a failed start, never as a crash.
                throw new BackendUnavailableException(e.Message, e);
            }
            return _service;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _service?.Dispose();
            _service = null;
        }
    }
}
