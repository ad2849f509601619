using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>Keeps a federated account's refresh credential in the device's protected credential store, beside the
/// guest id and scoped the same way: the embedded service's under "refreshCredential", a server's under
/// "refreshCredential@" and its name.</summary>
public sealed class SecureRefreshCredentialStore(string? scope = null) : IRefreshCredentialStore
{
    public const string Key = "refreshCredential";

    private readonly string _key = scope is null ? Key : Key + "@" + scope;

    public string? Load()
    {
        var v = SecureStore.GetString(_key);
        return v.Length == 0 ? null : v;
    }

    public void Save(string credential) => SecureStore.SetString(_key, credential);

    public void Delete() => SecureStore.DeleteKey(_key);
}
