using System.Globalization;

namespace BurgerCounter.Service;

/// <summary>
/// The desktop program's "admin" commands. The operator key presented is the one given with
/// --operator-key, else the environment variable BURGERCOUNTER_OPERATOR_KEY, else the configured key
/// from <see cref="ServiceOptions.OperatorKey"/>. Exit codes: 0 done, 1 refused or failed, 2 usage error.
/// </summary>
public static class AdminCli
{
    public const string OperatorKeyVariable = "BURGERCOUNTER_OPERATOR_KEY";

    public const string Usage = """
        usage: admin COMMAND [--operator-key KEY]
          publish-tables [--data FOLDER]
          post --title TEXT --content TEXT --item ID:COUNT [--item ...] [--to NICKNAME] [--days 7]
          coupon CODE --item ID:COUNT [--item ...] [--per-account 1] [--total N] [--days N]
          status running|maintenance
          version 1.2.0 --type 1|2
          close-month [--month 2026-12]
          seed-player NICKNAME --score BOARD:SCORE [--score ...]   (boards: StageStarCount, StatScoreAll, ...)
          accounts
          init                  (make the service in a new data folder)
          backups               (list the database's backups)
          restore [--backup NAME]  (put the newest sound backup, or the one named, in place of the database)
        """;

    private static readonly Dictionary<string, string[]> Flags = new()
    {
        ["publish-tables"] = ["--data"],
        ["post"] = ["--title", "--content", "--item", "--to", "--days"],
        ["coupon"] = ["--item", "--per-account", "--total", "--days"],
        ["status"] = [],
        ["version"] = ["--type"],
        ["close-month"] = ["--month"],
        ["seed-player"] = ["--score"],
        ["accounts"] = [],
    };

    public static int Run(string[] args, ServiceOptions options, TextWriter output) =>
        Run(args, options, output, Environment.GetEnvironmentVariable);

    internal static int Run(string[] args, ServiceOptions options, TextWriter output, Func<string, string?> environment)
    {
        Parsed parsed;
        try
        {
            parsed = Parse(args);
        }
        catch (FormatException e)
        {
            output.WriteLine($"error: {e.Message} (admin help shows the commands)");
            return 2;
        }
        if (parsed.Verb is null or "help")
        {
            output.WriteLine(Usage);
            return parsed.Verb is null ? 2 : 0;
        }

        var key = parsed.OperatorKey ?? NullIfEmpty(environment(OperatorKeyVariable)) ?? options.OperatorKey;
        BackendReply reply;
        try
        {
            using var service = BackendService.Open(options);
            reply = Execute(service.Operator, parsed, key);
        }
        catch (FormatException e)
        {
            output.WriteLine($"error: {e.Message} (admin help shows the commands)");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            output.WriteLine("error: cannot open the service database: " + e.Message);
            return 1;
        }

        if (!reply.IsSuccess)
        {
            output.WriteLine($"error: {reply.Message} ({reply.StatusCode} {reply.ErrorCode})");
            return 1;
        }
        foreach (var line in reply.Body?["lines"]?.AsArray() ?? []) output.WriteLine(line?.GetValue<string>());
        return 0;
    }

    private static BackendReply Execute(OperatorApi op, Parsed p, string? key)
    {
        switch (p.Verb)
        {
            case "publish-tables":
                p.ExpectPositional(0);
                return op.PublishTables(key, p.One("--data"));
            case "post":
                p.ExpectPositional(0);
                return op.Post(key, p.Required("--title"), p.One("--content") ?? "", p.Items(), p.One("--to"), p.Int("--days") ?? 7);
            case "coupon":
                p.ExpectPositional(1);
                return op.CreateCoupon(key, p.Positional[0], p.Items(), p.Int("--per-account") ?? 1, p.Int("--total"), p.Int("--days"));
            case "status":
                p.ExpectPositional(1);
                return p.Positional[0] switch
                {
                    "running" => op.SetStatus(key, running: true),
                    "maintenance" => op.SetStatus(key, running: false),
                    _ => throw new FormatException("status is running or maintenance."),
                };
            case "version":
                p.ExpectPositional(1);
                return op.SetVersion(key, p.Positional[0], p.Int("--type") ?? throw new FormatException("version needs --type 1 or 2."));
            case "close-month":
                p.ExpectPositional(0);
                return op.CloseMonth(key, p.One("--month"));
            case "seed-player":
                p.ExpectPositional(1);
                return op.SeedPlayer(key, p.Positional[0], p.Scores());
            case "accounts":
                p.ExpectPositional(0);
                return op.ListAccounts(key);
            default:
                throw new FormatException($"unknown command {p.Verb}.");
        }
    }

    private static Parsed Parse(string[] args)
    {
        var list = args.ToList();
        if (list.Count > 0 && list[0] == "admin") list.RemoveAt(0);
        var parsed = new Parsed();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= list.Count) throw new FormatException($"{a} needs a value.");
                var value = list[++i];
                if (a == "--operator-key")
                {
                    parsed.OperatorKey = value;
                    continue;
                }
                if (parsed.Verb is null || !Flags.TryGetValue(parsed.Verb, out var allowed) || !allowed.Contains(a))
                    throw new FormatException($"unknown option {a}{(parsed.Verb is null ? "" : " for " + parsed.Verb)}.");
                if (!parsed.Options.TryGetValue(a, out var values)) parsed.Options[a] = values = [];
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

    private sealed class Parsed
    {
        public string? Verb;
        public string? OperatorKey;
        public readonly List<string> Positional = [];
        public readonly Dictionary<string, List<string>> Options = [];

        public string? One(string name) => Options.TryGetValue(name, out var v) ? v[0] : null;

        public string Required(string name) => One(name) ?? throw new FormatException($"{Verb} needs {name}.");

        public int? Int(string name) => One(name) is not { } text ? null
            : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
            : throw new FormatException($"{name} is a whole number.");

        public List<ItemGrant> Items()
        {
            var items = Options.TryGetValue("--item", out var v) ? v.Select(ItemGrant.Parse).ToList() : [];
            return items.Count > 0 ? items : throw new FormatException($"{Verb} needs at least one --item ID:COUNT.");
        }

        public Dictionary<string, long> Scores()
        {
            var scores = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var text in Options.TryGetValue("--score", out var v) ? v : [])
            {
                var colon = text.LastIndexOf(':');
                if (colon <= 0 || !long.TryParse(text[(colon + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
                    throw new FormatException($"--score is BOARD:SCORE, for example StatScoreAll:12000 (got {text}).");
                scores[text[..colon]] = score;
            }
            return scores.Count > 0 ? scores : throw new FormatException($"{Verb} needs at least one --score BOARD:SCORE.");
        }

        public void ExpectPositional(int count)
        {
            if (Positional.Count != count)
                throw new FormatException(count == 0 ? $"{Verb} takes no further arguments." : $"{Verb} takes {count} argument(s).");
        }
    }
}
