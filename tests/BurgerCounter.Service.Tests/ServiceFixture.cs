using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace BurgerCounter.Service.Tests;

/// <summary>A mutable UTC clock the tests move across month boundaries and expiries.</summary>
public sealed class TestClock(DateTime start)
{
    /// <summary>
    /// Kept as ticks so that Interlocked can read and move the time while service threads use it.
    /// SpecifyKind only labels the start as UTC; it does not convert a local time.
    /// </summary>
    private long _ticks = DateTime.SpecifyKind(start, DateTimeKind.Utc).Ticks;

    public DateTime Now
    {
        get => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);
        // Only the ticks are taken, so the value must already be in UTC.
        set => Interlocked.Exchange(ref _ticks, value.Ticks);
    }

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>
/// The identity from a guest sign-in reply. Session is what the service calls take to know who is
/// asking.
/// </summary>
public sealed record Player(string Session, string InDate, string GamerId, string GuestId);

/// <summary>A service on a real SQLite file in its own temp folder, with a small content folder.</summary>
public sealed class ServiceFixture : IDisposable
{
    public const string OperatorKey = "operator-key-for-tests";
    public const string IdentityKey = "identity-key-for-tests";
    /// <summary>
    /// MakeOptions gives the service this same key, so receipts that tests sign with it pass the
    /// signature check.
    /// </summary>
    public const string ReceiptKey = "receipt-key-for-tests";
    /// <summary>
    /// Must stay equal to the ProductID of ShopData row 1 written in the constructor, or good
    /// receipts stop matching their shop row.
    /// </summary>
    public const string ShopProduct = "com.burgercounter.dia100";

    /// <param name="rankScoreMaximum">Each board's score ceiling; the service's defaults unless given.</param>
    /// <param name="operatorKey">The configured operator key (null: none is configured).</param>
    /// <param name="requireReplays">Whether score writes need their replays. Off by default: most suites write
    /// board scores by hand to test the boards themselves; the replay suites turn it on.</param>
    public ServiceFixture(DateTime? start = null, IReadOnlyDictionary<string, long>? rankScoreMaximum = null, string? operatorKey = OperatorKey, bool requireReplays = false)
    {
        _operatorKey = operatorKey;
        _requireReplays = requireReplays;
        _rankScoreMaximum = rankScoreMaximum ?? ServiceOptions.DefaultRankScoreMaximum;
        Folder = Path.Combine(Path.GetTempPath(), "bc-service-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Folder, "data");
        Directory.CreateDirectory(Path.Combine(DataFolder, "tables"));
        WriteTable("ShopData", """[{"UID":1,"ProductID":"com.burgercounter.dia100","GoodsID":1},{"UID":2,"ProductID":"","CostType":1}]""");
        WriteTable("RankReward", """
            [{"MinRank":1,"MaxRank":1,"ItemId":"FD","Count":100},
             {"MinRank":2,"MaxRank":3,"ItemId":"FD","Count":50},
             {"MinRank":2,"MaxRank":3,"ItemId":"TK","Count":2},
             {"MinRank":-1,"MaxRank":-1,"ItemId":"GD","Count":10}]
            """);
        WriteTable("StageData", """[{"Stage":1,"GameType":2,"PosX":0.5},{"Stage":2,"GameType":1,"PosX":-0.25}]""");
        Clock = new TestClock(start ?? new DateTime(2026, 12, 15, 12, 0, 0, DateTimeKind.Utc));
        Storage = StorageUnderTest.Open();
        Options = MakeOptions(Path.Combine(Folder, "backend.db"), Storage);
        Service = BackendService.Open(Options);
        WriteItemList();
    }

    /// <summary>The database the suite runs on (the SQLite file here; PostgreSQL and Redis in the server's suite).</summary>
    internal StorageUnderTest Storage { get; }
    private readonly IReadOnlyDictionary<string, long> _rankScoreMaximum;
    private readonly string? _operatorKey;
    private readonly bool _requireReplays;

    public string Folder { get; }
    public string DataFolder { get; }
    public TestClock Clock { get; }
    public ServiceOptions Options { get; }
    /// <summary>
    /// Reopen replaces this object, so read the property again after a reopen instead of keeping
    /// the old reference.
    /// </summary>
    public BackendService Service { get; private set; }
    /// <summary>
    /// Concurrent because the service may log from several threads. The queue belongs to the
    /// fixture, so messages from before a Reopen stay in it.
    /// </summary>
    public ConcurrentQueue<(string Level, string Message)> Logs { get; } = new();

    /// <summary>Options for a SQLite file at <paramref name="databasePath"/>, or for the storage given.</summary>
    internal ServiceOptions MakeOptions(string databasePath, StorageUnderTest? storage = null, Func<string, bool>? admit = null, Action<string, string>? log = null,
        TimeSpan? sessionCache = null, bool unversionedWrites = true) => new()
    {
        SessionCacheTime = sessionCache ?? TimeSpan.Zero,
        UnversionedWrites = unversionedWrites,
        AdmitAccount = admit,
        DatabasePath = databasePath,
        PostgresConnectionString = storage?.PostgresConnectionString,
        RedisConfiguration = storage?.RedisConfiguration,
        RedisKeyPrefix = storage?.RedisKeyPrefix ?? "bc:",
        RankScoreMaximum = _rankScoreMaximum,
        RequireReplays = _requireReplays,
        DataFolder = DataFolder,
        OperatorKey = _operatorKey,
        IdentityTokenKey = IdentityKey,
        ReceiptKey = ReceiptKey,
        Clock = () => Clock.Now,
        Log = log ?? ((level, message) => Logs.Enqueue((level, message))),
    };

    /// <summary>A small item list in the content folder, which operator posts and coupons are checked against.</summary>
    public void WriteItemList() =>
        WriteTable("ItemList", """[{"ItemId":"FD","MaxCount":100000},{"ItemId":"GD","MaxCount":100000000},{"ItemId":"TK","MaxCount":10000},{"ItemId":"CI_2","MaxCount":10000}]""");

    /// <summary>
    /// Replaces the whole file and takes the name without its extension. The published tables do
    /// not change until a reopen or PublishTables.
    /// </summary>
    public void WriteTable(string name, string json) => File.WriteAllText(Path.Combine(DataFolder, "tables", name + ".json"), json);

    public Player NewGuest(string? nickname = null)
    {
        // Passing null as the guest id asks for a new account, so two calls give two different
        // players.
        var reply = Service.GuestSignIn(null);
        Assert.True(reply.IsSuccess, reply.ToString());
        var body = reply.Body!;
        var player = new Player(body["sessionToken"]!.GetValue<string>(), body["inDate"]!.GetValue<string>(), body["gamerId"]!.GetValue<string>(), body["guestId"]!.GetValue<string>());
        if (nickname is not null) Ok(Service.CreateNickname(player.Session, nickname));
        return player;
    }

    /// <summary>
    /// The transport is bound to the service of this moment, so a client made before Reopen still
    /// calls the disposed one. The new id store makes it a guest apart from other clients.
    /// </summary>
    public BackendClient NewClient() => new(new InProcessTransport(Service.Handle), new MemoryGuestIdStore());

    /// <summary>Closes and reopens the service on the same file, as a restart of the program would.</summary>
    public void Reopen()
    {
        // The old service must let go of the database before the new one opens it. Options are
        // reused, so clock, keys and log carry on, and sessions signed in earlier still work.
        Service.Dispose();
        Service = BackendService.Open(Options);
    }

    public string RankUuid(string title)
    {
        // The list needs a session, so each lookup adds one more guest account. Tests that count
        // accounts should allow for it, or pass uuid to WriteScore, which then skips this lookup.
        var anyone = NewGuest();
        var rows = TypedCells.FlattenRows(Ok(Service.GetRankTableList(anyone.Session)).Body);
        return rows.Single(r => r!["title"]!.GetValue<string>() == title)!["uuid"]!.GetValue<string>();
    }

    /// <summary>Creates the player's RankData row (when missing) and writes one score to a board.</summary>
    public string WriteScore(Player p, string boardTitle, string column, long score, string? rankRow = null, string? uuid = null)
    {
        uuid ??= RankUuid(boardTitle);
        // The new row starts at 0 in the score column. Pass the returned row id back in for a
        // second score, otherwise another RankData row is inserted.
        rankRow ??= Ok(Service.InsertRow(p.Session, "RankData", new JsonObject { [column] = 0 })).Body!["inDate"]!.GetValue<string>();
        Ok(Service.UpdateRankScore(p.Session, uuid, "RankData", rankRow, new JsonObject { [column] = score }));
        return rankRow;
    }

    /// <summary>
    /// Reads the database behind the service's back, for facts that no reply shows.
    /// </summary>
    internal T Sql<T>(Func<Storage.DbSession, T> read) => Service.Context.Db.Read(read);

    /// <summary>
    /// Returns the reply so a call can be checked and read in one expression; on failure the whole
    /// reply becomes the assertion message.
    /// </summary>
    public static BackendReply Ok(BackendReply reply)
    {
        Assert.True(reply.IsSuccess, reply.ToString());
        Assert.Equal("200", reply.StatusCode);
        return reply;
    }

    public static void Refused(BackendReply reply, string status, string? errorCode = null)
    {
        Assert.False(reply.IsSuccess, reply.ToString());
        Assert.Equal(status, reply.StatusCode);
        // With no errorCode given only the status is checked, so name the code where several
        // refusals share a status.
        if (errorCode is not null) Assert.Equal(errorCode, reply.ErrorCode);
    }

    public void Dispose()
    {
        // The service goes first because it uses the storage, and both go before the delete, since
        // an open database file can block it.
        Service.Dispose();
        Storage.Dispose();
        // A folder that cannot be deleted is left in the temp directory rather than failing a test
        // that has passed.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
