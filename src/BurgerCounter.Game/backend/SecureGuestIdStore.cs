using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>Keeps the guest account's credential in the device's protected credential store, one per
/// backend: the embedded service's under "guestId", a server's under "guestId@" and its name.</summary>
public sealed class SecureGuestIdStore(string? scope = null) : IGuestIdStore
{
    /// <summary>The embedded service's key.</summary>
    public const string Key = "guestId";

    private readonly string _key = scope is null ? Key : Key + "@" + scope;

    public string? Load()
    {
        var v = SecureStore.GetString(_key);
        return v.Length == 0 ? null : v;
    }

    public void Save(string guestId) => SecureStore.SetString(_key, guestId);

    public void Delete() => SecureStore.DeleteKey(_key);
}
