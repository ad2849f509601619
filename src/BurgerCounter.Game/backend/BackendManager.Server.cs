using System.Globalization;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    public const string ActivePushKey = "ActivePush";
    public readonly Subject<Dictionary<string, int>?> OnGetVersion = new();
    public readonly Subject<bool> OnGetServerStatus = new();
    public readonly Subject<Dictionary<string, int>?> OnUseCoupon = new();

    /// <summary>Fires when the server table list could not be read, so the login can offer a retry.</summary>
    public readonly Subject<bool> OnServerTableListFailed = new();

    /// <summary>Downloads every server table into the table store; runs the continuation once the downloads are queued.</summary>
    public void LoadServerJsonInfo(Action? aNextProcess)
    {
        Enqueue(c => c.GetServerTableList(), reply =>
        {
            if (!reply.IsSuccess)
            {
                LastSignInError = reply.ErrorCode;
                if (!Unreachable(reply)) TellFailed(reply, nameof(LoadServerJsonInfo));
                OnServerTableListFailed.OnNext(true);
                return;
            }
            Log.Info("LoadJson Success");
            Log.Info("Json : " + reply.ToJsonString());
            var files = new Dictionary<string, long>();
            if (reply.Body?["rows"] is JsonArray rows)
                foreach (var r in rows)
                {
                    if (r is not JsonObject row) continue;
                    var name = row["chartName"]?["S"]?.GetValue<string>();
                    var idText = row["selectedChartFileId"]?["N"]?.ToString();
                    if (name == null || !long.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
                    files[name] = id;
                }
            foreach (var (name, id) in files)
                Enqueue(c => c.GetServerTableContents(id), contents => OnTableContents(name, contents));
            aNextProcess?.Invoke();
        });
    }

    private void OnTableContents(string name, BackendReply reply)
    {
        if (!reply.IsSuccess)
        {
            TellFailed(reply, nameof(LoadServerJsonInfo));
            return;
        }
        // A row holding a key twice is read with its first value (the table store names it), not thrown on.
        var rows = TypedCells.FlattenRows(JsonText.KeepFirst(reply.Body));
        if (JsonManager.Ins.SetTable(name, rows))
        {
            Log.Info(string.Format("Json Load : {0}", name));
            if (name == nameof(ShopData)) PurchasingManager.Ins.InitStore(JsonManager.Ins.GetJson<ShopData>());
            ServerTableStored?.Invoke(name);
            return;
        }
        if (name == "ItemList") return;
        Log.Error(string.Format("LoadServerJsonInfo Error!! (Json: {0})", name));
    }

    /// <summary>Called with a table's name after its rows were stored (the store purchase setup listens for "ShopData").</summary>
    public event Action<string>? ServerTableStored;

    /// <summary>The service's answer when no operator (or release page) has told it of a version.</summary>
    public const string NoVersionError = "NoVersion";

    public void GetVersion()
    {
        Enqueue(c => c.GetLatestVersion(), reply =>
        {
            // Nothing published (an embedded service whose release page was never reached) means no newer version is known.
            if (reply.ErrorCode == NoVersionError)
            {
                Log.Info("No app version has been published; going on");
                OnGetVersion.OnNext(new Dictionary<string, int> { [Application.version] = 0 });
                return;
            }
            if (!reply.IsSuccess)
            {
                Log.Error("GetLatestVersion == false : " + reply.Message);
                OnGetVersion.OnNext(null);
                return;
            }
            var version = reply.Body?["version"]?.ToString() ?? "";
            int.TryParse(reply.Body?["type"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type);
            OnGetVersion.OnNext(new Dictionary<string, int> { [version] = type });
        });
    }

    public void GetServerStatus()
    {
        Enqueue(c => c.GetServerStatus(), reply =>
        {
            if (!reply.IsSuccess)
            {
                Log.Error("GetServerStatus == false : " + reply.Message);
                OnGetServerStatus.OnNext(false);
                return;
            }
            OnGetServerStatus.OnNext(reply.Body?["serverStatus"]?.ToString() == "0");
        });
    }

    public void UseCoupon(string couponString)
    {
        Feedback.Busy(true);
        Enqueue(c => c.UseCoupon(couponString), reply =>
        {
            Feedback.Busy(false);
            if (!reply.IsSuccess)
            {
                OnUseCoupon.OnNext(null);
                return;
            }
            OnUseCoupon.OnNext(ItemMap(reply.Body?["itemObject"] as JsonArray));
        });
    }

    /// <summary>Item objects ({itemCount, item: {ItemId}}) as item id to count.</summary>
    private static Dictionary<string, int> ItemMap(JsonArray? items)
    {
        var map = new Dictionary<string, int>();
        if (items == null) return map;
        foreach (var (id, count) in Items(items)) map[id] = count;
        return map;
    }

    internal static IEnumerable<(string id, int count)> Items(JsonArray items)
    {
        foreach (var node in items)
        {
            if (node is not JsonObject o) continue;
            var id = o["item"]?["ItemId"]?.ToString();
            if (id == null || !int.TryParse(o["itemCount"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) continue;
            yield return (id, count);
        }
    }

    /// <summary>The device's push messaging token; none on the desktop, which cannot take push messages.</summary>
    [NonSerialized] public string? pushDeviceToken;

    /// <summary>Registers (true) or unregisters the device for push messages.</summary>
    public void ActivePush(bool bActive)
    {
        if (pushDeviceToken == null)
        {
            Log.Error("Active Push : Android is null");
            return;
        }
        if (client != null) client.PushDeviceToken = pushDeviceToken;
        var reply = Call(c => bActive ? c.RegisterPushToken() : c.RemovePushToken());
        if (reply.IsSuccess) PlayerPrefs.SetInt(ActivePushKey, bActive ? 1 : 0);
    }
}
