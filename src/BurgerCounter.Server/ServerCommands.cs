/*
 * Turns the first word of the command line into one action and that action's result into the
 * process's exit code. Run chooses the command; those that need settings build them through
 * Settings, and the two that work on the schema or run operator commands pass them on to
 * ServiceOptions, which requires a configured database. Serving hands its arguments to ServerApp
 * unchanged. Failures a command expects become a printed line and a returned code, while a
 * ServerSetupException leaves the command and is turned into a code by Run.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Service;

namespace BurgerCounter.Server;

/// <summary>
/// The server program's command line: serving (the default), the schema's migrations, a health check of a running
/// server and the operator commands, each with the same settings (command line, BURGERCOUNTER_* environment,
/// --settings FILE, --keys FILE). Exit codes: 0 done, 1 refused, failed or not ready, 2 a usage or set-up error.
/// </summary>
internal static class ServerCommands
{
    /// <summary>
    /// The closing quotes set the margin: their indentation is stripped from each line, so a line
    /// of text indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        usage: BurgerCounter.Server [COMMAND] [SETTINGS]
          (no command), serve     run the server
          migrate status          the schema's steps and whether each is applied (exit 1 while some are pending)
          migrate up              apply the pending steps (a server applies none at start unless AutoMigrate=true)
          healthcheck [--url URL] ask the running server whether it is ready (exit 0 ready, 1 not)
          keys new FILE           make a keys file (--keys FILE) with a new operator, identity and receipt key
          keys game FILE          put this server's identity and receipt keys into a game's keys.json (its data folder)
          admin COMMAND ...       an operator command, on the database of these settings or with --server URL on a
                                  running server (admin help lists them); settings before "admin" or in the environment
          --version               the program's version and the schema it needs
          --help                  this text
        settings (--Name value, BURGERCOUNTER_NAME, or a JSON file given with --settings FILE):
          Postgres, Redis, RedisKeyPrefix, Database (a SQLite file, one process only), DataFolder, PackageId,
          urls (default http://127.0.0.1:8080), KnownProxies, RateLimit:AddressPerSecond|AddressBurst|AccountPerSecond|
          AccountBurst, MaxRequestBytes, SessionCacheSeconds, DrainSeconds (10), ShutdownSeconds (30), AutoMigrate,
          DatabaseWaitSeconds (300), Metrics:Address, Metrics:Key, MinThreads
        keys (a --keys FILE, or BURGERCOUNTER_OPERATOR_KEY, BURGERCOUNTER_IDENTITY_TOKEN_KEY, BURGERCOUNTER_RECEIPT_KEY):
          OperatorKey, IdentityTokenKey, ReceiptKey
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The try surrounds the whole dispatch, so a set-up error from any command ends as one
        // line and exit code 2. Other exception types that a command does not catch itself pass
        // through.
        try
        {
            switch (args.FirstOrDefault())
            {
                case "--help" or "-h" or "help":
                    output.WriteLine(Usage);
                    return 0;
                case "--version":
                    output.WriteLine($"BurgerCounter.Server {Version} (database schema {BackendService.SchemaVersion})");
                    return 0;
                case "migrate":
                    return Migrate(args[1..], output);
                case "healthcheck":
                    return HealthCheck(args[1..], output);
                case "keys":
                    return Keys(args[1..], output);
                case "admin":
                    // The word "admin" stays in the array, as it does on the other route to Admin
                    // below, so AdminCli.Run gets the same shape from both.
                    return Admin([], args, output, error);
                case "serve":
                    return Serve(args[1..]);
                // Reached with no arguments (FirstOrDefault gives null), with settings first, or
                // with an unknown word.
                default:
                    // Settings files may stand before the command word: --settings FILE admin accounts.
                    var admin = Array.IndexOf(args, "admin");
                    // "admin" counts as the command only when pairs of --settings or --keys and a
                    // value are all that stands before it. For --settings a.json admin accounts
                    // the index is 2, which is even, and args[0] is "--settings", so Admin gets
                    // the first two and the last two separately. For --PackageId admin the index
                    // is 1, so the word is a setting's value and the server starts.
                    return admin > 0 && admin % 2 == 0 && Enumerable.Range(0, admin / 2).All(i => args[i * 2] is "--settings" or "--keys")
                        ? Admin(args[..admin], args[admin..], output, error)
                        : Serve(args);
            }
        }
        catch (ServerSetupException e)
        {
            error.WriteLine("BurgerCounter.Server: " + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Whatever follows a plus sign, such as build metadata, is cut: "1.4.0+abc" gives "1.4.0".
    /// Without the attribute the result is "0".
    /// </summary>
    public static string Version =>
        typeof(ServerCommands).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    private static int Serve(string[] args)
    {
        var app = ServerApp.Build(args);
        // Blocks until the host has stopped. Build has already opened the service by then, so a
        // set-up failure is thrown before anything listens.
        app.Run();
        return 0;
    }

    private static int Migrate(string[] args, TextWriter output)
    {
        var verb = args.FirstOrDefault();
        // A missing verb is null, which fails this test too.
        if (verb is not ("status" or "up"))
        {
            output.WriteLine("error: migrate status|up (BurgerCounter.Server --help)");
            return 2;
        }
        var (settings, _) = Settings(args[1..]);
        // Only "up" allows the schema to be changed. Info messages are dropped to keep the output
        // to the step list and real problems.
        var options = ServiceOptions(settings, (level, message) => { if (level != "info") output.WriteLine($"{level}: {message}"); }, migrate: verb == "up");
        try
        {
            if (verb == "up")
            {
                // Counted before opening, because opening with migrate set applies the steps and
                // leaves none to count.
                var before = BackendService.SchemaStatus(options).Count(s => s.Applied is null);
                using (BackendService.Open(options)) { }
                output.WriteLine(before == 0 ? "the schema is up to date" : $"applied {before} step(s)");
            }
            // Read again after a possible "up", so the list and the exit code show what the
            // database holds now.
            var steps = BackendService.SchemaStatus(options);
            foreach (var (version, name, applied) in steps)
                output.WriteLine($"{version,3}  {(applied is { } at ? "applied " + at.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture) : "pending"),-28}  {name}");
            var pending = steps.Count(s => s.Applied is null);
            output.WriteLine(pending == 0 ? $"schema {BackendService.SchemaVersion}: up to date" : $"schema {BackendService.SchemaVersion}: {pending} step(s) pending (migrate up)");
            return pending == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or ArgumentException or TimeoutException)
        {
            output.WriteLine("error: the database cannot be migrated: " + e.Message);
            return 1;
        }
    }

    private static int HealthCheck(string[] args, TextWriter output)
    {
        // --url is recognised only as the first argument and with a value after it; what follows
        // that value is read as settings.
        var url = args.Length >= 2 && args[0] == "--url" ? args[1] : null;
        var (_, configuration) = Settings(url is null ? args : args[2..]);
        url ??= LocalUrl(configuration["urls"]);
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(url.TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(5) };
            // GetResult rethrows the original exception, not an AggregateException, and the filter
            // below depends on that.
            using var response = http.GetAsync("health/ready").GetAwaiter().GetResult();
            var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            output.WriteLine($"{url}: {(int)response.StatusCode} {text}");
            return response.IsSuccessStatusCode ? 0 : 1;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            output.WriteLine($"{url}: not answering ({e.Message})");
            return 1;
        }
    }

    /// <summary>`keys new FILE`: three new random keys in a keys file for --keys (owner-only; an existing file is not
    /// replaced). `keys game FILE`: the identity and receipt keys of these settings written into a game's keys.json,
    /// the game's own format, so that the ID tokens and receipts it makes are the ones this server accepts.</summary>
    private static int Keys(string[] args, TextWriter output)
    {
        if (args.Length < 2 || args[0] is not ("new" or "game"))
        {
            output.WriteLine("error: keys new FILE | keys game FILE [SETTINGS] (BurgerCounter.Server --help)");
            return 2;
        }
        // Made absolute so that a bare file name still has a folder for CreateDirectory below.
        var file = Path.GetFullPath(args[1]);
        JsonObject content;
        if (args[0] == "new")
        {
            if (File.Exists(file))
            {
                output.WriteLine($"error: {file} exists; keys are not replaced (a new operator key would lock out its users)");
                return 1;
            }
            content = [];
            // 32 random bytes give 44 Base64 characters, the last a padding sign; trimmed, each
            // key is 43 characters of the URL-safe alphabet.
            foreach (var key in new[] { "OperatorKey", "IdentityTokenKey", "ReceiptKey" })
                content[key] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
        else
        {
            var (settings, _) = Settings(args[2..]);
            if (settings.IdentityTokenKey is null || settings.ReceiptKey is null)
            {
                output.WriteLine("error: these settings hold no IdentityTokenKey or ReceiptKey (give the server's --keys FILE)");
                return 1;
            }
            // The game keeps other keys of its own in the same file: those stay.
            content = File.Exists(file) && JsonNode.Parse(File.ReadAllText(file)) is JsonObject kept ? kept : [];
            // Assigning through the indexer adds the entry or replaces one already there.
            content["IdentityTokenKey"] = new JsonObject { ["s"] = settings.IdentityTokenKey };
            content["ReceiptKey"] = new JsonObject { ["s"] = settings.ReceiptKey };
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The new content is built beside the target and moved over it last, so a failed write
        // leaves the existing file as it was.
        var temp = file + ".new";
        // Created empty first, so the owner-only mode is set before any key is in the file; the
        // later write keeps that mode.
        File.WriteAllText(temp, "");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(temp, content.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, file, overwrite: true);
        output.WriteLine(args[0] == "new" ? $"{file}: new operator, identity and receipt keys (readable by its owner only)" : $"{file}: the server's identity and receipt keys");
        return 0;
    }

    /// <summary>The service's admin commands (the game's own, so the same words), on this server's database or sent
    /// to a running server with --server URL. Settings files may stand before the command word or among its options.</summary>
    private static int Admin(string[] settingsArgs, string[] adminArgs, TextWriter output, TextWriter error)
    {
        var files = new List<string>(settingsArgs);
        var rest = new List<string>();
        for (var i = 0; i < adminArgs.Length; i++)
        {
            // A trailing --settings or --keys without a value is not taken here and goes on to
            // AdminCli. From admin accounts --keys k.json, files gets the last two words and rest
            // the first two.
            if (adminArgs[i] is "--settings" or "--keys" && i + 1 < adminArgs.Length)
            {
                files.AddRange([adminArgs[i], adminArgs[++i]]);
                continue;
            }
            rest.Add(adminArgs[i]);
        }
        var (settings, _) = Settings([.. files]);
        // Messages go to the error writer, so the output holds the command's own result. Pending
        // steps are applied only if AutoMigrate says so.
        var options = ServiceOptions(settings, (level, message) => { if (level != "info") error.WriteLine($"{level}: {message}"); }, settings.AutoMigrate);
        return AdminCli.Run([.. rest], options, output);
    }

    /// <summary>
    /// The raw configuration is returned as well because HealthCheck reads "urls" from it.
    /// </summary>
    private static (ServerSettings Settings, IConfiguration Configuration) Settings(string[] args)
    {
        var configuration = new ConfigurationManager();
        ServerSettings.AddSources(configuration, args);
        return (ServerSettings.Read(configuration), configuration);
    }

    private static ServiceOptions ServiceOptions(ServerSettings settings, Action<string, string> log, bool migrate)
    {
        if (string.IsNullOrEmpty(settings.Postgres) && string.IsNullOrEmpty(settings.Database))
            throw new ServerSetupException("no database: set Postgres (an Npgsql connection string) or, for one process, Database (a SQLite file)");
        // No admission check is passed, so the per-account rate limit that the server supplies
        // does not apply to these commands.
        return ServerApp.Options(settings, log, admit: null, migrate);
    }

    /// <summary>The address to reach a server listening on the first of these URLs from this machine.</summary>
    private static string LocalUrl(string? urls)
    {
        // Null, an empty string or only separators all fall back to the default address.
        var first = (urls ?? ServerSettings.DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? ServerSettings.DefaultUrl;
        return first.Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal).Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal)
            .Replace("://+", "://127.0.0.1", StringComparison.Ordinal).Replace("://*", "://127.0.0.1", StringComparison.Ordinal);
    }
}
