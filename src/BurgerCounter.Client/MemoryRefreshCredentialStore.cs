namespace BurgerCounter.Client;

/// <summary>A refresh credential kept for the run only (tests, benchmarks).</summary>
public sealed class MemoryRefreshCredentialStore : IRefreshCredentialStore
{
    private volatile string? _credential;

    public string? Load() => _credential;

    public void Save(string credential) => _credential = credential;

    public void Delete() => _credential = null;
}
