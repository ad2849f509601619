using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service;

/// <summary>
/// The service inside the game's process, as a host wires it: opened on the game's first call (so a
/// bad storage file shows as a failed backend start, not a crash), closed with the host.
/// </summary>
public sealed class EmbeddedBackend(Func<ServiceOptions> options) : IBackendConnector, IBackendRecovery, IDisposable
{
    private readonly object _lock = new();
    private BackendService? _service;
    // A damaged database set aside in this run: told again on every start until a backup or another file
    // is in its place, or the device no longer holds an account and may start afresh.
    private BackendUnavailableException? _damage;

    /// <summary>The running service; nothing before the first <see cref="Open"/>.</summary>
    public BackendService? Service => _service;

    public IBackendTransport Open() => new InProcessTransport(Start().Handle);

    /// <summary>Opens the service now, if it is not open yet; hosts and tests use it for operator work.</summary>
    public BackendService Start()
    {
        lock (_lock)
        {
            if (_service != null) return _service;
            try
            {
                var o = options();
                if (_damage != null && !o.CreateDatabase && !DatabaseFiles.HasContent(o.DatabasePath ?? "")) throw _damage;
                _service = BackendService.Open(o);
                _damage = null;
            }
            catch (BackendUnavailableException e)
            {
                if (e.Problem == BackendProblem.DatabaseDamaged) _damage = e;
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

    public DateTime? LatestBackup => BackendService.ListBackups(options()) is [var newest, ..] ? newest.Taken : null;

    /// <summary>Closes the service if it is open and puts the newest sound backup in place of its database.</summary>
    public DateTime RestoreLatestBackup()
    {
        lock (_lock)
        {
            _service?.Dispose();
            _service = null;
            var taken = BackendService.RestoreBackup(options()).Taken;
            _damage = null;
            return taken;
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
