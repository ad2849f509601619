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
    // Backups that failed to go back in this run are not offered again.
    private readonly HashSet<string> _failedRestores = [];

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

    public (string Name, DateTime Taken)? UsableBackup
    {
        get
        {
            lock (_lock) return BackendService.UsableBackup(options(), _failedRestores);
        }
    }

    public int BackupCount => BackendService.ListBackups(options()).Count;

    public string? BackupProblem => _service?.BackupProblem;

    /// <summary>Closes the service if it is open and puts exactly the named backup in place of its database.</summary>
    public DateTime RestoreBackup(string name)
    {
        lock (_lock)
        {
            _service?.Dispose();
            _service = null;
            try
            {
                var taken = BackendService.RestoreBackup(options(), name).Taken;
                _damage = null;
                return taken;
            }
            catch (BackendUnavailableException)
            {
                _failedRestores.Add(name);
                throw;
            }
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
