namespace BurgerCounter.Service;

/// <summary>
/// Everything the service needs from its host. The service has no built-in secrets: the host reads
/// or generates the keys (the desktop keeps them in the user settings file) and passes them here.
/// </summary>
public sealed class ServiceOptions
{
    /// <summary>Path of the SQLite file (the embedded default); created with its folder when missing.
    /// Ignored when <see cref="PostgresConnectionString"/> is set.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>An Npgsql connection string: the service then keeps everything in that PostgreSQL database
    /// (the server's storage), and several service processes may share it.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>A StackExchange.Redis configuration ("127.0.0.1:6379,password=..."): with PostgreSQL, the
    /// leaderboards are then served from Redis sorted sets, rebuilt from PostgreSQL when missing or behind.</summary>
    public string? RedisConfiguration { get; init; }

    /// <summary>Prefix of every Redis key, so several services (or test runs) can share one Redis.</summary>
    public string RedisKeyPrefix { get; init; } = "bc:";

    /// <summary>Whether opening applies the schema's pending migrations (the embedded service does). The server
    /// leaves it to its operator (`migrate up`, or its AutoMigrate setting): false refuses a database whose schema
    /// is behind this code's.</summary>
    public bool Migrate { get; init; } = true;

    /// <summary>Whether a missing (or empty) database file may be made. A host whose device holds an account
    /// sets false, so that a lost save is reported instead of silently replaced by an empty one.</summary>
    public bool CreateDatabase { get; init; } = true;

    /// <summary>The app's version; a new one backs the database up before it first touches it.</summary>
    public string AppVersion { get; init; } = "0";

    /// <summary>How many backups of the database are kept ("backups" beside it); 0 takes none.</summary>
    public int BackupGenerations { get; init; } = 3;

    /// <summary>The least time between two backups taken for their age alone.</summary>
    public TimeSpan BackupInterval { get; init; } = TimeSpan.FromDays(1);

    /// <summary>The content folder (holding tables/*.json): its changed tables are published at each start.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The operator key that admin commands must present. Without one, every operator command is refused.</summary>
    public string? OperatorKey { get; init; }

    /// <summary>Key of the local identity provider's ID tokens. Without one, federated sign-in is refused.</summary>
    public string? IdentityTokenKey { get; init; }

    /// <summary>Key of the local store's receipts. Without one, every receipt is refused.</summary>
    public string? ReceiptKey { get; init; }

    /// <summary>Our package id; a receipt for any other package is refused.</summary>
    public string PackageId { get; init; } = "com.burgercounter.game";

    /// <summary>UTC time source; tests move it across month boundaries and expiries.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;

    /// <summary>Optional log sink (level: "info", "warning" or "error"). Never receives tokens or keys.</summary>
    public Action<string, string>? Log { get; init; }

    /// <summary>How long a server process may keep a checked session in memory (with Redis only, which tells
    /// every process at once of a session that ended). Zero, the default: every call reads the database.</summary>
    public TimeSpan SessionCacheTime { get; init; } = TimeSpan.Zero;

    /// <summary>The largest column of a player row, in bytes of its stored (typed JSON) form.</summary>
    public int MaxColumnBytes { get; init; } = 64 * 1024;

    /// <summary>The largest player row, in bytes of its stored form.</summary>
    public int MaxRowBytes { get; init; } = 256 * 1024;

    /// <summary>How many rows of one player table an account may keep (the game keeps one).</summary>
    public int MaxRowsPerTable { get; init; } = 10;

    /// <summary>Whether a write item that names no row version (a build from before versions) is still taken, as an
    /// unconditional write where the last one wins. False refuses it with "400" VersionRequired.</summary>
    public bool UnversionedWrites { get; init; } = true;
    /// <summary>Asked with the account's gamer id before each signed-in call; false refuses the call with
    /// "429" (a server's per-account rate limit). Absent: every call is admitted.</summary>
    public Func<string, bool>? AdmitAccount { get; init; }

    /// <summary>How long a session token stays valid after sign-in or its last renewal.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>A session in use is renewed to a full lifetime once this much of it has passed.</summary>
    public TimeSpan SessionRenewInterval { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long a writer waits for the database lock held by another writer.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A rank score write must carry the replays it rests on, and the score posted is the one the rules make of
    /// them (setting "RequireReplays"). Off, a write without a replay is taken as the client sends it and its
    /// entry stands unverified; a write with replays is checked either way.
    /// </summary>
    public bool RequireReplays { get; init; } = true;

    /// <summary>Days before a monthly ranking reward post expires.</summary>
    public int RankRewardPostDays { get; init; } = 30;

    /// <summary>
    /// The largest score each leaderboard takes, by board title: the most gold one time-attack play can
    /// earn, and for the star board (which counts every won play) a ceiling no honest player reaches.
    /// A board without an entry takes any score that is not negative.
    /// </summary>
    public IReadOnlyDictionary<string, long> RankScoreMaximum { get; init; } = DefaultRankScoreMaximum;

    /// <summary>Fault injection for tests and fault runs: asked before each write commits; an exception it returns fails
    /// that write as the storage would (a full disk: SQLite's error 13, answered 507 StorageFull). Null in play.</summary>
    public Func<Exception?>? WriteFault { get; init; }

    public static readonly IReadOnlyDictionary<string, long> DefaultRankScoreMaximum = new Dictionary<string, long>
    {
        ["StageStarCount"] = 1_000_000,
        ["StatScoreAll"] = 50_000_000,
        ["StatScoreMonth"] = 50_000_000,
        ["NoStatScoreAll"] = 2_000_000,
        ["NoStatScoreMonth"] = 2_000_000,
    };
}
