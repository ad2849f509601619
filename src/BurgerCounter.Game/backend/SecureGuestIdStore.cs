using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Backend;

/// <summary>Keeps the guest account's credential in the device's protected credential store.</summary>
public sealed class SecureGuestIdStore : IGuestIdStore
{
    public const string Key = "guestId";

    public string? Load()
    {
        var v = SecureStore.GetString(Key);
        return v.Length == 0 ? null : v;
    }

    public void Save(string guestId) => SecureStore.SetString(Key, guestId);

    public void Delete() => SecureStore.DeleteKey(Key);
}
