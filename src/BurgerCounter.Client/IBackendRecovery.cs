namespace BurgerCounter.Client;

/// <summary>A backend whose storage lives on this device and keeps backups that it can put back (the embedded
/// service); a connector offers it when it can.</summary>
public interface IBackendRecovery
{
    /// <summary>The newest backup that opens and passes its check: its name and when it was taken (UTC); null when
    /// none can be used (a backup that failed to restore in this run is not offered again).</summary>
    (string Name, DateTime Taken)? UsableBackup { get; }

    /// <summary>How many backups there are, usable or not.</summary>
    int BackupCount { get; }

    /// <summary>Puts exactly the named backup in place of the database and returns when it was taken.</summary>
    /// <exception cref="BackendUnavailableException">The backup is gone or damaged, or it could not be put back.</exception>
    DateTime RestoreBackup(string name);

    /// <summary>Why the backup due at this start could not be taken (the service started without it); null otherwise.</summary>
    string? BackupProblem { get; }
}
