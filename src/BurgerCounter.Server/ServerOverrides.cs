namespace BurgerCounter.Server;

/// <summary>What a test (or an embedding host) may put in place of the server's own making.</summary>
public sealed class ServerOverrides
{
    /// <summary>Makes the service's options instead of the settings; it is given the settings and the
    /// per-account admission check to install as <see cref="Service.ServiceOptions.AdmitAccount"/>.</summary>
    public Func<ServerSettings, Func<string, bool>, Service.ServiceOptions>? ServiceOptions { get; init; }

    /// <summary>One more log sink beside the JSON console.</summary>
    public ILoggerProvider? Logs { get; init; }
}
