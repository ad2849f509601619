using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Coupons;
using BurgerCounter.Service.Mail;
using BurgerCounter.Service.Operator;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Security;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service;

/// <summary>
/// Operator actions on the same database. Each presents the operator key, which is compared in constant
/// time with the configured one; a wrong or missing key is refused with "401" and nothing changes.
/// Bodies hold "lines", the human-readable outcome.
/// </summary>
public sealed class OperatorApi
{
    /// <summary>The longest a post or a coupon may last.</summary>
    public const int MaxDays = 3650;

    private readonly ServiceContext _ctx;
    private readonly ServerTableService _tables;
    private readonly MailboxService _mail;
    private readonly CouponService _coupons;
    private readonly ServiceInfoService _info;
    private readonly MonthCloser _closer;
    private readonly PlayerSeeder _seeder;

    internal OperatorApi(ServiceContext ctx, ServerTableService tables, MailboxService mail, CouponService coupons, ServiceInfoService info, MonthCloser closer, PlayerSeeder seeder)
    {
        Operators = new OperatorAccounts(ctx);
        _seeder = seeder;
        _ctx = ctx;
        _tables = tables;
        _mail = mail;
        _coupons = coupons;
        _info = info;
        _closer = closer;
    }

    /// <summary>The console's named operators (the operator-* commands).</summary>
    internal OperatorAccounts Operators { get; }

    /// <summary>Publishes the content folder's tables; only changed tables get a new file id.</summary>
    public BackendReply PublishTables(string? operatorKey, string? dataFolder = null) =>
        Guarded(operatorKey, "publish-tables", () => PublishFolder(AuditLog.KeyActor, dataFolder));

    /// <summary>Publishes tables sent with the command (a remote publish); only changed tables get a new file id.</summary>
    public BackendReply PublishTables(string? operatorKey, JsonObject tables) =>
        Guarded(operatorKey, "publish-tables", () => Audited(AuditLog.KeyActor, "publish-tables", "sent tables", _tables.Publish(tables)));

    internal List<string> PublishFolder(string actor, string? dataFolder)
    {
        var folder = dataFolder ?? _ctx.Options.DataFolder ?? throw ServiceFault.BadParameter("No content folder is configured.");
        return Audited(actor, "publish-tables", "content folder", _tables.Publish(folder));
    }

    /// <summary>Writes the outcome of a change made in steps of its own (a publish, a month's close) to the audit log.</summary>
    private List<string> Audited(string actor, string action, string target, List<string> lines)
    {
        _ctx.Db.Write(s => AuditLog.Write(s, _ctx.Now, actor, action, target, null, string.Join("\n", lines)));
        return lines;
    }

    /// <summary>Null when the key is the operator key (constant-time), else the refusal: a wrong key (logged
    /// without the key), or a service that has no operator key configured.</summary>
    public BackendReply? KeyRefusal(string? operatorKey, string command)
    {
        if (string.IsNullOrEmpty(_ctx.Options.OperatorKey))
        {
            _ctx.Warn($"operator command {command} refused: no operator key is configured");
            return BackendReply.Fail("503", "OperatorKeyNotConfigured", "No operator key is configured on this service (the OperatorKey setting): operator commands are off.");
        }
        if (Secrets.KeyEquals(operatorKey, _ctx.Options.OperatorKey)) return null;
        _ctx.Warn($"operator command {command} refused: wrong operator key");
        return WrongKey();
    }

    /// <summary>A post to everyone, or to the account with the nickname <paramref name="toNickname"/> (matched literally).</summary>
    public BackendReply Post(string? operatorKey, string title, string content, IReadOnlyList<ItemGrant> items, string? toNickname = null, int days = 7) =>
        Guarded(operatorKey, "post", () => SendPost(AuditLog.KeyActor, title, content, items, toNickname, null, days));

    /// <summary>A post to everyone, to the account with the nickname (matched literally) or to the account with the id.</summary>
    internal List<string> SendPost(string actor, string title, string content, IReadOnlyList<ItemGrant> items, string? toNickname, long? toAccountId, int days)
    {
        if (string.IsNullOrWhiteSpace(title)) throw ServiceFault.BadParameter("The post needs a title.");
        CheckDays(days, "A post");
        var expires = _ctx.Now.AddDays(days);
        return _ctx.Db.Write(s =>
        {
            ItemCatalog.Check(s, _ctx.Options.DataFolder, items);
            var target = toAccountId;
            if (toNickname is not null)
                target = s.Long("SELECT id FROM accounts WHERE nickname = $1", toNickname)
                         ?? throw ServiceFault.NotFound("NicknameNotFound", $"No account has the nickname \"{toNickname}\".");
            else if (target is { } id && s.Long("SELECT id FROM accounts WHERE id = $1", id) is null)
                throw ServiceFault.NotFound("PlayerNotFound", "There is no such player.");
            var inDate = _mail.CreatePost(s, title, content ?? "", items, target, expires);
            var to = toNickname is not null ? "\"" + toNickname + "\"" : target is { } t ? "player " + t.ToString(CultureInfo.InvariantCulture) : "everyone";
            AuditLog.Write(s, _ctx.Now, actor, "post", to, null,
                new JsonObject { ["inDate"] = inDate, ["title"] = title, ["items"] = ItemText(items), ["days"] = days }.ToJsonString());
            return new List<string> { $"post {inDate} to {to}, expires {TimeText.Iso(expires)}" };
        });
    }

    public BackendReply CreateCoupon(string? operatorKey, string code, IReadOnlyList<ItemGrant> items, int perAccount = 1, int? total = null, int? days = null) =>
        Guarded(operatorKey, "coupon", () => MakeCoupon(AuditLog.KeyActor, code, items, perAccount, total, days));

    internal List<string> MakeCoupon(string actor, string code, IReadOnlyList<ItemGrant> items, int perAccount, int? total, int? days)
    {
        if (days is { } n) CheckDays(n, "A coupon");
        _ctx.Db.Read(s => { ItemCatalog.Check(s, _ctx.Options.DataFolder, items); return 0; });
        DateTime? expires = days is { } d ? _ctx.Now.AddDays(d) : null;
        _coupons.Create(code, items, perAccount, total, expires, s => AuditLog.Write(s, _ctx.Now, actor, "coupon", code, null,
            new JsonObject { ["items"] = ItemText(items), ["perAccount"] = perAccount, ["total"] = total, ["days"] = days }.ToJsonString()));
        return [$"coupon {code}: {perAccount} per account, {(total is null ? "no total limit" : total + " in total")}, {(expires is null ? "no expiry" : "expires " + TimeText.Iso(expires.Value))}"];
    }

    internal static string ItemText(IEnumerable<ItemGrant> items) => string.Join(", ", items.Select(i => i.ItemId + ":" + i.Count.ToString(CultureInfo.InvariantCulture)));

    private static void CheckDays(int days, string what)
    {
        if (days is < 1 or > MaxDays) throw ServiceFault.BadParameter($"{what} lasts 1 to {MaxDays} days, not {days}.");
    }

    public BackendReply SetStatus(string? operatorKey, bool running) => Guarded(operatorKey, "status", () => ChangeStatus(AuditLog.KeyActor, running, null));

    /// <summary>Running or maintenance; <paramref name="message"/> (null: kept as it is) is what players are told in maintenance.</summary>
    internal List<string> ChangeStatus(string actor, bool running, string? message)
    {
        if (message is { Length: > ServiceInfoService.MaxStatusMessage }) throw ServiceFault.BadParameter($"The message is at most {ServiceInfoService.MaxStatusMessage} characters.");
        _info.SetStatus(running, message, (s, before) => AuditLog.Write(s, _ctx.Now, actor, "status", "service", before,
            (running ? "running" : "maintenance") + (message is null ? "" : ": " + message)));
        return [running ? "status: running" : "status: maintenance"];
    }

    public BackendReply SetVersion(string? operatorKey, string version, int type) => Guarded(operatorKey, "version", () => ChangeVersion(AuditLog.KeyActor, version, type));

    internal List<string> ChangeVersion(string actor, string version, int type)
    {
        _info.SetVersion(version, type, (s, before) => AuditLog.Write(s, _ctx.Now, actor, "version", "app", before, $"{version} type {type}"));
        return [$"latest version {version}, update type {type}"];
    }

    /// <summary>Settles the monthly boards of <paramref name="month"/> ("2026-12"), by default the month before the current one.</summary>
    public BackendReply CloseMonth(string? operatorKey, string? month = null) => Guarded(operatorKey, "close-month", () => CloseMonthAs(AuditLog.KeyActor, month));

    internal List<string> CloseMonthAs(string actor, string? month) => Audited(actor, "close-month", month ?? "last month", _closer.Close(month));

    /// <summary>A player for trying out the leaderboards: an account with the nickname and the given scores, by board title.</summary>
    public BackendReply SeedPlayer(string? operatorKey, string nickname, IReadOnlyDictionary<string, long> scores) =>
        Guarded(operatorKey, "seed-player", () => _seeder.Seed(nickname, scores));

    /// <summary>The largest page of <see cref="ListAccounts"/>.</summary>
    public const int MaxAccountPage = 1000;

    /// <summary>A page of accounts, oldest first: at most <paramref name="limit"/> after the account <paramref name="after"/>
    /// (a gamer id; from the first without it). A last line names the next page's start when there is more.</summary>
    public BackendReply ListAccounts(string? operatorKey, int limit = 100, string? after = null) => Guarded(operatorKey, "accounts", () =>
    {
        if (limit is < 1 or > MaxAccountPage) throw ServiceFault.BadParameter($"A page holds 1 to {MaxAccountPage} accounts, not {limit}.");
        var rows = _ctx.Db.Read(s =>
        {
            var from = 0L;
            if (after is not null)
                from = s.Long("SELECT id FROM accounts WHERE gamer_id = $1", after) ?? throw ServiceFault.NotFound("AccountNotFound", $"No account has the gamer id {after}.");
            return s.Query(
                "SELECT gamer_id, in_date, nickname, subscription_type, country_code, created_ms, withdraw_ms FROM accounts WHERE id > $1 ORDER BY id LIMIT $2",
                r => (GamerId: r.GetString(0), Line: $"{r.GetString(0)}  {r.GetString(1)}  {(r.IsDBNull(2) ? "-" : r.GetString(2))}  {r.GetString(3)}  {(r.IsDBNull(4) ? "-" : r.GetString(4))}" +
                     (r.IsDBNull(6) ? "" : "  withdraws " + TimeText.IsoMs(r.GetInt64(6)))), from, limit + 1);
        });
        var lines = rows.Take(limit).Select(r => r.Line).ToList();
        if (rows.Count > limit) lines.Add($"more: the next page starts after {rows[limit - 1].GamerId} (--after {rows[limit - 1].GamerId})");
        return lines;
    });

    /// <summary>The accounts whose rank score writes were refused for their replays (or for carrying none), most refused first.</summary>
    public BackendReply ListRefusedReplays(string? operatorKey, int limit = 50) => Guarded(operatorKey, "refused-replays", () =>
    {
        if (limit is < 1 or > 1000) throw ServiceFault.BadParameter("The limit is 1 to 1,000 accounts.");
        return _ctx.Db.Read(s => ReplayStore.RefusalLines(s, limit));
    });

    internal BackendReply Guarded(string? operatorKey, string command, Func<List<string>> body)
    {
        if (KeyRefusal(operatorKey, command) is { } refused) return refused;
        var reply = Run(body);
        if (reply.IsSuccess) _ctx.Info("operator command " + command + " done");
        return reply;
    }

    internal static BackendReply WrongKey() => BackendReply.Fail("401", "WrongOperatorKey", "The operator key is wrong.");

    private BackendReply Run(Func<List<string>> body)
    {
        try
        {
            var lines = body();
            return BackendReply.Ok(new JsonObject { ["lines"] = new JsonArray([.. lines.Select(l => (JsonNode)l)]) });
        }
        catch (ServiceFault f)
        {
            return BackendReply.Fail(f.StatusCode, f.ErrorCode, f.Message);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            _ctx.Error($"operator command failed: {e.Message}");
            return BackendReply.Fail("500", "ServerError", e.Message);
        }
    }
}
