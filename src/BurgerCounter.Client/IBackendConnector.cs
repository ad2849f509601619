namespace BurgerCounter.Client;

/// <summary>
/// What the host gives the game to reach its backend: the transport, opened when the game first needs
/// it. The host chooses it (the in-process service by default, a standalone server over HTTP later).
/// </summary>
public interface IBackendConnector
{
    /// <summary>Opens the transport (once; later calls return the same one).</summary>
    /// <exception cref="BackendUnavailableException">The backend cannot be opened; the message says why.</exception>
    IBackendTransport Open();
}
