using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Data;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.Scenes;
using BurgerCounter.Game.Screens.Meta;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.UI;
using BurgerCounter.Service;

namespace BurgerCounter.TwoDevices.Tests;

/// <summary>
/// The game on one device, headless, driven step by step: sign in, play a stage, claim, buy, quit, return to the
/// lobby. Each step runs on the device's own host (its platform entered), whichever device ran before; steps and
/// answers are JSON text. Each step ends with the backend's calls answered, as a player's next tap would find them.
/// </summary>
public sealed class DeviceDriver
{
    public const string IdentityKey = "identity-key-two-devices";
    public const string ReceiptKey = "receipt-key-two-devices";
    public const string OperatorKey = "operator-key-two-devices";

    private HeadlessHost? host;
    private UiDriver? ui;
    private EmbeddedBackend? embedded;
    private DateTime now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    public string Run(string step)
    {
        // Two devices take turns in one flow: each step sees this device's preferences, credentials and clock.
        using var entered = host?.Platform.Enter();
        try
        {
            var s = JsonNode.Parse(step)!.AsObject();
            var answer = (string?)s["op"] switch
            {
                "boot" => Boot(s),
                "guestId" => new JsonObject { ["guestId"] = SecureStore.GetString(GuestKey((string?)s["server"])) },
                "play" => Play((int)s["stage"]!),
                "attend" => Attend(),
                "achieve" => Achieve((int)s["id"]!),
                "buy" => Buy((int)s["uid"]!),
                "grant" => Grant((string)s["item"]!, (int)s["count"]!),
                "lobby" => new JsonObject { ["shown"] = Lobby() },
                "quit" => Quit(),
                "advance" => Advance((double)s["hours"]!),
                "state" => new JsonObject { ["shown"] = State() },
                _ => throw new ArgumentException("unknown step " + step),
            };
            host?.ThrowIfErrors();
            if (host != null && answer["gold"] != null) answer["state"] = State();
            return answer.ToJsonString();
        }
        catch (Exception e)
        {
            return new JsonObject { ["error"] = e.ToString() }.ToJsonString();
        }
    }

    private static string GuestKey(string? server) => server == null ? SecureGuestIdStore.Key : SecureGuestIdStore.Key + "@" + new Uri(server).Authority;

    /// <summary>Starts the game on the device's data folder against the shared service file or a server, signs in
    /// (the given guest: the same account as the other device) and opens the lobby.</summary>
    private JsonObject Boot(JsonObject s)
    {
        var data = (string)s["data"]!;
        var server = (string?)s["server"];
        Directory.CreateDirectory(data);
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "data"));
        PlayerPrefs.Open(Path.Combine(data, "preferences.json"));
        SecureStore.Open(Path.Combine(data, "credentials.json"));
        Application.systemLanguage = SystemLanguage.English;
        Application.persistentDataPath = data;
        DeviceClock.Use(() => now);
        if ((string?)s["guestId"] is { Length: > 0 } guest) SecureStore.SetString(GuestKey(server), guest);
        host.Context.Resources.RegisterText(JsonManager.StringResource, "strings/StringJson.json");
        IBackendConnector connector;
        if (server != null) connector = new ServerConnector(new Uri(server));
        else connector = embedded = new EmbeddedBackend(() => new ServiceOptions
        {
            DatabasePath = (string)s["db"]!,
            DataFolder = host.Context.Resources.DataRoot,
            OperatorKey = OperatorKey,
            IdentityTokenKey = IdentityKey,
            ReceiptKey = ReceiptKey,
            Clock = () => DeviceClock.UtcNow,
        });
        host.Context.Services.Set(connector);
        GameBoot.Register(host.Context);
        JsonManager.Ins.LoadJson();
        RunState.Current.skipLessons = true;
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        ui = new UiDriver(host);
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        WaitFor(() => SceneManager.GetActiveScene().name == MainManager.SceneName, "the lobby");
        Settle();
        // A new week's first lobby opens the attendance board; the steps open what they need themselves.
        CloseAll();
        return State();
    }

    /// <summary>Enters a stage through its ready popup (a ticket), wins it and comes back to the lobby.</summary>
    private JsonObject Play(int stage)
    {
        // Out of tickets: five more from the shop first, as a player would.
        var bought = UserManager.Ins.ticketInfo.ticketCount < 1 ? Buy(21) : null;
        var row = JsonManager.Ins.GetJson<StageData>().Single(r => r.Stage == stage);
        PopupBox.Ins.Show(PopupBoxType.PopupBoxReadyStage, new PopupBoxReadyStageParam { canvasType = PopupCanvasType.Popup_Bottom, isCloseToPopup = true, stageData = row });
        Settle();
        var entry = Measured(() => PopupBox.Ins.Top<PopupBoxReadyStage>()!.OnClickEnter());
        WaitFor(() => SceneManager.GetActiveScene().name == GameScene.SceneName && GameObject.FindObjectOfType<GameManager>() is { isGameEnd: false }, "the play");
        var gm = GameObject.FindObjectOfType<GameManager>()!;
        // The play is won outright: the end of the play credits and saves as after any won play.
        gm.successGuest = gm.lastGuest = row.GameTypeValue0 + row.GameTypeValue1;
        gm.getGold = 40 + stage;
        gm.failGuest = 0;
        var end = Measured(gm.OnGameEnd);
        host!.Wait(2);
        Settle();
        Lobby();
        foreach (var k in Amounts) entry[k] = (int)entry[k]! + (int)end[k]! + (int)(bought?[k] ?? 0);
        return entry;
    }

    /// <summary>Takes the attendance reward due today, through the attendance board.</summary>
    private JsonObject Attend()
    {
        var user = UserManager.Ins;
        var day = user.attendInfo.iDay + 1;
        PopupBox.Ins.Show(PopupBoxType.PopupBoxAttendance, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Bottom, isCloseToPopup = true });
        Settle();
        var row = GameObject.Find($"Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel/Day{day}")!.GetComponent<UIAttendContent>()!;
        var answer = Measured(row.OnClickGetReward);
        Settle();
        CloseAll();
        if (user.attendInfo.iDay >= day) answer["claim"] = "AttendInfo " + day;
        return answer;
    }

    private JsonObject Achieve(int id)
    {
        var a = JsonManager.Ins.GetJson<AchieveData>().Single(x => x.AchieveID == id);
        var claimed = false;
        var answer = Measured(() =>
        {
            claimed = PopupBoxAchieve.Claim(a);
            if (claimed) BackendManager.Ins.SaveData();
        });
        Settle();
        if (claimed) answer["claim"] = "AchieveInfos " + id;
        return answer;
    }

    /// <summary>Buys a shop row paid with gold or diamonds, as its buy button's "yes" does.</summary>
    private JsonObject Buy(int uid)
    {
        var shop = JsonManager.Ins.GetJson<ShopData>().Single(x => x.UID == uid);
        var canvas = UiKit.SceneCanvas("UI/Card");
        var row = UIShopContent.Build(canvas).GetComponent<UIShopContent>()!;
        row.InitData(shop, null);
        var answer = Measured(() =>
        {
            if (row.IsBuyable) row.OnBuyItem();
        });
        Settle();
        GameObject.Destroy(canvas.gameObject);
        return answer;
    }

    /// <summary>Credits an item as a coupon or a post would, and saves.</summary>
    private JsonObject Grant(string item, int count)
    {
        var answer = Measured(() =>
        {
            BackendManager.Ins.SaveItemClass(item, count);
            BackendManager.Ins.SaveData();
        });
        Settle();
        return answer;
    }

    private JsonObject Lobby()
    {
        var old = GameObject.FindObjectOfType<MainManager>();
        SceneChange.To(ESceneType.Main, SceneManager.GetActiveScene().name == GameScene.SceneName ? ESceneType.Game : ESceneType.Main);
        WaitFor(() => SceneManager.GetActiveScene().name == MainManager.SceneName && GameObject.FindObjectOfType<MainManager>() is { } m && m != old
            && GameObject.FindObjectOfType<TopUI>() != null, "the lobby");
        host!.Frames(3);
        Settle();
        CloseAll();
        host!.Wait(2);
        return State();
    }

    /// <summary>Closes the window: the quit save runs, then the game is gone; a later boot starts it again.</summary>
    private JsonObject Quit()
    {
        Settle();
        Application.RunQuitHooks();
        host!.Dispose();
        embedded?.Dispose();
        host = null;
        embedded = null;
        return new JsonObject();
    }

    private JsonObject Advance(double hours)
    {
        now = now.AddHours(hours);
        return new JsonObject();
    }

    private void CloseAll()
    {
        for (int i = 0; i < 5 && PopupBox.Ins.GetPopupCount() > 0; i++)
        {
            ui!.Key("esc");
            host!.Frames(2);
        }
    }

    /// <summary>Frames until the backend's queued calls have answered.</summary>
    private void Settle()
    {
        var backend = BackendManager.Ins;
        for (int i = 0; i < 40; i++)
        {
            backend.Flush();
            host!.Frames(1);
            if (backend.Client == null || (backend.Client.Queue.PendingCount == 0 && i > 3)) return;
        }
    }

    private void WaitFor(Func<bool> condition, string what)
    {
        if (!ui!.WaitUntil(() =>
            {
                BackendManager.Ins.Flush();
                return condition();
            }, 30, what))
            throw new InvalidOperationException(what + " never came");
    }

    /// <summary>The player's records as this device holds them, and what its top bar and map show.</summary>
    private JsonObject State()
    {
        var u = UserManager.Ins;
        var top = GameObject.FindObjectOfType<TopUI>();
        var map = new JsonObject();
        foreach (var c in GameObject.FindObjectsOfType<StageContent>())
            if (c.stageData != null && c.gameObject.activeSelf) map[c.stageData.Stage.ToString(CultureInfo.InvariantCulture)] = c.currentCount;
        var o = new JsonObject
        {
            ["gold"] = u.goodsInfo.Gold,
            ["dia"] = u.goodsInfo.GetTotalDia,
            ["tickets"] = u.ticketInfo.ticketCount,
            ["items"] = new JsonObject(u.itemInfo.itemCounts.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["stars"] = new JsonObject(u.stageData.starCounts.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["achieved"] = new JsonArray(u.achieveInfos.achieveClears.Select(x => (JsonNode?)x).ToArray()),
            ["attendDays"] = u.attendInfo.iDay,
            ["shop"] = new JsonObject(u.shopInfos.ShopInfos.Select(s => KeyValuePair.Create(s.UID.ToString(CultureInfo.InvariantCulture), (JsonNode?)s.buyCount))),
            ["stageEnter"] = u.GetCollectionValue(ECollectionType.StageEnter),
            ["topGold"] = top?.txGD?.text,
            ["topDia"] = top?.txFD?.text,
            ["topTickets"] = top?.txTicket?.text,
            ["map"] = map,
            ["notices"] = GameObject.FindObjectsOfType<PopupBoxNotifiObjects>().Count(t => t.Notice_Text?.text == JsonManager.Ins.GetString(GameStrings.ClaimTakenElsewhere)),
        };
        return o;
    }

    private static readonly string[] Amounts = ["gold", "dia", "tickets"];

    /// <summary>What one action of the player changed on this device, before any reply of its save is handled
    /// (a merge with the other device's save comes later, at the next frame).</summary>
    private JsonObject Measured(Action action)
    {
        var before = State();
        action();
        var after = State();
        var d = new JsonObject();
        foreach (var k in Amounts) d[k] = (int)after[k]! - (int)before[k]!;
        return d;
    }
}
