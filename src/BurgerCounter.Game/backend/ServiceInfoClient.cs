using System.Globalization;

namespace BurgerCounter.Game.Backend;

/// <summary>The service's own answers, outside the player's rows: the newest app version, the service's status
/// (maintenance), coupons and push registration. Its calls go through the owner's queue; it shows nothing but the wait.</summary>
public sealed class ServiceInfoClient(BackendManager owner)
{
    public readonly Subject<Dictionary<string, int>?> OnGetVersion = new();
    public readonly Subject<bool> OnGetServerStatus = new();
    public readonly Subject<Dictionary<string, int>?> OnUseCoupon = new();

    public void GetVersion()
    {
        owner.Enqueue(c => c.GetLatestVersion(), reply =>
        {
            // Nothing published (an embedded service whose release page was never reached) means no newer version is known.
            if (reply.ErrorCode == BackendManager.NoVersionError)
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
        owner.Enqueue(c => c.GetServerStatus(), reply =>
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
        BackendManager.Feedback.Busy(true);
        owner.Enqueue(c => c.UseCoupon(couponString), reply =>
        {
            BackendManager.Feedback.Busy(false);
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
        foreach (var (id, count) in BackendManager.Items(items)) map[id] = count;
        return map;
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
        if (owner.Client is { } client) client.PushDeviceToken = pushDeviceToken;
        var reply = owner.Call(c => bActive ? c.RegisterPushToken() : c.RemovePushToken());
        if (reply.IsSuccess) PlayerPrefs.SetInt(BackendManager.ActivePushKey, bActive ? 1 : 0);
    }
}
