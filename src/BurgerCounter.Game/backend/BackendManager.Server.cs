using System.Globalization;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    public const string ActivePushKey = "ActivePush";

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

    private ServiceInfoClient? info;

    /// <summary>The client of the service's version, status, coupons and push registration.</summary>
    public ServiceInfoClient Info => info ??= new ServiceInfoClient(this);

    public Subject<Dictionary<string, int>?> OnGetVersion => Info.OnGetVersion;
    public Subject<bool> OnGetServerStatus => Info.OnGetServerStatus;
    public Subject<Dictionary<string, int>?> OnUseCoupon => Info.OnUseCoupon;

    public string? pushDeviceToken { get => Info.pushDeviceToken; set => Info.pushDeviceToken = value; }

    public void GetVersion() => Info.GetVersion();
    public void GetServerStatus() => Info.GetServerStatus();
    public void UseCoupon(string couponString) => Info.UseCoupon(couponString);
    public void ActivePush(bool bActive) => Info.ActivePush(bActive);
}
