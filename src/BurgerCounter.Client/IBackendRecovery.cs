namespace BurgerCounter.Client;

/// <summary>A backend whose storage lives on this device and keeps backups that it can put back (the embedded
/// service); a connector offers it when it can.</summary>
public interface IBackendRecovery
{
    /// <summary>When the newest backup was taken (UTC); null when there is none.</summary>
    DateTime? LatestBackup { get; }

    /// <summary>Puts the newest backup in place of the database and returns when it was taken.</summary>
    /// <exception cref="BackendUnavailableException">There is no backup, or it could not be put back.</exception>
    DateTime RestoreLatestBackup();
}
