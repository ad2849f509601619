namespace BurgerCounter.Client;

/// <summary>A guest id kept for the run only (tests, benchmarks).</summary>
public sealed class MemoryGuestIdStore : IGuestIdStore
{
    private volatile string? _guestId;

    public string? Load() => _guestId;
    public void Save(string guestId) => _guestId = guestId;
    public void Delete() => _guestId = null;
}
