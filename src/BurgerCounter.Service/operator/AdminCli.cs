/*
 * Turns a command line into one operator command, carries it out and prints the reply. Run parses
 * the words into a Parsed, and Arguments checks them and builds a JSON object. That same object
 * goes either over HTTP to a server or to OperatorDispatcher on a service opened in this process.
 * Both routes end in a BackendReply, so the printing and the exit code are shared. Usage mistakes
 * travel as FormatException and surface before a database is opened or a request is sent.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Operator;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service;

/// <summary>
/// The desktop program's "admin" commands, on the local database or, with --server URL, sent to a
/// server. The operator key presented is the one given with --operator-key, else the environment
/// variable BURGERCOUNTER_OPERATOR_KEY, else (locally only) the configured key from
/// <see cref="ServiceOptions.OperatorKey"/>. Exit codes: 0 done, 1 refused or failed, 2 usage error.
/// </summary>
public static class AdminCli
{
    public const string OperatorKeyVariable = "BURGERCOUNTER_OPERATOR_KEY";

    /// <summary>The operator key's name run together, as an older server read it; refused with the right name.</summary>
    private const string RunTogetherVariable = "BURGERCOUNTER_OPERATORKEY";

    /// <summary>
    /// Parse does not read this text: a changed command also needs its entry in Flags and its case
    /// in Arguments.
    /// </summary>
    public const string Usage = """
        usage: admin COMMAND [--operator-key KEY] [--server URL]
          publish-tables [--data FOLDER]
          post --title TEXT --content TEXT --item ID:COUNT [--item ...] [--to NICKNAME] [--days 7]
          coupon CODE --item ID:COUNT [--item ...] [--per-account 1] [--total N] [--days N]
          status running|maintenance
          version 1.2.0 --type 1|2
          close-month [--month 2026-12]
          seed-player NICKNAME --score BOARD:SCORE [--score ...]   (boards: StageStarCount, StatScoreAll, ...)
          accounts [--limit 100] [--after GAMERID]   (a page of accounts, oldest first)
          refused-replays [--limit 50]   (accounts whose rank scores were refused for their replays)
          operator-add NAME --role viewer|editor|owner   (a console operator; the password is read from
                                BURGERCOUNTER_OPERATOR_PASSWORD, else asked for, else one line of standard input)
          operator-password NAME | operator-role NAME --role ROLE | operator-remove NAME | operators
          console [--urls http://127.0.0.1:PORT]   (the operator console in the browser, on this machine only)
          init                  (make the service in a new data folder)
          backups               (list the database's backups)
          restore [--backup NAME]  (put the newest sound backup, or the one named, in place of the database)
        """;

    /// <summary>
    /// The options each command accepts, besides --operator-key and --server, which Parse takes for
    /// any command. An option must be listed here to be parsed and read in Arguments to have an
    /// effect.
    /// </summary>
    private static readonly Dictionary<string, string[]> Flags = new()
    {
        ["publish-tables"] = ["--data"],
        ["post"] = ["--title", "--content", "--item", "--to", "--days"],
        ["coupon"] = ["--item", "--per-account", "--total", "--days"],
        ["status"] = [],
        ["version"] = ["--type"],
        ["close-month"] = ["--month"],
        ["seed-player"] = ["--score"],
        ["accounts"] = ["--limit", "--after"],
        ["refused-replays"] = ["--limit"],
        ["operator-add"] = ["--role"],
        ["operator-password"] = [],
        ["operator-role"] = ["--role"],
        ["operator-remove"] = [],
        ["operators"] = [],
    };

    /// <summary>
    /// Consulted only for operator-add and operator-password; set but empty, it counts as unset.
    /// </summary>
    public const string PasswordVariable = "BURGERCOUNTER_OPERATOR_PASSWORD";

    /// <summary>
    /// Binds the process environment and the terminal prompt; the overload below takes both as
    /// functions, so a caller can supply its own.
    /// </summary>
    public static int Run(string[] args, ServiceOptions options, TextWriter output) =>
        Run(args, options, output, Environment.GetEnvironmentVariable, ReadPassword);

    /// <summary>
    /// With readPassword null there is no prompt, and a command that needs a password fails with
    /// exit code 2 unless the variable holds one.
    /// </summary>
    internal static int Run(string[] args, ServiceOptions options, TextWriter output, Func<string, string?> environment, Func<string?>? readPassword = null)
    {
        Parsed parsed;
        JsonObject arguments;
        try
        {
            parsed = Parse(args);
            // Must come before Arguments, which has no case for "help" and would reject it as
            // unknown. Help that was asked for exits with 0, a missing command with 2.
            if (parsed.Verb is null or "help")
            {
                output.WriteLine(Usage);
                return parsed.Verb is null ? 2 : 0;
            }
            arguments = Arguments(parsed, options);
            // Done after Arguments, so a mistyped command fails before anyone is asked to type a
            // password. A prompt that yields nothing, or two entries that differ, ends in the
            // catch below as a usage error.
            if (parsed.Verb is "operator-add" or "operator-password")
                arguments["password"] = NullIfEmpty(environment(PasswordVariable)) ?? readPassword?.Invoke()
                    ?? throw new FormatException($"{parsed.Verb} needs a password: set {PasswordVariable} or type it when asked.");
        }
        catch (FormatException e)
        {
            output.WriteLine($"error: {e.Message} (admin help shows the commands)");
            return 2;
        }
        catch (InvalidDataException e)
        {
            // Bad data is a failure rather than wrong usage, so it exits with 1 and does not point
            // to the help.
            output.WriteLine("error: " + e.Message);
            return 1;
        }

        // An empty variable counts as unset, but an empty --operator-key is kept as the key
        // presented and stops the fallback.
        var presented = parsed.OperatorKey ?? NullIfEmpty(environment(OperatorKeyVariable));
        // Checked only when no key was found; with a key from the option or the right variable,
        // the run-together one is ignored.
        if (presented is null && NullIfEmpty(environment(RunTogetherVariable)) is not null)
        {
            output.WriteLine($"error: {RunTogetherVariable} is not read: the operator key's variable is {OperatorKeyVariable}");
            return 2;
        }
        BackendReply reply;
        if (parsed.Server is not null)
        {
            // A server's key is never the local settings' one: it must be presented.
            try
            {
                // UriKind.Absolute makes an address without a scheme, such as "localhost", throw
                // UriFormatException, which is reported as a usage error.
                using var transport = new HttpTransport(new Uri(parsed.Server, UriKind.Absolute));
                reply = transport.SendOperator(parsed.Verb, presented, arguments);
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException)
            {
                output.WriteLine("error: " + e.Message);
                return 2;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // HttpClient reports a timeout as TaskCanceledException, so that counts as an
                // unreachable server too.
                output.WriteLine($"error: cannot reach the server {parsed.Server}: {e.Message}");
                return 1;
            }
        }
        else
        {
            try
            {
                using var service = BackendService.Open(options);
                // Only this local route falls back to the configured key. The service is disposed
                // when the try block ends, which is why the reply is declared outside it and
                // printed later.
                reply = OperatorDispatcher.Dispatch(service.Operator, parsed.Verb, presented ?? options.OperatorKey, arguments, allowLocalPaths: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException or SchemaBehindException)
            {
                output.WriteLine("error: cannot open the service database: " + e.Message);
                return 1;
            }
        }

        if (!reply.IsSuccess)
        {
            output.WriteLine($"error: {reply.Message} ({reply.StatusCode} {reply.ErrorCode})");
            return 1;
        }
        // A successful reply without a body or without "lines" prints nothing and still exits with
        // 0.
        foreach (var line in reply.Body?["lines"]?.AsArray() ?? []) output.WriteLine(line?.GetValue<string>());
        return 0;
    }

    /// <summary>The command's arguments as the operator protocol carries them. A publish to a server sends
    /// the tables of the local content folder; a local one names the folder.</summary>
    private static JsonObject Arguments(Parsed p, ServiceOptions options)
    {
        var a = new JsonObject();
        switch (p.Verb)
        {
            case "publish-tables":
                p.ExpectPositional(0);
                // Without --data no folder is sent, and OperatorApi.PublishFolder then takes the
                // configured one.
                if (p.Server is null)
                {
                    a["data"] = p.One("--data");
                    break;
                }
                // The tables are read on this machine and travel in the request, so the folder
                // must be known here: --data first, then the configured folder, else a usage
                // error.
                var folder = p.One("--data") ?? options.DataFolder ?? throw new FormatException("publish-tables needs --data FOLDER.");
                var tables = new JsonObject();
                foreach (var (name, rows) in ContentTables.ReadAll(folder)) tables[name] = rows;
                a["tables"] = tables;
                break;
            case "post":
                p.ExpectPositional(0);
                a["title"] = p.Required("--title");
                // The content may be left out and is then sent as empty text, while a missing
                // title stops the command.
                a["content"] = p.One("--content") ?? "";
                a["items"] = p.Items();
                a["to"] = p.One("--to");
                a["days"] = p.Int("--days");
                break;
            case "coupon":
                p.ExpectPositional(1);
                a["code"] = p.Positional[0];
                a["items"] = p.Items();
                a["perAccount"] = p.Int("--per-account");
                a["total"] = p.Int("--total");
                a["days"] = p.Int("--days");
                break;
            case "status":
                p.ExpectPositional(1);
                a["state"] = p.Positional[0] is "running" or "maintenance" ? p.Positional[0] : throw new FormatException("status is running or maintenance.");
                break;
            case "version":
                p.ExpectPositional(1);
                a["version"] = p.Positional[0];
                // Int gives null only when --type is absent; a value that is not a whole number
                // has already thrown its own message.
                a["type"] = p.Int("--type") ?? throw new FormatException("version needs --type 1 or 2.");
                break;
            case "close-month":
                p.ExpectPositional(0);
                a["month"] = p.One("--month");
                break;
            case "seed-player":
                p.ExpectPositional(1);
                a["nickname"] = p.Positional[0];
                var scores = new JsonObject();
                foreach (var (board, score) in p.Scores()) scores[board] = score;
                a["scores"] = scores;
                break;
            case "accounts":
                p.ExpectPositional(0);
                a["limit"] = p.Int("--limit");
                a["after"] = p.One("--after");
                break;
            case "operators":
                p.ExpectPositional(0);
                break;
            case "refused-replays":
                p.ExpectPositional(0);
                a["limit"] = p.Int("--limit");
                break;
            case "operator-add" or "operator-role":
                p.ExpectPositional(1);
                a["name"] = p.Positional[0];
                a["role"] = p.Required("--role");
                break;
            case "operator-password" or "operator-remove":
                p.ExpectPositional(1);
                a["name"] = p.Positional[0];
                break;
            default:
                // A command without a case above ends here as a usage error, whether or not it has
                // an entry in Flags.
                throw new FormatException($"unknown command {p.Verb}.");
        }
        // An option that was not given is left out of the object instead of being sent as a JSON
        // null. ToList takes a copy, because removing entries while enumerating the object itself
        // would throw.
        foreach (var (name, value) in a.ToList())
            if (value is null) a.Remove(name);
        return a;
    }

    /// <summary>
    /// Reads left to right; the first word that is neither an option nor an option's value is the
    /// command. For example, "coupon ABC --item 5:2 --item 7:1" gives Verb "coupon", Positional
    /// ["ABC"] and Options["--item"] = ["5:2", "7:1"].
    /// </summary>
    private static Parsed Parse(string[] args)
    {
        var list = args.ToList();
        // The arguments may come with or without the leading "admin".
        if (list.Count > 0 && list[0] == "admin") list.RemoveAt(0);
        var parsed = new Parsed();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= list.Count) throw new FormatException($"{a} needs a value.");
                // The next word is the value even when it starts with "--"; advancing i keeps it
                // from being read again as an option or an argument.
                var value = list[++i];
                if (a == "--operator-key")
                {
                    // This option and --server may stand before the command, and when repeated the
                    // last one wins.
                    parsed.OperatorKey = value;
                    continue;
                }
                if (a == "--server")
                {
                    parsed.Server = value;
                    continue;
                }
                // The allowed options are looked up by command, so a command's own options must
                // come after its name.
                if (parsed.Verb is null || !Flags.TryGetValue(parsed.Verb, out var allowed) || !allowed.Contains(a))
                    throw new FormatException($"unknown option {a}{(parsed.Verb is null ? "" : " for " + parsed.Verb)}.");
                if (!parsed.Options.TryGetValue(a, out var values)) parsed.Options[a] = values = [];
                // Only --item and --score collect several values. Refusing other repeats means
                // that One, which reads the first value, ignores nothing the user typed.
                if (a is not ("--item" or "--score") && values.Count > 0) throw new FormatException($"{a} is given twice.");
                values.Add(value);
            }
            else if (parsed.Verb is null)
            {
                parsed.Verb = a;
            }
            else
            {
                parsed.Positional.Add(a);
            }
        }
        return parsed;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>The password typed at the terminal without echo (twice, to catch a typing error), or one line of
    /// redirected standard input; null when there is none.</summary>
    private static string? ReadPassword()
    {
        // Console.ReadKey throws when input is redirected, so a piped password is read as a line
        // instead; an empty line or the end of input gives null.
        if (Console.IsInputRedirected) return NullIfEmpty(Console.In.ReadLine());
        // An empty first entry returns null without asking again, and Run then reports that a
        // password is needed.
        var first = Prompt("password: ");
        if (first is null) return null;
        if (Prompt("again: ") != first) throw new FormatException("the two passwords differ.");
        return first;
    }

    private static string? Prompt(string label)
    {
        // The prompt goes to standard error, so redirected standard output does not contain it.
        Console.Error.Write(label);
        var text = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            // The length check matters because a negative StringBuilder length throws. Other
            // control characters are dropped, including the '\0' that arrow keys produce.
            if (key.Key == ConsoleKey.Backspace) { if (text.Length > 0) text.Length--; }
            else if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        // The intercepted Enter moved no cursor, so the line is ended here.
        Console.Error.WriteLine();
        return NullIfEmpty(text.ToString());
    }

    /// <summary>
    /// Holds the words as typed. The methods convert them on demand and throw FormatException,
    /// which Run turns into exit code 2.
    /// </summary>
    private sealed class Parsed
    {
        public string? Verb;
        public string? OperatorKey;
        public string? Server;
        public readonly List<string> Positional = [];
        public readonly Dictionary<string, List<string>> Options = [];

        /// <summary>
        /// Indexing is in range because Parse adds a value to each list it creates.
        /// </summary>
        public string? One(string name) => Options.TryGetValue(name, out var v) ? v[0] : null;

        public string Required(string name) => One(name) ?? throw new FormatException($"{Verb} needs {name}.");

        /// <summary>
        /// Null means the option is absent. A sign and surrounding spaces are accepted, while
        /// "1,000" and "3000000000" (beyond int) are refused.
        /// </summary>
        public int? Int(string name) => One(name) is not { } text ? null
            : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
            : throw new FormatException($"{name} is a whole number.");

        /// <summary>The --item values, each checked here so a typing error shows before anything is sent.</summary>
        public JsonArray Items()
        {
            var items = Options.TryGetValue("--item", out var v) ? v.Select(ItemGrant.Parse).ToList() : [];
            if (items.Count == 0) throw new FormatException($"{Verb} needs at least one --item ID:COUNT.");
            // Writes the parsed grants back as ID:COUNT with invariant digits, so the request does
            // not depend on the machine's culture.
            return new JsonArray([.. items.Select(i => (JsonNode)$"{i.ItemId}:{i.Count.ToString(CultureInfo.InvariantCulture)}")]);
        }

        public Dictionary<string, long> Scores()
        {
            var scores = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var text in Options.TryGetValue("--score", out var v) ? v : [])
            {
                // Splitting at the last colon lets a board name contain colons: "A:B:5" is board
                // "A:B" with score 5. Text with no colon (-1) or no board name (0) is refused.
                var colon = text.LastIndexOf(':');
                if (colon <= 0 || !long.TryParse(text[(colon + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
                    throw new FormatException($"--score is BOARD:SCORE, for example StatScoreAll:12000 (got {text}).");
                // A board given twice keeps its last score; names that differ only in case are
                // separate boards.
                scores[text[..colon]] = score;
            }
            return scores.Count > 0 ? scores : throw new FormatException($"{Verb} needs at least one --score BOARD:SCORE.");
        }

        /// <summary>
        /// The exact count also catches missing quotes: "post --title Hello world" leaves "world"
        /// as an argument, and post takes none.
        /// </summary>
        public void ExpectPositional(int count)
        {
            if (Positional.Count != count)
                throw new FormatException(count == 0 ? $"{Verb} takes no further arguments." : $"{Verb} takes {count} argument(s).");
        }
    }
}
