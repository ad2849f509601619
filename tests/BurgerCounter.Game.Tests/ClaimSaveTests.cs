/*
 * Checks that a claimed reward is neither lost nor paid twice when saving fails. Start builds
 * host, service and game on one data folder, and Restart tears them down and builds them again on
 * the same files, with or without the quit save. SQLite triggers put into the database make chosen
 * writes fail, and saves records the outcome of each save. A test prepares a saved state, makes
 * writes fail, claims, and compares the claim and the gold before and after a restart.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Service;
using Microsoft.Data.Sqlite;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// Claims against the embedded service on a real SQLite file, whose writes a trigger can make fail, and
/// restarts of the whole game on the same data folder in between.
/// </summary>
public sealed class ClaimSaveTests : IDisposable
{
    private const string Board = "Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel";
    private const string Quests = "Popup_Bottom(Clone)/PopupBoxDailyQuest(Clone)/Panel";
    private const string Achieve = "Popup_Bottom(Clone)/PopupBoxAchieve(Clone)/Panel/svAchieve/Viewport/Content";

    private readonly string root = Path.Combine(Path.GetTempPath(), "bc-claims-" + Guid.NewGuid().ToString("N"));
    private string DataFolder => Path.Combine(root, "userdata");
    private string Database => Path.Combine(DataFolder, "backend.db");
    /// <summary>
    /// One fixed time serves the game and the service and stays the same over a restart, so no new
    /// day begins between a claim and the checks after it.
    /// </summary>
    private readonly DateTime device = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc);
    private HeadlessHost host = null!;
    private EmbeddedBackend server = null!;
    private UiDriver driver = null!;
    /// <summary>
    /// Holds true for a save that went through and false for one that failed, in order. It is not
    /// emptied by a restart, so a test clears it just before the save it wants to watch.
    /// </summary>
    private readonly List<bool> saves = new();

    public ClaimSaveTests()
    {
        Directory.CreateDirectory(DataFolder);
        Log.ConsoleEnabled = false;
        Start();
    }

    private UserManager User => UserManager.Ins;

    /// <summary>Starts the game as the program does on this data folder and waits for the lobby.</summary>
    private void Start()
    {
        host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "data"));
        // The options are built in a lambda, so host and the clock are read when the service asks
        // for them. Clock goes through DeviceClock, which lets the fixed time set below reach the
        // service too.
        server = new EmbeddedBackend(() => new ServiceOptions
        {
            DatabasePath = Database,
            DataFolder = host.Context.Resources.DataRoot,
            OperatorKey = "operator-key-of-this-test",
            IdentityTokenKey = "identity-key-of-this-test",
            ReceiptKey = "receipt-key-of-this-test",
            Clock = () => DeviceClock.UtcNow,
        });
        host.Context.Services.Set<IBackendConnector>(server);
        PlayerPrefs.Open(Path.Combine(DataFolder, "prefs.json"));
        SecureStore.Open(Path.Combine(DataFolder, "credentials.json"));
        Application.systemLanguage = SystemLanguage.English;
        Application.persistentDataPath = DataFolder;
        DeviceClock.Use(() => device);
        driver = new UiDriver(host);
        GameBoot.Register(host.Context);
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        // Subscribed before the scene loads, so that saves made while the game starts are recorded
        // as well.
        BackendManager.Ins.OnSaveData.Subscribe(saves.Add).AddTo(BackendManager.Ins);
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        Assert.True(driver.WaitUntil(() => SceneManager.GetActiveScene().name == MainManager.SceneName, 30, "the lobby"), "the lobby never opened");
        host.Frames(3);
    }

    /// <summary>Ends the game, with its quit save or as a crash would, and starts it again.</summary>
    private void Restart(bool quit)
    {
        // The quit hooks make the quit save. Without them only what is already on disk survives,
        // as in a crash. Errors are checked before Dispose, because Start replaces the host that
        // holds them.
        if (quit) Application.RunQuitHooks();
        host.ThrowIfErrors();
        host.Dispose();
        server.Dispose();
        Start();
    }

    /// <summary>
    /// Flush deals with the queued calls first, and the two frames then let the game and its
    /// screens react to the answers.
    /// </summary>
    private void Settle()
    {
        BackendManager.Ins.Flush();
        host.Frames(2);
    }

    /// <summary>Makes every write of player rows fail inside the service's transaction, or lets them through again.</summary>
    private void WritesFail(bool fail)
    {
        // Without pooling the connection really closes at the end of the method and leaves no
        // handle open on the service's database file.
        using var c = new SqliteConnection($"Data Source={Database};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // A save may insert or update a row, so both are blocked; RAISE(ABORT) undoes the
        // statement and returns an error. Dropping uses IF EXISTS and may be repeated, but a
        // second call with true would fail on the existing triggers.
        cmd.CommandText = fail
            ? "CREATE TRIGGER fail_insert BEFORE INSERT ON player_rows BEGIN SELECT RAISE(ABORT, 'disk full'); END;" +
              "CREATE TRIGGER fail_update BEFORE UPDATE ON player_rows BEGIN SELECT RAISE(ABORT, 'disk full'); END;"
            : "DROP TRIGGER IF EXISTS fail_insert; DROP TRIGGER IF EXISTS fail_update;";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Gets a claim ready: the counter its goal needs is saved, and every screen but its own is closed.</summary>
    private void Prepare(string screen)
    {
        // The quest and the achievement both need one StageEnter. It is counted and saved
        // beforehand, so that nothing but the claim is waiting when the writes begin to fail.
        if (screen != "attendance")
        {
            driver.Key("esc");
            User.SetCollectionValue(ECollectionType.StageEnter, 1);
        }
        BackendManager.Ins.SaveData();
        Settle();
        Assert.Empty(BackendManager.Ins.GetSaveDataTransactionValues());
    }

    private void Claim(string screen)
    {
        if (screen != "attendance" && PopupBox.Ins.Top<PopupBoxAttendance>() != null) driver.Key("esc");
        switch (screen)
        {
            case "attendance":
                if (PopupBox.Ins.Top<PopupBoxAttendance>() == null) driver.Tap("Main/Canvas/btAttendance");
                driver.Tap(Board + "/Day1/btReward");
                break;
            case "quest":
                driver.Tap("Main/Canvas/btDailyQuest");
                // The popup gets a few frames to fill its rows before one of them is tapped.
                host.Frames(2);
                driver.Tap(Quests + "/Quest1/btReward");
                break;
            default:
                driver.Tap("Main/Canvas/btAchieve");
                host.Frames(3);
                driver.Tap(Achieve + "/Achieve26/btReward");
                break;
        }
        Settle();
    }

    /// <summary>
    /// The gold each claim pays, which must agree with the content tables: a day 1 attendance claim
    /// on 500 gold has to end at 1500.
    /// </summary>
    private static int Reward(string screen) => screen switch { "attendance" => 1000, "quest" => 200, _ => 300 };

    /// <summary>
    /// Looks at the game's state in memory. After a restart that state has been loaded anew, so the
    /// same check then shows what was kept.
    /// </summary>
    private bool Claimed(string screen) => screen switch
    {
        "attendance" => User.attendInfo.iDay == 1,
        "quest" => User.dailyQuests.dailyQuests.Single(q => q.dailyQuestID == 8).isDone,
        _ => User.achieveInfos.achieveClears.Contains(26),
    };

    /// <summary>Taps the claim again as a stale tap would, behind any cover.</summary>
    private void ClaimAgain(string screen)
    {
        // Calls the handlers directly, since a tap could be stopped by a cover or a closed button.
        // The claim code itself has to refuse the second payment.
        if (screen == "attendance") PopupBox.Ins.Top<PopupBoxAttendance>()!.uiAttendContents[0].OnClickGetReward();
        else if (screen == "quest") PopupBox.Ins.Top<PopupBoxDailyQuest>()!.uIDailyQuestContents[0].OnClickReward();
        else GameObject.FindObjectsOfType<UIAchieveContent>().Single(r => r.gameObject.activeInHierarchy && r.achieveData?.AchieveID == 26).OnClickReward();
        Settle();
    }

    // which screen; how the game ends after the failed save: "retry" (a later save succeeds, then a crash),
    // "crash" (nothing more is written), "quit" (the quit save)
    [Theory]
    [InlineData("attendance", "retry")]
    [InlineData("attendance", "crash")]
    [InlineData("attendance", "quit")]
    [InlineData("quest", "retry")]
    [InlineData("quest", "crash")]
    [InlineData("achievement", "retry")]
    [InlineData("achievement", "quit")]
    public void A_claim_whose_save_fails_is_neither_lost_nor_paid_twice(string screen, string then)
    {
        Prepare(screen);
        // Taken after Prepare and before the claim, so the later sums contain one reward and
        // nothing else.
        int gold = User.goodsInfo.Gold;
        WritesFail(true);
        saves.Clear();
        Claim(screen);
        // Exactly one save was tried and it failed. The claim and its gold stay in memory all the
        // same, which is why the repeated claim pays nothing.
        Assert.Equal(new[] { false }, saves);
        Assert.True(Claimed(screen));
        Assert.Equal(gold + Reward(screen), User.goodsInfo.Gold);
        ClaimAgain(screen);
        Assert.Equal(gold + Reward(screen), User.goodsInfo.Gold);
        // The failed rows are still waiting, and the retry sends them without any new change.
        Assert.NotEmpty(BackendManager.Ins.GetSaveDataTransactionValues());
        // The triggers live in the database file and would outlast the restart, so they are
        // dropped before the next start has to write the claim.
        WritesFail(false);

        if (then == "retry")
        {
            BackendManager.Ins.SaveData();
            Settle();
            Assert.Empty(BackendManager.Ins.GetSaveDataTransactionValues());
        }
        // Even a crash keeps the claim: the save journal held it, and the next start writes it.
        Restart(quit: then == "quit");
        Assert.True(Claimed(screen));
        Assert.Equal(gold + Reward(screen), User.goodsInfo.Gold);
        // With day 1 claimed and the clock unchanged, the board does not open by itself.
        if (screen == "attendance") Assert.Null(PopupBox.Ins.Top<PopupBoxAttendance>());
    }

    [Fact]
    public void A_save_that_needs_two_transactions_writes_a_claim_and_its_reward_in_the_same_one()
    {
        PopupBox.Ins.AllClose();
        // These changes touch many tables, so that the save outgrows one transaction. StageEnter
        // also meets the goal of achievement 26, which is claimed last.
        User.SetCollectionValue(ECollectionType.StageEnter, 1);
        User.userInfo.level = 2;
        User.stageData.starCounts["D1"] = 1;
        User.statInfo.statLevels["D3"] = 1;
        User.shopInfos.ShopInfos.Add(new PShopInfo { UID = 7, buyCount = 1, dtLastBuy = device });
        User.itemInfo.itemCounts["D2"] = 1;
        User.ticketInfo.ticketCount = 2;
        User.attendInfo.iDay = 0;
        Assert.True(PopupBoxAchieve.Claim(JsonManager.Ins.GetJson<AchieveData>().Single(a => a.AchieveID == 26)));
        var items = BackendManager.Ins.GetSaveDataTransactionValues();
        Assert.True(items.Count > BackendManager.MaxTransactionItems, string.Join(",", items.Select(i => i.Table)));
        // Each group stays within the limit and the sizes add up to the whole. The claim and its
        // gold must share a group, or a failure between two transactions could keep one without
        // the other.
        var groups = BackendManager.SaveGroups(items);
        Assert.All(groups, g => Assert.InRange(g.Count, 1, BackendManager.MaxTransactionItems));
        Assert.Equal(items.Count, groups.Sum(g => g.Count));
        Assert.Contains(groups[0], i => i.Table == "AchieveInfos");
        Assert.Contains(groups[0], i => i.Table == "GoodsInfo");

        // The second transaction fails; the game crashes before anything else is written.
        using (var c = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The WHEN clause limits the failure to ShopInfos. The first group is stored and the
            // second, which holds ShopInfos, fails, giving true and then false in saves.
            cmd.CommandText = "CREATE TRIGGER fail_shop BEFORE UPDATE ON player_rows WHEN NEW.table_name = 'ShopInfos' BEGIN SELECT RAISE(ABORT, 'disk full'); END;" +
                "CREATE TRIGGER fail_shop_insert BEFORE INSERT ON player_rows WHEN NEW.table_name = 'ShopInfos' BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
            cmd.ExecuteNonQuery();
        }
        saves.Clear();
        BackendManager.Ins.SaveData();
        Settle();
        Assert.Equal(new[] { true, false }, saves);
        // The triggers are still there at this restart, so ShopInfos cannot be stored now either,
        // and the purchase with UID 7 has to come from the save journal.
        Restart(quit: false);
        Assert.Contains(26, User.achieveInfos.achieveClears);
        // Gold starts at 0 in a new data folder, so 300 is the achievement's reward paid once.
        Assert.Equal(300, User.goodsInfo.Gold);
        // The purchase record that could not be stored is kept by the save journal, not lost.
        Assert.Equal(7, Assert.Single(User.shopInfos.ShopInfos).UID);
    }

    public void Dispose()
    {
        // An error found here still fails the test, while the finally block makes sure the cleanup
        // runs. Clock and language are static and would carry over into other tests. Pooled SQLite
        // connections are closed before the delete, as they can keep the database file open.
        try { host.ThrowIfErrors(); }
        finally
        {
            host.Dispose();
            server.Dispose();
            DeviceClock.Reset();
            Application.systemLanguage = Application.DetectLanguage();
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, true);
        }
    }
}
