namespace BurgerCounter.Client;

/// <summary>
/// What the host gives the game to reach its backend: the transport, opened when the game first needs
/// it. The host chooses it: the in-process service by default, or a standalone server over HTTP.
/// </summary>
public interface IBackendConnector
{
    /// <summary>Which backend the device's stored credentials (the guest id) belong to: null for the
    /// embedded service, else a name of the server, so switching backends never overwrites another's.</summary>
    string? CredentialScope => null;

    /// <summary>Opens the transport (once; later calls return the same one).</summary>
    /// <exception cref="BackendUnavailableException">The backend cannot be opened; the message says why.</exception>
    IBackendTransport Open();
}
