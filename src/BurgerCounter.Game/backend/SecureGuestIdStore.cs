using System.Text.Json;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>Keeps the guest account's credential, and the ids it replaced, in the device's protected credential
/// store, for each backend apart: the embedded service's under "guestId", a server's under "guestId@" and its name.</summary>
public sealed class SecureGuestIdStore(string? scope = null) : IGuestIdStore
{
    /// <summary>The embedded service's key.</summary>
    public const string Key = "guestId";

    private readonly string _key = scope is null ? Key : Key + "@" + scope;

    public string HistoryKey => _key + "History";

    public string? Load()
    {
        var v = SecureStore.GetString(_key);
        return v.Length == 0 ? null : v;
    }

    public void Save(string guestId)
    {
        SaveHistory(GuestIdHistory.With(History, Load(), guestId));
        SecureStore.SetString(_key, guestId);
    }

    public void Delete()
    {
        SaveHistory(GuestIdHistory.With(History, Load(), null));
        SecureStore.DeleteKey(_key);
    }

    public void Forget(string guestId)
    {
        SaveHistory(History.Where(id => id != guestId).ToList());
        if (Load() == guestId) SecureStore.DeleteKey(_key);
    }

    public IReadOnlyList<string> History
    {
        get
        {
            var text = SecureStore.GetString(HistoryKey);
            if (text.Length == 0) return [];
            try { return JsonSerializer.Deserialize<List<string>>(text)?.Where(id => !string.IsNullOrEmpty(id)).ToList() ?? []; }
            catch (JsonException) { return []; }
        }
    }

    private void SaveHistory(List<string> history)
    {
        if (history.Count == 0 && !SecureStore.HasKey(HistoryKey)) return;
        SecureStore.SetString(HistoryKey, JsonSerializer.Serialize(history));
    }
}
