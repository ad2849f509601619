/*
 * Drives the game's backend and user managers as the screens would and checks the answers on their
 * subjects, the player's data in memory and the rows the embedded service stored. Calls are mostly
 * queued: a test subscribes, makes the call, then runs AnswerQueuedCalls to deliver the replies,
 * so an assertion before that step sees the state before the answer. Tests that touch stored rows
 * sign in first, and many then load the tables before changing data. Expiry, lost connections,
 * rivals and other devices are played by moving the device clock, wrapping the connector or
 * opening a second client.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Service;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>The game side against the embedded service on a real SQLite file in the test's data folder.</summary>
public class BackendFlowTests : GameTest
{
    public BackendFlowTests() : base(realContent: true)
    {
        PopupTemplates.RegisterStandard(Host.Context.Resources);
        UiArt.Register(Host.Context.Resources);
        JsonManager.Ins.LoadJson();
    }

    // These tests reach the edges of the range the game reads, which the boards' own ceilings would stop first.
    protected override IReadOnlyDictionary<string, long> RankScoreMaximum => new Dictionary<string, long>();

    // The boards' scores are written by hand here (the boards and the screen are under test, not the plays):
    // the service takes them without replays, as unverified entries.
    protected override bool RequireReplays => false;

    private BackendManager Backend => BackendManager.Ins;
    private UserManager User => UserManager.Ins;

    /// <summary>
    /// Starts the backend, signs in as a guest and returns the answer. The result is nullable so
    /// that a refused login (false) is not confused with one that never answered, which throws. It
    /// may be called again within a test to begin another session.
    /// </summary>
    private bool LoginAsGuest()
    {
        Backend.InitBackEnd();
        bool? result = null;
        using var _ = Backend.OnBackEndLogin.Subscribe(x => result = x);
        Backend.BackEndLogin(EAuthType.GuestAuth);
        AnswerQueuedCalls();
        return result ?? throw new InvalidOperationException("the login never answered");
    }

    /// <summary>
    /// Requests each game table and returns how many answered true. The subject carries only a
    /// flag, not the table, so a failed load shows up as a lower count and callers compare it with
    /// 13.
    /// </summary>
    private int LoadAll()
    {
        int ok = 0;
        using var _ = Backend.OnLoadData.Subscribe(x => { if (x) ok++; });
        foreach (EGameData t in Enum.GetValues<EGameData>()) Backend.LoadData(t, true);
        AnswerQueuedCalls();
        return ok;
    }

    /// <summary>
    /// Asks the service directly instead of reading the player's memory, so it shows what was
    /// really stored. It does not go through the queue and needs a client, so sign in first.
    /// </summary>
    private JsonArray RowsOf(string table) => TypedCells.FlattenRows(Backend.Client!.GetMyRows(table, 10).Body);

    private static string Key => OperatorKey;

    [Fact]
    public void A_new_guest_signs_in_gets_a_UserInfo_row_the_server_tables_and_thirteen_loads()
    {
        Assert.True(LoginAsGuest());
        Assert.NotEmpty(User.userIndate);
        Assert.NotEmpty(User.userGamerID);
        Assert.Equal(EAuthType.GuestAuth, Backend.eAuthType);
        // The sign-in itself created this row: no table has been loaded or saved yet.
        Assert.Single(RowsOf("UserInfo"));
        Assert.NotEmpty(User.userInfo.indate);
        Assert.True(JsonManager.Ins.GetJson<StageData>().Count >= 60);
        Assert.Single(JsonManager.Ins.GetJson<GameConstValue>());
        Assert.Contains("guest_login", GFirebase.Ins.LoggedEvents);
        // A desktop cannot take push messages: nothing is registered.
        Assert.False(PlayerPrefs.HasKey("ActivePush"));
        // A new account has saved nothing of its own, yet the loads succeed and leave the defaults
        // checked below: level 1 and no gold.
        Assert.Equal(13, LoadAll());
        Assert.Equal(1, User.userInfo.level);
        Assert.Equal(0, User.goodsInfo._Gold);
        Assert.True(File.Exists(Path.Combine(DataFolder, "backend.db")));
    }

    [Fact]
    public void Eleven_changed_records_save_as_nine_and_two_and_the_snapshot_follows_both()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        User.userInfo.level = 2;
        User.goodsInfo._Gold = 500;
        User.SetCollectionValue(ECollectionType.BurgerSell, 3);
        User.stageData.starCounts["D1"] = 1;
        User.statInfo.statLevels["D3"] = 2;
        User.itemInfo.itemCounts["D1"] = 4;
        User.ticketInfo.ticketCount = 4;
        User.attendInfo.iDay = 1;
        User.dailyQuests.dailyQuests.Add(new PDailyQuest { dailyQuestID = 1 });
        User.achieveInfos.achieveClears.Add(2);
        User.shopInfos.ShopInfos.Add(new PShopInfo { UID = 7, buyCount = 1, dtLastBuy = Device });
        // Eleven records were touched above, giving one entry each. The first updates because
        // sign-in already stored the UserInfo row; the other ten have no row yet and must insert.
        var items = Backend.GetSaveDataTransactionValues();
        Assert.Equal(11, items.Count);
        Assert.Equal(WriteAction.Update, items[0].Action);
        Assert.All(items.Skip(1), i => Assert.Equal(WriteAction.Insert, i.Action));

        var answers = new List<bool>();
        // Noted at the moment of each answer, because a check after both answers could not tell
        // whether the snapshot moved with the first one or only at the end.
        var snapshotTakenAfter = new List<bool>();
        using var _ = Backend.OnSaveData.Subscribe(x =>
        {
            answers.Add(x);
            snapshotTakenAfter.Add(!Backend.SnapshotRecord(EGameData.GoodsInfo).IsDifferent(User.goodsInfo));
        });
        Backend.SaveData();
        AnswerQueuedCalls();
        // One SaveData gives two answers here, since the eleven records do not fit in one
        // transaction. Code that waits for a save must not assume a single answer.
        Assert.Equal(new[] { true, true }, answers);
        // Each stored transaction is at once the base of the next write of its records (their new row versions).
        Assert.True(snapshotTakenAfter[0]);
        // With both transactions stored, live data and snapshot agree again, so nothing is left to
        // send.
        Assert.Empty(Backend.GetSaveDataTransactionValues());
        Assert.Equal("500", RowsOf("GoodsInfo")[0]!["Gold"]!.ToString());
        Assert.NotEmpty(User.goodsInfo.indate);

        User.goodsInfo._Gold = 650;
        var again = Backend.GetSaveDataTransactionValues();
        // Only the gold changed since the last save, and its row now exists, so the single entry
        // is an update. An insert here would leave the player with two gold rows.
        Assert.Equal(WriteAction.Update, Assert.Single(again).Action);
        Backend.SaveData();
        AnswerQueuedCalls();
        var goods = RowsOf("GoodsInfo");
        Assert.Single(goods);
        Assert.Equal("650", goods[0]!["Gold"]!.ToString());
    }

    [Fact]
    public void Two_saves_queued_before_the_first_reply_insert_a_new_record_once_and_keep_the_later_change()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        User.ticketInfo.ticketCount = 4;
        User.goodsInfo._Gold = 10;
        Backend.SaveData();
        // The first save has not been answered, so the records have no row id in memory yet. The
        // second save must still end as a change to the same rows, not as a second insert.
        User.ticketInfo.ticketCount = 3;
        User.goodsInfo._Gold = 20;
        Backend.SaveData();
        AnswerQueuedCalls();
        var tickets = RowsOf("TicketInfo");
        Assert.Single(tickets);
        Assert.Equal("3", tickets[0]!["ticketCount"]!.ToString());
        Assert.Equal("20", Assert.Single(RowsOf("GoodsInfo"))!["Gold"]!.ToString());
        Assert.Empty(Backend.GetSaveDataTransactionValues());
        // The id in memory has to be that of the stored row, or the next update would aim at a row
        // that does not exist.
        Assert.Equal(tickets[0]!["inDate"]!.ToString(), User.ticketInfo.indate);
    }

    [Fact]
    public void A_failed_group_leaves_its_changes_pending_for_the_next_save()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        User.goodsInfo._Gold = 10;
        // This id belongs to no row of the player, so the gold update is refused and takes the
        // whole transaction with it.
        User.goodsInfo.indate = "not-my-row";
        User.ticketInfo.ticketCount = 3;
        var answers = new List<bool>();
        using var _ = Backend.OnSaveData.Subscribe(answers.Add);
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal(new[] { false }, answers);
        // The ticket change was valid, but it shared the transaction with the refused gold, so it
        // was not stored either.
        Assert.Empty(RowsOf("TicketInfo"));
        // Both changes still count as different from the snapshot, which moves only on success.
        // That is what lets the next save pick them up.
        Assert.Equal(2, Backend.GetSaveDataTransactionValues().Count);

        User.goodsInfo.indate = "";
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal(new[] { false, true }, answers);
        Assert.Single(RowsOf("TicketInfo"));
        Assert.Empty(Backend.GetSaveDataTransactionValues());
    }

    [Fact]
    public void Nothing_changed_sends_nothing_and_a_later_login_starts_from_defaults()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        int answers = 0;
        using var _ = Backend.OnSaveData.Subscribe(_ => answers++);
        Backend.SaveData();
        AnswerQueuedCalls();
        // With no change there is no answer at all, not even true, so a caller that waits for
        // OnSaveData after an empty save would wait for ever.
        Assert.Equal(0, answers);

        User.goodsInfo._Gold = 99;
        // Without the stored guest id the next login makes a new account. The 99 gold of the old
        // one was never saved and must not leak into the new player's data.
        Backend.Client!.DeleteGuestId();
        Assert.True(LoginAsGuest());
        Assert.Equal(0, User.goodsInfo._Gold);
    }

    // item id, count, gold, free dia, cash dia, tickets, adItem, booster 3
    [Theory]
    [InlineData("CI_3", 2, 0, 0, 0, 0, 0, 2)]
    [InlineData("CI_x", 2, 0, 0, 0, 0, 0, 0)]
    [InlineData("ci_3", 2, 0, 0, 0, 0, 0, 0)]
    [InlineData("XX", 2, 0, 0, 0, 0, 0, 0)]
    [InlineData("AD", 5, 0, 0, 0, 0, 1, 0)]
    [InlineData("FD", 10, 0, 10, 0, 0, 0, 0)]
    [InlineData("CD", 7, 0, 0, 7, 0, 0, 0)]
    [InlineData("GD", 300, 300, 0, 0, 0, 0, 0)]
    [InlineData("TK", 3, 0, 0, 0, 3, 0, 0)]
    public void Item_ids_credit_what_they_name(string id, int count, int gold, int free, int cash, int tickets, int ad, int booster3)
    {
        var changes = new List<EItemClass>();
        using var _ = User.OnGoodsChange.Subscribe(changes.Add);
        // The letters choose what is credited and, for CI, the number after the underscore chooses
        // the booster: CI_3 with count 2 gives booster 3 two pieces. A wrong case, a missing
        // number or an unknown id credits nothing and does not throw.
        Backend.SaveItemClass(id, count);
        Assert.Equal((gold, free, cash, tickets, ad, booster3),
            (User.goodsInfo._Gold, User.goodsInfo._FreeDia, User.goodsInfo._CashDia, User.ticketInfo.ticketCount, User.itemInfo.adItem, User.itemInfo.GetItemCount(3)));
        // The lifetime counters follow the credit: gold has its own, while free and cash diamonds
        // are added up in one.
        Assert.Equal(gold, User.GetCollectionValue(ECollectionType.GoldGet));
        Assert.Equal(free + cash, User.GetCollectionValue(ECollectionType.DiaGet));
        // Gold, diamonds and tickets announce one change per credit, whatever the amount. Ad items
        // and boosters are credited without any notice.
        int expectedChanges = gold + free + cash + tickets > 0 ? 1 : 0;
        Assert.Equal(expectedChanges, changes.Count);
    }

    [Fact]
    public void Credits_at_the_top_of_the_range_stay_at_the_top_and_the_saved_row_never_wraps()
    {
        Assert.True(LoginAsGuest());
        Assert.Equal(13, LoadAll());
        var goods = User.goodsInfo;
        // This is 47 below int.MaxValue, so the 127 gold credited further down would wrap to a
        // negative number in plain int arithmetic. The other amounts are full or one or two short
        // of it.
        goods.Gold = 2_147_483_600;
        goods.FreeDia = int.MaxValue - 1;
        goods.CashDia = int.MaxValue;
        User.ticketInfo.ticketCount = int.MaxValue - 2;
        User.itemInfo.itemCounts["D1"] = int.MaxValue;
        // What a won stage 1 credits, and more of everything.
        Backend.SaveItemClass(EItemClass.GD, 0, 127);
        foreach (var id in new[] { "FD", "CD", "TK", "CI_1" }) Backend.SaveItemClass(id, 10);
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
            (goods.Gold, goods.FreeDia, goods.CashDia, User.ticketInfo.ticketCount, User.itemInfo.GetItemCount(1)));
        // Two full purses added as plain ints would give -2, so the total has to be capped as well
        // as its parts.
        Assert.Equal(int.MaxValue, goods.GetTotalDia);

        Backend.SaveData();
        AnswerQueuedCalls();
        var row = RowsOf("GoodsInfo")[0]!;
        // Read as long, so that a stored value beyond the int range would show as it is instead of
        // being cut to fit.
        Assert.Equal(int.MaxValue, (long)row["Gold"]!);
        Assert.Equal(int.MaxValue, (long)row["FreeDia"]!);
    }

    [Fact]
    public void Spending_more_than_is_owned_stops_at_zero()
    {
        var goods = User.goodsInfo;
        goods.CashDia = 3;
        goods.FreeDia = 4;
        // Cash diamonds go first: 5 takes all 3 cash ones, and the remaining 2 come out of the 4
        // free ones, leaving 0 and 2.
        goods.UseDia(5);
        Assert.Equal((0, 2), (goods.CashDia, goods.FreeDia));
        // Only 2 are left against a price of 50. The purse stops at zero and UseDia does not
        // throw, so whether the player can pay has to be checked before the call.
        goods.UseDia(50);
        Assert.Equal((0, 0), (goods.CashDia, goods.FreeDia));
        User.itemInfo.itemCounts["D2"] = 1;
        User.itemInfo.UseItemCount(2, 3);
        Assert.Equal(0, User.itemInfo.GetItemCount(2));
        // A negative credit does not push gold below zero.
        Backend.SaveItemClass("GD", -10);
        Assert.Equal(0, goods.Gold);
        // The counter adds up what it is given, and twice double.MaxValue would be infinity. It
        // must stop at the fixed maximum instead.
        User.SetCollectionValue(ECollectionType.BurgerSell, double.MaxValue);
        User.SetCollectionValue(ECollectionType.BurgerSell, double.MaxValue);
        Assert.Equal(Saturating.MaxCounter, User.GetCollectionValue(ECollectionType.BurgerSell));
    }

    /// <summary>The embedded service behind a link whose writes can be made to fail, as a lost connection would.</summary>
    private sealed class FlakyConnector(IBackendConnector inner) : IBackendConnector
    {
        /// <summary>
        /// Volatile, so that a change made by the test is seen by whichever thread is sending.
        /// </summary>
        public volatile bool FailWrites;

        /// <summary>
        /// Each link keeps a reference to the connector rather than a copy of the flag, so changing
        /// FailWrites also affects links that are already open.
        /// </summary>
        public IBackendTransport Open() => new Link(inner.Open(), this);

        private sealed class Link(IBackendTransport transport, FlakyConnector owner) : IBackendTransport
        {
            /// <summary>
            /// Only transaction writes fail; sign-in, loads and row reads still get through. The
            /// failing reply is made here without calling the inner transport, so nothing reaches
            /// the database.
            /// </summary>
            public BackendReply Send(BackendRequest request) => owner.FailWrites && request.Operation == BackendOperations.TransactionWrite
                ? BackendReply.Fail("503", "TransportError", "The backend service could not be reached.")
                : transport.Send(request);
        }
    }

    /// <summary>
    /// Needs a stored GoodsInfo row: before the first successful gold save the index throws.
    /// </summary>
    private long SavedGold() => (long)RowsOf("GoodsInfo")[0]!["Gold"]!;

    [Fact]
    public void A_save_that_fails_is_shown_kept_and_sent_with_the_next_save()
    {
        var link = new FlakyConnector(Server);
        // Must be set before the login, which starts the backend, so that the game's client is
        // opened through the failing link.
        Host.Context.Services.Set<IBackendConnector>(link);
        Assert.True(LoginAsGuest());
        Assert.Equal(13, LoadAll());
        Backend.SaveItemClass("GD", 450);
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal(450, SavedGold());

        var answers = new List<bool>();
        using var _ = Backend.OnSaveData.Subscribe(answers.Add);
        link.FailWrites = true;
        Backend.SaveItemClass("GD", 208);
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal([false], answers);
        Assert.True(Toasted(GameStrings.SaveFailed));
        // The 208 stay in memory although they were not stored: 450 + 208 = 658.
        Assert.Equal(658, User.goodsInfo.Gold);

        link.FailWrites = false;
        Backend.SaveItemClass("GD", 100);
        Backend.SaveData();
        AnswerQueuedCalls();
        // The one later save brings both the kept and the new gold: 450 + 208 + 100 = 758.
        Assert.Equal(758, SavedGold());
    }

    [Fact]
    public void A_forward_jump_of_the_clock_past_the_session_lifetime_loses_nothing()
    {
        Assert.True(LoginAsGuest());
        Assert.Equal(13, LoadAll());
        Backend.SaveItemClass("GD", 450);
        Backend.SaveData();
        AnswerQueuedCalls();

        // The jump outlasts the session, so the next save meets an expired sign-in. It must still
        // answer true once and store 450 + 208 = 658, with no notice to the player.
        Device = Device.AddDays(45);
        var answers = new List<bool>();
        using var _ = Backend.OnSaveData.Subscribe(answers.Add);
        Backend.SaveItemClass("GD", 208);
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal([true], answers);
        Assert.Equal(658, SavedGold());
        Assert.False(Toasted(GameStrings.SaveFailed));
    }

    [Fact]
    public void A_Google_linked_account_saves_after_its_session_and_id_token_expired_and_a_session_that_cannot_be_renewed_promises_nothing()
    {
        Assert.True(LoginAsGuest());
        Assert.Equal(13, LoadAll());
        // The provider signs with the key from the backend's own settings, so the service accepts
        // its tokens. It also reads the device clock, so the tokens age when the test moves
        // Device.
        var provider = new LocalIdentityProvider(Backend.Settings.GetOrCreateSecret("IdentityTokenKey"), () => DeviceClock.UtcNow);
        GFirebase.Ins.GoogleTokenSource = done => done(true, "", provider.IssueIdToken("chef@example.com"));
        Backend.ChangedLoginGoogle();
        Backend.SaveItemClass("GD", 450);
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal(450, SavedGold());
        // Kept with the guest id's kind of store, never the identity token itself.
        Assert.NotEmpty(SecureStore.GetString(SecureRefreshCredentialStore.Key));

        // A month of play later (the repro's clock +44000): the hour-long ID token and the session have both expired.
        Device = Device.AddMinutes(44000);
        var answers = new List<bool>();
        using var _ = Backend.OnSaveData.Subscribe(answers.Add);
        Backend.SaveItemClass("GD", 1251);
        Backend.SaveData();
        AnswerQueuedCalls();
        // The save renews the session by itself and answers just once, with 450 + 1251 = 1701 gold
        // stored.
        Assert.Equal([true], answers);
        Assert.Equal(1701, SavedGold());
        Assert.False(Toasted(GameStrings.SaveFailed));

        // The account is withdrawn from another device: no renewal can work, and the notice says so rather than "kept".
        using (var other = new BackendClient(new InProcessTransport(Server.Start().Handle)))
        {
            // The same address signs this second client in to the same account, which it then
            // withdraws without the game knowing.
            Assert.True(other.FederatedSignIn(provider.IssueIdToken("chef@example.com"), "google").IsSuccess);
            Assert.True(other.WithdrawAccount(168).IsSuccess);
        }
        // Another 31 days end the session renewed above. This time there is no account left to
        // renew it for.
        Device = Device.AddDays(31);
        Backend.SaveItemClass("GD", 5);
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Equal([true, false], answers);
        // The save failed notice would suggest the change will go out later. Here it cannot, so
        // the player must see the signed-out notice instead.
        Assert.True(Toasted(GameStrings.SignedOutUnsaved));
        Assert.False(Toasted(GameStrings.SaveFailed));
    }

    [Fact]
    public void Version_status_and_coupons_answer_on_their_subjects()
    {
        Assert.True(LoginAsGuest());
        // A null entry in the version or coupon list is a refusal. The lists keep the order of the
        // answers, so an index names the call it belongs to.
        var versions = new List<Dictionary<string, int>?>();
        var statuses = new List<bool>();
        var coupons = new List<Dictionary<string, int>?>();
        using var a = Backend.OnGetVersion.Subscribe(versions.Add);
        using var b = Backend.OnGetServerStatus.Subscribe(statuses.Add);
        using var c = Backend.OnUseCoupon.Subscribe(coupons.Add);

        // Nothing published yet: no newer version is known, so the answer is the app's own.
        Backend.GetVersion();
        AnswerQueuedCalls();
        Assert.Equal(0, versions[0]![Application.version]);
        Operator.SetVersion(Key, "1.2.0", 2);
        Backend.GetVersion();
        Backend.GetServerStatus();
        AnswerQueuedCalls();
        Assert.Equal(2, versions[1]!["1.2.0"]);
        Operator.SetStatus(Key, running: false);
        Backend.GetServerStatus();
        AnswerQueuedCalls();
        Assert.Equal(new[] { true, false }, statuses);
        // Maintenance closes the game calls: the coupons wait for the service to run again.
        Operator.SetStatus(Key, running: true);

        Operator.CreateCoupon(Key, "BURGER2027", new[] { new ItemGrant("FD", 50), new ItemGrant("TK", 3) });
        Backend.UseCoupon("BURGER2027");
        // The loading object is up from the call until its answer. If it stayed after the answer,
        // the player would keep looking at a finished wait.
        Assert.True(User.loadingObject.IsAlive());
        AnswerQueuedCalls();
        Assert.Equal(new Dictionary<string, int> { ["FD"] = 50, ["TK"] = 3 }, coupons[0]);
        Assert.False(User.loadingObject.IsAlive());
        // A coupon works once per player, and the SQL text is looked up as a code like any other
        // and not found. Both calls answer null rather than throwing.
        Backend.UseCoupon("BURGER2027");
        Backend.UseCoupon("'; DROP TABLE accounts; --");
        AnswerQueuedCalls();
        Assert.Null(coupons[1]);
        Assert.Null(coupons[2]);
    }

    [Fact]
    public void Rankings_learn_their_tables_post_scores_and_find_the_player()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        var lists = new List<bool>();
        var mine = new List<bool>();
        using var a = Backend.OnRankData.Subscribe(lists.Add);
        using var b = Backend.OnGetMyRank.Subscribe(mine.Add);

        // The table ids are not known yet, so this answers false at once without a request: the
        // assertion passes before any queued call is answered.
        Backend.GetMyRank(ERankType.StageStarCount);
        Assert.Equal(new[] { false }, mine);

        Backend.GetRankData();
        AnswerQueuedCalls();
        Assert.Equal(new[] { true }, lists);
        Assert.Equal(5, Backend.rankDataUUIDs.Count);
        // Each ERankType name has to be a key of rankLists, because boards are found by the name
        // of the enum value. Renaming a value would break the link to its board.
        Assert.All(Enum.GetNames<ERankType>(), n => Assert.True(Backend.rankLists.ContainsKey(n)));

        User.rankData.stageStarCount = 3;
        Backend.RankSaveData(ERankType.StageStarCount);
        // The id is there before the queued calls are answered, so RankSaveData creates the row
        // during the call and only the rest waits.
        Assert.NotEmpty(User.rankData.indate);
        User.rankData.statScoreAll = 900;
        User.rankData.statScoreMonth = 900;
        Backend.RankSaveData(ERankType.StatScoreAll);
        Backend.RankSaveData(ERankType.StatScoreMonth);
        AnswerQueuedCalls();
        // The three scores are fields of one record, so posting to three boards must not create
        // three rows.
        Assert.Single(RowsOf("RankData"));
        Backend.GetMyRank(ERankType.StageStarCount);
        AnswerQueuedCalls();
        Assert.Equal(new[] { false, true }, mine);
        Assert.Equal(3, Backend.myRankLists[ERankType.StageStarCount].score);
        Assert.Equal(1, Backend.myRankLists[ERankType.StageStarCount].rank);
        // No score was posted to this board. The call still answers, as the third entry in mine,
        // but leaves no rank for it.
        Backend.GetMyRank(ERankType.NoStatScoreAll);
        AnswerQueuedCalls();
        Assert.False(Backend.myRankLists.ContainsKey(ERankType.NoStatScoreAll));
        Assert.Equal(3, mine.Count);
    }

    [Fact]
    public void A_rank_score_outside_the_agreed_range_is_refused_and_every_accepted_one_is_listed()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        Backend.GetRankData();
        AnswerQueuedCalls();
        var uuid = Backend.rankDataUUIDs[nameof(ERankType.StatScoreAll)];
        // The rival talks to the service directly with its own account, so the scores below are
        // judged by the service and not by the game's code.
        using var rival = new BackendClient(Server.Open(), inlineQueue: true);
        Assert.True(rival.GuestSignIn().IsSuccess);
        Assert.True(rival.CreateNickname("Rival").IsSuccess);
        var row = rival.InsertRow("RankData", new PRankData().FormatJsonData()).Body!["inDate"]!.ToString();
        // The first two do not fit in an int, the smaller being 2,147,483,648, and the last is
        // below zero. The game reads scores as int, so one such entry could spoil the list for all
        // players.
        foreach (var tooBig in new[] { 3_000_000_000L, (long)int.MaxValue + 1, -1 })
            Assert.Equal("400", rival.UpdateRankScore(uuid, "RankData", row, new JsonObject { ["statScoreAll"] = tooBig }).StatusCode);
        // The top of the range is itself allowed: int.MaxValue is accepted.
        Assert.True(rival.UpdateRankScore(uuid, "RankData", row, new JsonObject { ["statScoreAll"] = int.MaxValue }).IsSuccess);
        User.rankData.statScoreAll = 900;
        Backend.RankSaveData(ERankType.StatScoreAll);
        AnswerQueuedCalls();
        Backend.GetRankData();
        AnswerQueuedCalls();
        // The highest score comes first and ranks count from 1, with the largest allowed score
        // read back unchanged.
        Assert.Equal(new[] { (int.MaxValue, 1), (900, 2) }, Backend.rankLists[nameof(ERankType.StatScoreAll)].Select(r => (r.score, r.rank)));
    }

    [Fact]
    public void Posts_are_listed_by_kind_and_taking_one_credits_its_items()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        for (int i = 0; i < 3; i++) Operator.Post(Key, $"Gift {i}", "Enjoy", new[] { new ItemGrant("FD", 50), new ItemGrant("TK", 3) });
        int got = 0, received = 0;
        using var a = Backend.OnGetPost.Subscribe(_ => got++);
        using var b = Backend.OnReceivePostItem.Subscribe(_ => received++);
        Backend.GetPost();
        AnswerQueuedCalls();
        Assert.Equal(1, got);
        Assert.Equal(3, Backend.mailDatas_admins.Count);
        // Two downloads under way at once: each reply replaces its list, it does not add to it.
        Backend.GetPost();
        Backend.GetPost();
        AnswerQueuedCalls();
        Assert.Equal(3, got);
        Assert.Equal(3, Backend.mailDatas_admins.Select(m => m.inDate).Distinct().Count());
        Assert.Equal(3, Backend.mailDatas_admins.Count);
        Assert.Empty(Backend.mailDatas_ranks);
        Assert.All(Backend.mailDatas_admins, m => Assert.Equal(EPostType.Admin, m.postType));

        Backend.ReceivePostItem(PostKind.Admin, Backend.mailDatas_admins[0].inDate);
        AnswerQueuedCalls();
        Assert.Equal(1, received);
        // Each post carries 50 free diamonds and 3 tickets, so taking one gives exactly that.
        Assert.Equal(50, User.goodsInfo._FreeDia);
        Assert.Equal(3, User.ticketInfo.ticketCount);
        // A single take and a take-all are queued together, so they may aim at the same post. The
        // total must still be 3 x 50 = 150, each post being credited once, with one more answer on
        // the subject.
        Backend.ReceivePostItem(PostKind.Admin, Backend.mailDatas_admins[0].inDate);
        Backend.ReceivePostItemAll(PostKind.Admin);
        AnswerQueuedCalls();
        Assert.Equal(2, received);
        Assert.Equal(150, User.goodsInfo._FreeDia);
    }

    [Fact]
    public void A_refused_table_list_shows_the_error_and_does_not_continue()
    {
        // The backend is started without signing in, so the service refuses the table list.
        Backend.InitBackEnd();
        bool? login = null;
        using var _ = Backend.OnBackEndLogin.Subscribe(x => login = x);
        int failed = 0;
        using var f = Backend.OnServerTableListFailed.Subscribe(_ => failed++);
        // The callback sets login to true, so a null afterwards proves that the continuation never
        // ran. The player gets one popup, and the failure has its own subject for code that wants
        // to react.
        Backend.LoadServerJsonInfo(() => login = true);
        AnswerQueuedCalls();
        Assert.Null(login);
        Assert.Equal(1, failed);
        Assert.Equal(1, PopupBox.Ins.GetPopupCount());
    }

    [Theory]
    [InlineData(EGameData.StageData, "starCounts", "not json")]
    [InlineData(EGameData.ItemInfo, "itemCounts", "{\"D1\":")]
    [InlineData(EGameData.DailyQuests, "dailyQuests", "[{")]
    [InlineData(EGameData.AchieveInfos, "achieveClears", "[1,")]
    [InlineData(EGameData.StatInfo, "statLevels", "[1]")]
    public void An_unreadable_row_answers_the_load_with_false_and_the_error_popup(EGameData table, string column, string stored)
    {
        Assert.True(LoginAsGuest());
        var columns = BackendManager.LiveRecord(table).FormatJsonData();
        // The other columns keep valid values, so the load can fail only on this one. Four of the
        // cases are broken text; "[1]" is valid JSON but a list, where statLevels is keyed by
        // name.
        columns[column] = stored;
        Assert.True(Backend.Client!.InsertRow(table.ToString(), columns).IsSuccess);
        var answers = new List<bool>();
        using var _ = Backend.OnLoadData.Subscribe(answers.Add);
        Backend.LoadData(table, true);
        AnswerQueuedCalls();
        Assert.Equal(new[] { false }, answers);
        // The popup names the column, which is what tells support which part of the row could not
        // be read.
        Assert.Contains(column, PopupBox.Ins.Top<PopupBoxYes>()!.param!.Desc);
    }

    [Fact]
    public void The_quit_save_writes_pending_changes_synchronously()
    {
        Assert.True(LoginAsGuest());
        LoadAll();
        User.goodsInfo._Gold = 1234;
        // AnswerQueuedCalls is left out on purpose: nothing runs the queue once the application
        // quits, so the row has to be stored before the hooks return.
        Application.RunQuitHooks();
        Assert.Equal("1234", RowsOf("GoodsInfo")[0]!["Gold"]!.ToString());
    }

    [Fact]
    public void Deleting_the_account_forgets_the_stored_sign_in_whatever_the_answer()
    {
        Assert.True(LoginAsGuest());
        // Gives the device a stored key, so that its absence after the deletion means something.
        Backend.AuthKey = "token";
        var answers = new List<bool>();
        using var _ = Backend.OnDeleteAuth.Subscribe(answers.Add);
        Backend.DeleteAuth();
        AnswerQueuedCalls();
        Assert.Equal(new[] { true }, answers);
        Assert.False(PlayerPrefs.HasKey("authTypeKey"));
        Assert.False(SecureStore.HasKey("loingKey"));
        // The account is already gone, so the second deletion answers false instead of throwing.
        Backend.DeleteAuth();
        AnswerQueuedCalls();
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void Nickname_creation_sets_the_name_and_a_duplicate_is_refused()
    {
        Assert.True(LoginAsGuest());
        var answers = new List<bool>();
        using var _ = Backend.OnNickNameChange.Subscribe(answers.Add);
        // The quote and the comment marks must be kept as plain characters of the name and not act
        // on the database.
        Backend.NickNameCreate("Chef'); --");
        AnswerQueuedCalls();
        Assert.Equal("Chef'); --", User.userNickName);
        Assert.False(User.loadingObject.IsAlive());
        // A new guest account asks for the same name, so the refusal comes from another player
        // owning it, not from the same player repeating it.
        Backend.Client!.DeleteGuestId();
        Assert.True(LoginAsGuest());
        Backend.NickNameCreate("Chef'); --");
        AnswerQueuedCalls();
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void Google_sign_in_and_linking_go_through_the_local_identity_provider()
    {
        Assert.True(LoginAsGuest());
        // Sharing the key with the backend's settings is what makes these tokens valid to the
        // service.
        var provider = new LocalIdentityProvider(Backend.Settings.GetOrCreateSecret("IdentityTokenKey"));
        GFirebase.Ins.GoogleTokenSource = done => done(true, "", provider.IssueIdToken("chef@example.com"));
        var linked = new List<bool>();
        using var _ = Backend.OnChangedLoginGoogle.Subscribe(linked.Add);
        Backend.ChangedLoginGoogle();
        AnswerQueuedCalls();
        Assert.Equal(new[] { true }, linked);

        // The function limits the life of the subscription, so the later steps cannot change the
        // result. A login that never answers counts as a failure here.
        Assert.True(new Func<bool>(() =>
        {
            bool? result = null;
            using var s = Backend.OnBackEndLogin.Subscribe(x => result = x);
            Backend.BackEndLogin(EAuthType.GoogleAuth);
            AnswerQueuedCalls();
            return result ?? false;
        })());
        Assert.Equal(EAuthType.GoogleAuth, Backend.eAuthType);

        // The sheet reports success, but the token was not signed with the shared key, so the
        // service refuses it and linking answers false.
        GFirebase.Ins.GoogleTokenSource = done => done(true, "", "forged.token");
        Backend.ChangedLoginGoogle();
        AnswerQueuedCalls();
        Assert.Equal(new[] { true, false }, linked);
        // An Apple sheet closed without an account answers false and keeps the Google sign-in.
        var linking = new List<bool>();
        using var l = GFirebase.Ins.OnLinkingAppCenter.Subscribe(linking.Add);
        GFirebase.Ins.AppleSheetSource = (_, done) => done(false, "Apple sign-in was cancelled", null);
        GFirebase.Ins.LinkingAuth(EAuthType.GoogleAuth);
        GFirebase.Ins.LinkingAuth(EAuthType.AppleAuth);
        Host.Frames(2);
        // The first answer belongs to Google and the second to the cancelled Apple sheet. The
        // sign-in type checked next must not change because of a failed attempt.
        Assert.Equal(new[] { true, false }, linking);
        Assert.Equal(EAuthType.GoogleAuth, Backend.eAuthType);
        Assert.Equal("/topics/Default", GFirebase.Ins.GetTopicPath((MessagingTopics)5));
    }
}
