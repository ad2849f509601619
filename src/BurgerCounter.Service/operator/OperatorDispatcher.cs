/*
 * Runs one operator command and answers with a BackendReply. Dispatch checks the command's name,
 * then the key through OperatorApi.KeyRefusal, and only then reads the arguments while calling the
 * operation that the command selects. Str and Int give null for an absent argument, so an arm can
 * choose a default, while Scores and Items refuse one that is absent. A value of the wrong JSON
 * kind raises a ServiceFault, which Dispatch turns into a failed reply. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Protocol;

namespace BurgerCounter.Service.Operator;

/// <summary>
/// Operator commands as a transport carries them: the command's name, the operator key and a JSON object
/// of arguments. The admin command line builds the same object, so a local command and one sent to a
/// server run the same way. Arguments: publish-tables {tables: {Name: [rows]}} (or, locally only, {data:
/// FOLDER}); post {title, content, items: ["FD:50"], to, days}; coupon {code, items, perAccount, total,
/// days}; status {state: "running"|"maintenance"}; version {version, type}; close-month {month};
/// seed-player {nickname, scores: {Board: score}}; accounts {}; operator-add {name, password, role}; operator-password
/// {name, password}; operator-role {name, role}; operator-remove {name}; operators {}; refused-replays {limit}.
/// </summary>
internal static class OperatorDispatcher
{
    /// <summary>
    /// Dispatch refuses a name that is not listed here, so a new command needs both an entry and an
    /// arm in the switch. With the entry alone it would fall to the last arm and list the accounts,
    /// as "accounts" does, which has no arm of its own.
    /// </summary>
    public static readonly string[] Commands = ["publish-tables", "post", "coupon", "status", "version", "close-month", "seed-player", "accounts",
        "operator-add", "operator-password", "operator-role", "operator-remove", "operators", "refused-replays"];

    public static BackendReply Dispatch(OperatorApi op, string command, string? key, JsonObject args, bool allowLocalPaths)
    {
        // The comparison is exact, so "Post" is unknown. This test comes before the key, so an
        // unknown name gets 404 whatever key is sent.
        if (!Commands.Contains(command)) return BackendReply.Fail("404", "UnknownCommand", "There is no such operator command.");
        // The key first: a caller without it learns nothing about the arguments.
        if (op.KeyRefusal(key, command) is { } refused) return refused;
        try
        {
            // Missing texts reach some operations as "" and others as null, and missing numbers
            // take the default written in the arm: 7 days for a post, 1 use per account for a
            // coupon. A coupon's total and days stay null when absent. In publish-tables a
            // "tables" value that is not an object counts as absent, so the folder is tried if
            // local paths are allowed. The lambdas given to Guarded read their arguments when they
            // are invoked, not before.
            return command switch
            {
                "publish-tables" => args["tables"] is JsonObject tables ? op.PublishTables(key, tables)
                    : allowLocalPaths ? op.PublishTables(key, Str(args, "data"))
                    : throw ServiceFault.BadParameter("Send the tables to publish: a server reads no folder named by a caller."),
                "post" => op.Post(key, Str(args, "title") ?? "", Str(args, "content") ?? "", Items(args), Str(args, "to"), Int(args, "days") ?? 7),
                "coupon" => op.CreateCoupon(key, Str(args, "code") ?? "", Items(args), Int(args, "perAccount") ?? 1, Int(args, "total"), Int(args, "days")),
                "status" => Str(args, "state") switch
                {
                    "running" => op.SetStatus(key, running: true),
                    "maintenance" => op.SetStatus(key, running: false),
                    _ => throw ServiceFault.BadParameter("The state is running or maintenance."),
                },
                "version" => op.SetVersion(key, Str(args, "version") ?? "", Int(args, "type") ?? throw ServiceFault.BadParameter("The version needs a type, 1 or 2.")),
                "close-month" => op.CloseMonth(key, Str(args, "month")),
                "seed-player" => op.SeedPlayer(key, Str(args, "nickname") ?? "", Scores(args)),
                "operator-add" => op.Guarded(key, command, () => op.Operators.Add(AuditLog.KeyActor, Str(args, "name"), Str(args, "password"), OperatorAccounts.ParseRole(Str(args, "role")))),
                "operator-password" => op.Guarded(key, command, () => op.Operators.SetPassword(AuditLog.KeyActor, Str(args, "name"), Str(args, "password"))),
                "operator-role" => op.Guarded(key, command, () => op.Operators.SetRole(AuditLog.KeyActor, Str(args, "name"), OperatorAccounts.ParseRole(Str(args, "role")))),
                "operator-remove" => op.Guarded(key, command, () => op.Operators.Remove(AuditLog.KeyActor, Str(args, "name"))),
                "operators" => op.Guarded(key, command, op.Operators.List),
                "refused-replays" => op.ListRefusedReplays(key, Int(args, "limit") ?? 50),
                _ => op.ListAccounts(key, Int(args, "limit") ?? 100, Str(args, "after")),
            };
        }
        catch (ServiceFault f)
        {
            // Only a ServiceFault becomes a reply here; any other exception goes on to the caller
            // of Dispatch.
            return BackendReply.Fail(f.StatusCode, f.ErrorCode, f.Message);
        }
    }

    /// <summary>
    /// The indexer gives null both for a missing name and for a JSON null, so the two are treated
    /// alike. An empty text is returned as it is.
    /// </summary>
    private static string? Str(JsonObject o, string name) => o[name] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => throw ServiceFault.BadParameter($"The argument {name} is text."),
    };

    /// <summary>
    /// Parsing the number's JSON text refuses fractions and values beyond 32 bits: 7 gives 7, while
    /// 1.5 and 3000000000 are faults. The text "7" is refused too, because its kind is String.
    /// </summary>
    private static int? Int(JsonObject o, string name) => o[name] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && int.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
        _ => throw ServiceFault.BadParameter($"The argument {name} is a whole number."),
    };

    /// <summary>
    /// Board titles are matched by exact case. An empty object gives an empty dictionary, but one
    /// bad score, a JSON null included, refuses the whole set.
    /// </summary>
    private static Dictionary<string, long> Scores(JsonObject o)
    {
        if (o["scores"] is not JsonObject scores) throw ServiceFault.BadParameter("The scores are an object of board titles and scores.");
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (board, node) in scores)
            result[board] = node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && long.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? n : throw ServiceFault.BadParameter($"The score of {board} is a whole number.");
        return result;
    }

    private static List<ItemGrant> Items(JsonObject o)
    {
        // Unlike Scores, an empty collection is refused as well as a missing one.
        if (o["items"] is not JsonArray array || array.Count == 0) throw ServiceFault.BadParameter("At least one item ID:COUNT is needed.");
        var items = new List<ItemGrant>(array.Count);
        foreach (var node in array)
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) throw ServiceFault.BadParameter("An item is text such as FD:50.");
            // Dispatch catches only ServiceFault, so a parse failure is turned into one here;
            // otherwise a mistyped item would escape as an exception instead of a 400 reply.
            try { items.Add(ItemGrant.Parse(v.GetValue<string>())); }
            catch (FormatException e) { throw ServiceFault.BadParameter(e.Message); }
        }
        return items;
    }
}
