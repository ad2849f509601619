namespace BurgerCounter.Server;

/// <summary>
/// The server's settings, from the command line (--Postgres "..."), environment variables
/// (BURGERCOUNTER_POSTGRES, BURGERCOUNTER_RATELIMIT__ADDRESSPERSECOND; the keys as BURGERCOUNTER_OPERATOR_KEY,
/// see <see cref="KeyVariables"/>) or an optional settings file (--settings FILE, JSON). Keys have no built-in values: without them the features they guard are off.
/// </summary>
public sealed class ServerSettings
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    /// <summary>Npgsql connection string of the record of truth.</summary>
    public string? Postgres { get; init; }

    /// <summary>StackExchange.Redis configuration of the leaderboards' store.</summary>
    public string? Redis { get; init; }

    public string RedisKeyPrefix { get; init; } = "bc:";

    /// <summary>A SQLite file instead of PostgreSQL: one server process only (development).</summary>
    public string? Database { get; init; }

    public string? OperatorKey { get; init; }
    public string? IdentityTokenKey { get; init; }
    public string? ReceiptKey { get; init; }
    public string PackageId { get; init; } = "com.burgercounter.game";

    /// <summary>The content folder whose changed tables are published at each start.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Largest game request body; an operator's publish may carry up to <see cref="MaxOperatorRequestBytes"/>.</summary>
    public long MaxRequestBytes { get; init; } = 256 * 1024;
    public long MaxOperatorRequestBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Calls per second (and burst) one client address may make, and one signed-in account.</summary>
    public int AddressPerSecond { get; init; } = 100;
    public int AddressBurst { get; init; } = 400;
    public int AccountPerSecond { get; init; } = 20;
    public int AccountBurst { get; init; } = 100;

    /// <summary>The period the rates above count in (1 second; longer only for tests).</summary>
    public int RatePeriodSeconds { get; init; } = 1;

    /// <summary>How long a process may keep a checked session in memory (with Redis, which carries the notice
    /// of a session that ended to every process); 0 reads every session from the database.</summary>
    public int SessionCacheSeconds { get; init; } = 5;

    /// <summary>Whether writes that name no row version (game builds from before versions) are still taken.</summary>
    public bool UnversionedWrites { get; init; } = true;

    /// <summary>Whether a rank score write must carry the replays it rests on (off: one without is taken as sent, unverified).</summary>
    public bool RequireReplays { get; init; } = true;

    /// <summary>How long a stopping server lets the calls in flight finish.</summary>
    public int ShutdownSeconds { get; init; } = 30;

    /// <summary>How long a stopping server goes on taking calls while /health/ready answers "stopping", so that a
    /// balancer that checks it every few seconds takes the process out before it stops listening (0: none).</summary>
    public int DrainSeconds { get; init; } = 10;

    /// <summary>Whether the server applies the schema's pending migrations at start; off, it refuses to start on a
    /// database that is behind (the operator runs `migrate up`).</summary>
    public bool AutoMigrate { get; init; }

    /// <summary>How long a starting server waits for a database it cannot reach (trying again with growing pauses)
    /// before it gives up with exit code 2.</summary>
    public int DatabaseWaitSeconds { get; init; } = 300;

    /// <summary>Addresses of the TLS-terminating proxies whose X-Forwarded-For is believed.</summary>
    public string[] KnownProxies { get; init; } = [];

    /// <summary>An address of the metrics' own (http://127.0.0.1:9464), which serves /metrics and nothing else;
    /// without it /metrics is on the main address and needs <see cref="MetricsKey"/> (else the operator key).</summary>
    public string? MetricsAddress { get; init; }

    /// <summary>The bearer token a scraper presents for /metrics on the main address.</summary>
    public string? MetricsKey { get; init; }

    /// <summary>Worker threads kept ready: the service's calls block on the database.</summary>
    public int MinThreads { get; init; } = 256;

    public static ServerSettings Read(IConfiguration c)
    {
        static int Int(IConfiguration c, string key, int fallback) => int.TryParse(c[key], out var v) && v > 0 ? v : fallback;
        static long Long(IConfiguration c, string key, long fallback) => long.TryParse(c[key], out var v) && v > 0 ? v : fallback;
        var d = new ServerSettings();
        return new ServerSettings
        {
            Postgres = NullIfEmpty(c["Postgres"]),
            Redis = NullIfEmpty(c["Redis"]),
            RedisKeyPrefix = NullIfEmpty(c["RedisKeyPrefix"]) ?? d.RedisKeyPrefix,
            Database = NullIfEmpty(c["Database"]),
            OperatorKey = NullIfEmpty(c["OperatorKey"]),
            IdentityTokenKey = NullIfEmpty(c["IdentityTokenKey"]),
            ReceiptKey = NullIfEmpty(c["ReceiptKey"]),
            PackageId = NullIfEmpty(c["PackageId"]) ?? d.PackageId,
            DataFolder = NullIfEmpty(c["DataFolder"]) ?? DefaultDataFolder(),
            MaxRequestBytes = Long(c, "MaxRequestBytes", d.MaxRequestBytes),
            MaxOperatorRequestBytes = Long(c, "MaxOperatorRequestBytes", d.MaxOperatorRequestBytes),
            AddressPerSecond = Int(c, "RateLimit:AddressPerSecond", d.AddressPerSecond),
            AddressBurst = Int(c, "RateLimit:AddressBurst", d.AddressBurst),
            AccountPerSecond = Int(c, "RateLimit:AccountPerSecond", d.AccountPerSecond),
            AccountBurst = Int(c, "RateLimit:AccountBurst", d.AccountBurst),
            RatePeriodSeconds = Int(c, "RateLimit:PeriodSeconds", d.RatePeriodSeconds),
            ShutdownSeconds = Int(c, "ShutdownSeconds", d.ShutdownSeconds),
            DrainSeconds = int.TryParse(c["DrainSeconds"], out var drain) && drain >= 0 ? drain : d.DrainSeconds,
            AutoMigrate = bool.TryParse(c["AutoMigrate"], out var migrate) && migrate,
            DatabaseWaitSeconds = int.TryParse(c["DatabaseWaitSeconds"], out var wait) && wait >= 0 ? wait : d.DatabaseWaitSeconds,
            SessionCacheSeconds = int.TryParse(c["SessionCacheSeconds"], out var cache) && cache >= 0 ? cache : d.SessionCacheSeconds,
            KnownProxies = (c["KnownProxies"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            MinThreads = Int(c, "MinThreads", d.MinThreads),
            MetricsAddress = NullIfEmpty(c["Metrics:Address"]),
            MetricsKey = NullIfEmpty(c["Metrics:Key"]),
            UnversionedWrites = bool.TryParse(c["UnversionedWrites"], out var unversioned) ? unversioned : d.UnversionedWrites,
            RequireReplays = bool.TryParse(c["RequireReplays"], out var replays) ? replays : d.RequireReplays,
        };
    }

    /// <summary>Adds the settings' sources in their order: a settings file and a keys file (--settings FILE, --keys
    /// FILE; one that others can read is made owner-only first), the environment (BURGERCOUNTER_*, the keys by their
    /// own names), then the command line, which wins.</summary>
    public static void AddSources(ConfigurationManager configuration, string[] args)
    {
        configuration.AddCommandLine(args);
        foreach (var option in new[] { "settings", "keys" })
        {
            if (configuration[option] is not { Length: > 0 } file) continue;
            OwnerOnly.Tighten(Path.GetFullPath(file));
            try
            {
                configuration.AddJsonFile(Path.GetFullPath(file), optional: false);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
            {
                throw new ServerSetupException($"the {option} file {file} cannot be read: {e.Message}", e);
            }
        }
        configuration.AddEnvironmentVariables(EnvironmentPrefix);
        configuration.AddInMemoryCollection(KeyVariables(Environment.GetEnvironmentVariable));
        configuration.AddCommandLine(args);
    }

    /// <summary>The keys' environment variables, named as the game and its admin command name them
    /// (BURGERCOUNTER_OPERATOR_KEY, BURGERCOUNTER_IDENTITY_TOKEN_KEY, BURGERCOUNTER_RECEIPT_KEY), as settings. The
    /// run-together form of a key's name is refused: a key must have one name wherever it is set.</summary>
    internal static Dictionary<string, string?> KeyVariables(Func<string, string?> environment)
    {
        var found = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (setting, variable) in new[] { ("OperatorKey", "OPERATOR_KEY"), ("IdentityTokenKey", "IDENTITY_TOKEN_KEY"), ("ReceiptKey", "RECEIPT_KEY") })
        {
            var runTogether = EnvironmentPrefix + setting.ToUpperInvariant();
            if (!string.IsNullOrEmpty(environment(runTogether)))
                throw new ServerSetupException($"{runTogether} is not read: the variable of the {setting} setting is {EnvironmentPrefix + variable}, as for the game and its admin command");
            if (environment(EnvironmentPrefix + variable) is { Length: > 0 } value) found[setting] = value;
        }
        return found;
    }

    public const string EnvironmentPrefix = "BURGERCOUNTER_";

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string? DefaultDataFolder()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "data");
        return Directory.Exists(folder) ? folder : null;
    }
}
