using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>Keeps the guest account's credential in the device's protected credential store, one per
/// backend: the embedded service's under "guestId", a server's under "guestId@" and its name.</summary>
public sealed class SecureGuestIdStore(string? scope = null) : IGuestIdStore
{
    public const string EmbeddedKey = "guestId";

    public string Key { get; } = scope is null ? EmbeddedKey : EmbeddedKey + "@" + scope;

    public string? Load()
    {
        var v = SecureStore.GetString(Key);
        return v.Length == 0 ? null : v;
    }

    public void Save(string guestId) => SecureStore.SetString(Key, guestId);

    public void Delete() => SecureStore.DeleteKey(Key);
}
