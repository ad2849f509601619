using System.Text.Json;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>Keeps the guest account's credential, and the ids it replaced, in the device's protected credential store.</summary>
public sealed class SecureGuestIdStore : IGuestIdStore
{
    public const string Key = "guestId";

    public string HistoryKey => Key + "History";

    public string? Load()
    {
        var v = SecureStore.GetString(Key);
        return v.Length == 0 ? null : v;
    }

    public void Save(string guestId)
    {
        SaveHistory(GuestIdHistory.With(History, Load(), guestId));
        SecureStore.SetString(Key, guestId);
    }

    public void Delete()
    {
        SaveHistory(GuestIdHistory.With(History, Load(), null));
        SecureStore.DeleteKey(Key);
    }

    public void Forget(string guestId)
    {
        SaveHistory(History.Where(id => id != guestId).ToList());
        if (Load() == guestId) SecureStore.DeleteKey(Key);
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
