using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A transport that can alter, refuse or drop calls, or die as a crashed program would.</summary>
public sealed class FaultyTransport(IBackendTransport inner) : IBackendTransport
{
    /// <summary>Runs before a call reaches the service; a reply returned here is the call's reply instead.</summary>
    public volatile Func<BackendRequest, BackendReply?>? Before;
    /// <summary>Runs after the service answered.</summary>
    public volatile Action<BackendRequest, BackendReply>? After;
    private volatile bool dead;

    /// <summary>From now on nothing reaches the service.</summary>
    public void Die() => dead = true;

    public BackendReply Send(BackendRequest request)
    {
        if (dead) throw new IOException("the program is gone");
        var early = Before?.Invoke(request);
        if (dead) throw new IOException("the program is gone");
        if (early != null) return early;
        var reply = inner.Send(request);
        After?.Invoke(request, reply);
        if (dead) throw new IOException("the program is gone");
        return reply;
    }
}

/// <summary>The lobby of a signed-in guest against the embedded service, with helpers for the shop and the store.</summary>
public abstract class ShopTest : GameplayTest
{
    protected const string Shop = "Popup_Bottom(Clone)/PopupBoxShop(Clone)/Panel";
    protected const string Sheet = StoreSheet.CanvasName + "/Sheet";
    protected FaultyTransport Transport = null!;
    protected readonly LogLines Logs;

    protected ShopTest() : base(withBackend: true)
    {
        Logs = new LogLines();
    }

    public override void Dispose()
    {
        Logs.Dispose();
        base.Dispose();
    }

    /// <summary>Signs the guest in (the device's stored one after a restart) and opens the lobby.</summary>
    protected void Login(string? storeFailure = null, string language = "EN", string receiptKey = "receipt-key-for-shop-tests")
    {
        var settings = BackendManager.Ins.Settings;
        settings.Override("AdSeconds", "0");
        // The keys must outlive a restart of the test's program, as the settings file does on a device.
        settings.Override("ReceiptKey", receiptKey);
        settings.Override("OperatorKey", "operator-key-for-shop-tests");
        settings.Override("IdentityTokenKey", "identity-key-for-shop-tests");
        settings.Override(LocalStore.CurrencySetting, language);
        if (storeFailure != null) settings.Override(LocalStore.FailureSetting, storeFailure);
        UserManager.Ins.eLanguage = language == "KR" ? ELanguage.KR : ELanguage.EN;
        BackendManager.Ins.WrapTransport = t => Transport = new FaultyTransport(t);
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        // Frame by frame, each after the queued calls have answered, so a slow machine only takes longer.
        for (int i = 0; i < 3000 && !(SceneManager.GetActiveScene().name == MainManager.SceneName && GameObject.FindObjectOfType<MainManager>() != null); i++)
        {
            BackendManager.Ins.Flush();
            Host.Frames(1);
        }
        Assert.True(SceneManager.GetActiveScene().name == MainManager.SceneName, "the lobby never opened");
        Host.Frames(3);
        AnswerQueuedCalls();
        // The lobby opens the attendance board by itself on a new day; these tests are about the shop.
        PopupBox.Ins.AllClose();
        Host.Frames(1);
    }

    protected UserManager User => UserManager.Ins;

    protected PopupBoxShop OpenShop()
    {
        Driver.Tap("Main/Canvas/BottomBar/btShop");
        Host.Frames(3);
        return PopupBox.Ins.Top<PopupBoxShop>() ?? throw new InvalidOperationException("the shop did not open");
    }

    protected void Tab(EShopTab tab)
    {
        Driver.Tap($"{Shop}/Tabs/bt{tab}");
        Host.Frames(2);
    }

    protected static string Row(int uid) => $"{Shop}/svShop/Viewport/Content/Goods{uid}";

    /// <summary>The row of a goods of the open tab, scrolled into view first (only rows in view exist).</summary>
    protected UIShopContent RowOf(int uid)
    {
        ScrollTo(uid);
        return Driver.Find(Row(uid)).GetComponent<UIShopContent>()!;
    }

    protected void ScrollTo(int uid)
    {
        var shop = PopupBox.Ins.Top<PopupBoxShop>()!;
        var index = shop.shopItemScrollView!.resources.FindIndex(s => s.UID == uid);
        if (index < 0 || Driver.TryFind(Row(uid)) is { activeInHierarchy: true }) return;
        var list = shop.shopItemScrollView;
        shop.shopItemContent!.anchoredPosition = new System.Numerics.Vector2(0, Math.Max(0, index * (list.m_elementSize.Y + list.m_spaceing.Y) - 100));
        Host.Frames(2);
    }

    protected void Buy(int uid)
    {
        ScrollTo(uid);
        Driver.Tap(Row(uid) + "/btBuy");
        Host.Frames(2);
    }

    /// <summary>Confirms the store sheet and lets the crediting finish.</summary>
    protected void ConfirmSheet()
    {
        Driver.Tap(Sheet + "/btBuy");
        AnswerQueuedCalls();
    }

    /// <summary>The text of the topmost one-button dialog, which is then closed; null when there is none.</summary>
    protected string? TakeDialog()
    {
        var dialog = PopupBox.Ins.Top<PopupBoxYes>();
        if (dialog == null) return null;
        var text = dialog.desc!.text;
        Driver.Tap(UiDriver.PathOf(dialog.gameObject) + "/Panel/btYes");
        Host.Frames(2);
        return text;
    }

    protected string? ToastText() => PopupBox.Ins.Top<PopupBoxNotifiObjects>()?.Notice_Text?.text;

    protected static string Text(int id) => JsonManager.Ins.GetString(id);

    protected PShopInfo? Record(int uid) => User.shopInfos.ShopInfos.Find(i => i.UID == uid);

    protected static List<PurchaseBackupInfo> BackupOnDisk()
    {
        var path = PurchasingManager.BackupPath;
        if (!File.Exists(path)) return new();
        return StoreJson.Parse<PurchaseBackuSaveFileInfo>(File.ReadAllText(path)).saveInfo;
    }

    /// <summary>The player's GoodsInfo row as the service stores it.</summary>
    protected System.Text.Json.Nodes.JsonObject SavedGoods() =>
        (System.Text.Json.Nodes.JsonObject)TypedCells.FlattenRows(BackendManager.Ins.Client!.GetMyRows("GoodsInfo", 1).Body)[0]!;

    protected static bool IsActive(GameObject? go) => go != null && go.activeSelf;
}
