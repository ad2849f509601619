/*
 * Serves the operator console's reads and changes over the service database. Reads run inside
 * Guard, which turns service faults and database errors into refusals an operator can be shown.
 * Changes run through Change, which checks the operator's role first, then runs the body under
 * Guard and logs a line when it succeeds. Some changes are handed to OperatorApi with the
 * operator's name; the others run their SQL and write the audit entry in one database write.
 * Session and ranking caches are told only after that write has returned, so a failed write leaves
 * them alone.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Mail;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service.Operator;

/// <summary>
/// What the operator console may read and change, and the only way its pages reach the database. Changes
/// name the signed-in operator, whose role is checked here as well as on the page; each change goes through
/// the same checks as the admin command that does it and is written to the audit log in its transaction.
/// Refusals are <see cref="OperatorRefusedException"/>s with a message in words.
/// </summary>
public sealed class OperatorConsole
{
    /// <summary>
    /// Counted after trimming, so 200 characters pass and 201 are refused.
    /// </summary>
    public const int MaxReasonLength = 200;

    private readonly ServiceContext _ctx;
    private readonly OperatorApi _op;
    private readonly OperatorAccounts _operators;
    private readonly LeaderboardService _ranks;
    private readonly ServiceInfoService _info;
    private readonly ActivityCounter _activity;
    /// <summary>
    /// May be null, in which case suspending or deleting a player changes only the database; call
    /// it with the null-conditional operator.
    /// </summary>
    private readonly SessionCache? _sessions;
    /// <summary>
    /// Bound to the leaderboard service's InvalidateAll in the constructor and run once a player's
    /// deletion has been written.
    /// </summary>
    private readonly Action _accountsPurged;

    internal OperatorConsole(ServiceContext ctx, OperatorApi op, OperatorAccounts operators, LeaderboardService ranks, ServiceInfoService info,
        ActivityCounter activity, SessionCache? sessions)
    {
        _ctx = ctx;
        _op = op;
        _operators = operators;
        _ranks = ranks;
        _info = info;
        _activity = activity;
        _sessions = sessions;
        _accountsPurged = ranks.InvalidateAll;
    }

    /// <summary>
    /// VersionType is null when the setting is missing or is not a whole number.
    /// </summary>
    public sealed record StatusInfo(bool Running, string Message, string? Version, int? VersionType);

    /// <summary>
    /// Minutes that have no row in activity_minutes are absent from the lists, not present as
    /// zeros, so a chart has to fill the gaps itself.
    /// </summary>
    public sealed record ActivityMinute(DateTime Minute, long Saves, long SignIns, long Errors);

    public sealed record OverviewInfo(long Players, long SignedInToday, long SignedInThisHour, double SavesPerMinute, double ErrorsPerMinute,
        StatusInfo Status, string StorageDescription, IReadOnlyList<ActivityMinute> Minutes, DateTime Now);

    /// <summary>
    /// SuspendedReason tells whether the player is suspended: null means not suspended, while an
    /// empty string means suspended with no reason stored. Test it for null, not for emptiness.
    /// </summary>
    public sealed record PlayerSummary(long Id, string InDate, string GamerId, string? Nickname, string SignUp, DateTime Created,
        DateTime? LastSignIn, string? SuspendedReason, DateTime? Withdraws);

    public sealed record PlayerRecord(string Table, string RowInDate, DateTime Updated, IReadOnlyList<KeyValuePair<string, string>> Columns);

    public sealed record SessionInfo(DateTime Created, DateTime Expires);

    /// <summary>
    /// Taken counts the claims by all players. TakenByPlayer has meaning only in a player's detail;
    /// the list of open posts leaves it false.
    /// </summary>
    public sealed record PostInfo(string InDate, string Title, string Content, string Items, string To, DateTime Sent, DateTime Expires, long Taken, bool TakenByPlayer);

    public sealed record CouponUse(string Code, int UseNo, DateTime Used);

    public sealed record Purchase(string TransactionId, string ProductId, string Description, DateTime Validated, DateTime? Credited);

    /// <summary>
    /// Rank starts at 1 and is null when the ranking order holds no position for the player, even
    /// though a score was read.
    /// </summary>
    public sealed record BoardEntry(string BoardUuid, string Board, string Period, long Score, long? Rank);

    public sealed record PlayerDetail(PlayerSummary Player, IReadOnlyList<PlayerRecord> Records, IReadOnlyList<SessionInfo> Sessions,
        IReadOnlyList<PostInfo> Mail, IReadOnlyList<CouponUse> CouponUses, IReadOnlyList<Purchase> Purchases, IReadOnlyList<BoardEntry> Boards);

    public sealed record ItemLimit(string ItemId, long Max);

    /// <summary>
    /// Total is null when the coupon row has no total limit, and Disabled is null while the coupon
    /// is still enabled.
    /// </summary>
    public sealed record CouponInfo(string Code, string Items, int PerAccount, long? Total, long Used, DateTime Created, DateTime? Expires, DateTime? Disabled);

    public sealed record BoardInfo(string Uuid, string Title, string Column, bool Monthly);

    /// <summary>
    /// AccountId is 0 when no account matches the ranked row at the time of the lookup.
    /// </summary>
    public sealed record RankLine(long Rank, long AccountId, string Nickname, long Score);

    public sealed record TableInfo(string Name, long FileId, long Rows, DateTime Updated);

    /// <summary>A table's published rows against the shipped file: State is "same", "changed", "not published" or "not shipped".</summary>
    public sealed record TableDiff(string Name, string State, IReadOnlyList<string> Lines);

    public sealed record AuditEntry(long Id, DateTime At, string Actor, string Action, string Target, string? Before, string? After);

    /// <summary>
    /// Total counts everything that matches, not just Items, so a pager can work out how many pages
    /// there are.
    /// </summary>
    public sealed record Page<T>(IReadOnlyList<T> Items, long Total, int Offset, int Limit);

    // Sign-in and sessions.

    public (OperatorIdentity Operator, string Token)? SignIn(string? name, string? password) => Guard(() => _operators.SignIn(name, password));

    public OperatorIdentity? Authenticate(string? token) => Guard(() => _operators.Authenticate(token));

    /// <summary>
    /// The 0 is a dummy result, since Guard only takes bodies that return a value.
    /// </summary>
    public void SignOut(string? token) => Guard(() => { _operators.SignOut(token); return 0; });

    /// <summary>The console's data-protection keys (antiforgery tokens), shared by every server process through the database.</summary>
    public IReadOnlyList<string> ConsoleKeys() => Guard(() => _ctx.Db.Read(s => s.Query("SELECT xml FROM console_keys ORDER BY name", r => r.GetString(0))));

    /// <summary>
    /// The first key stored under a name wins: storing the same name again changes nothing, so an
    /// existing key is not overwritten.
    /// </summary>
    public void StoreConsoleKey(string name, string xml) => Guard(() => _ctx.Db.WriteOne(s =>
        s.Exec("INSERT INTO console_keys(name, xml) VALUES($1, $2) ON CONFLICT(name) DO NOTHING", name, xml)));

    // Overview and status.

    public OverviewInfo Overview(int hours = 6) => Guard(() =>
    {
        // Must come before the query below, so that the flushed counts are already in
        // activity_minutes when it is read.
        _activity.Flush();
        var now = _ctx.Now;
        var hourAgo = TimeText.ToMs(now.AddHours(-1));
        // Today starts at midnight, but the hour is a rolling sixty minutes. At 00:20 the hour
        // reaches back to 23:20 yesterday, so SignedInThisHour can be larger than SignedInToday.
        var dayStart = TimeText.ToMs(now.Date);
        // Rounded to the minute because the rows are keyed by minute; the oldest minute is then
        // counted whole.
        var from = ActivityCounter.MinuteOf(now.AddHours(-hours));
        var (players, today, hour, minutes) = _ctx.Db.Read(s => (
            s.Long("SELECT COUNT(*) FROM accounts") ?? 0,
            s.Long("SELECT COUNT(*) FROM accounts WHERE last_sign_in_ms >= $1", dayStart) ?? 0,
            s.Long("SELECT COUNT(*) FROM accounts WHERE last_sign_in_ms >= $1", hourAgo) ?? 0,
            s.Query("SELECT minute_ms, saves, sign_ins, errors FROM activity_minutes WHERE minute_ms >= $1 ORDER BY minute_ms",
                r => new ActivityMinute(TimeText.FromMs(r.GetInt64(0)), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), from)));
        // Per minute over the last ten minutes, this one included: one busy second does not make a rate.
        var current = ActivityCounter.MinuteOf(now);
        // The strict comparison keeps exactly ten minute slots: at 12:30 those are 12:21 to 12:30.
        // The sums are divided by 10 even when some slots have no row, so 5 saves in a single
        // minute give 0.5. The window is cut from the minutes already read, so hours must be at
        // least 1 to cover it.
        var recent = minutes.Where(m => TimeText.ToMs(m.Minute) > current - 10 * 60_000).ToList();
        return new OverviewInfo(players, today, hour, recent.Sum(m => m.Saves) / 10.0, recent.Sum(m => m.Errors) / 10.0,
            ReadStatus(), _ctx.Db.Description, minutes, now);
    });

    public StatusInfo Status() => Guard(ReadStatus);

    /// <summary>
    /// Has no Guard of its own, so it must be called from inside one, as Overview and Status do.
    /// </summary>
    private StatusInfo ReadStatus()
    {
        var status = _info.Status();
        var (version, type) = _ctx.Db.Read(s => (s.Text("SELECT value FROM settings WHERE key = 'latest_version'"),
            s.Text("SELECT value FROM settings WHERE key = 'latest_version_type'")));
        // Only the maintenance value counts as not running; a missing or different status is
        // reported as running.
        return new StatusInfo(status["serverStatus"]?.GetValue<string>() != ServiceInfoService.Maintenance,
            _ctx.Db.Read(s => s.Text("SELECT value FROM settings WHERE key = 'status_message'")) ?? "",
            version, int.TryParse(type, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : null);
    }

    /// <summary>
    /// The message must not be null. It is trimmed inside the body, so the role check comes first.
    /// </summary>
    public void SetStatus(OperatorIdentity actor, bool running, string message) => Change(actor, OperatorRole.Owner, () => _op.ChangeStatus(actor.Name, running, message.Trim()));

    public void SetVersion(OperatorIdentity actor, string version, int type) => Change(actor, OperatorRole.Owner, () => _op.ChangeVersion(actor.Name, version.Trim(), type));

    // Players.

    private const string PlayerColumns = "id, in_date, gamer_id, nickname, subscription_type, created_ms, last_sign_in_ms, suspended_reason, suspended_ms, withdraw_ms";

    /// <summary>
    /// Reads by position, so its indexes must follow the order of PlayerColumns. Column 8
    /// (suspended_ms) decides whether the player is suspended and column 7 only supplies the text,
    /// so a suspension without a reason gives an empty string, not null.
    /// </summary>
    private static PlayerSummary ReadPlayer(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetString(4), TimeText.FromMs(r.GetInt64(5)),
        r.IsDBNull(6) ? null : TimeText.FromMs(r.GetInt64(6)), r.IsDBNull(8) ? null : r.IsDBNull(7) ? "" : r.GetString(7),
        r.IsDBNull(9) ? null : TimeText.FromMs(r.GetInt64(9)));

    /// <summary>Players whose nickname contains <paramref name="query"/> (any case), or whose gamer id, account or row
    /// id (inDate), or number is it; every player, newest first, for an empty query.</summary>
    public Page<PlayerSummary> FindPlayers(string? query, int offset, int limit) => Guard(() =>
    {
        // Called inside the Guard body, so that a bad page reaches the operator as a refusal.
        CheckPage(offset, limit);
        var q = (query ?? "").Trim();
        if (q.Length > 100) throw ServiceFault.BadParameter("A search is at most 100 characters.");
        // Shared by the page query and the count, so both must pass the query, the pattern and the
        // number as $1 to $3; paging takes $4 and $5. An empty $1 makes the first test true for
        // every account.
        const string where = " WHERE $1 = '' OR nickname_key LIKE $2 ESCAPE '\\' OR gamer_id = $1 OR in_date = $1 OR id = $3 " +
                             "OR id IN (SELECT account_id FROM player_rows WHERE in_date = $1)";
        // Makes the typed text match literally inside LIKE. Backslashes are doubled first; done
        // last, that step would also double the ones just added before % and _. For example, A_b%
        // becomes %a\_b\%%, where only the outer percent signs are wildcards.
        var like = "%" + q.ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        // Accepts bare digits only: "12" gives 12, while "-5" and "abc" give -1, which is used as
        // an id that matches no account. A number is still searched for in nicknames as well.
        var number = long.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        return _ctx.Db.Read(s => new Page<PlayerSummary>(
            s.Query($"SELECT {PlayerColumns} FROM accounts{where} ORDER BY id DESC LIMIT $4 OFFSET $5", ReadPlayer, q, like, number, limit, offset),
            s.Long("SELECT COUNT(*) FROM accounts" + where, q, like, number) ?? 0, offset, limit));
    });

    /// <summary>
    /// Gathers the stored data in one read, then asks the ranking order for the player's place on
    /// each board. A fault thrown inside the read passes out to Guard and becomes the refusal.
    /// </summary>
    public PlayerDetail Player(long id) => Guard(() =>
    {
        var detail = _ctx.Db.Read(s =>
        {
            // Read first, so an unknown id is refused before the other queries run.
            var player = s.QuerySingle($"SELECT {PlayerColumns} FROM accounts WHERE id = $1", ReadPlayer, id)
                         ?? throw ServiceFault.NotFound("PlayerNotFound", "There is no such player.");
            var records = s.Query("SELECT table_name, in_date, updated_ms, columns FROM player_rows WHERE account_id = $1 ORDER BY table_name, id",
                r => new PlayerRecord(r.GetString(0), r.GetString(1), TimeText.FromMs(r.GetInt64(2)), Columns(r.GetString(3))), id);
            var sessions = s.Query("SELECT created_ms, expires_ms FROM sessions WHERE account_id = $1 ORDER BY created_ms DESC",
                r => new SessionInfo(TimeText.FromMs(r.GetInt64(0)), TimeText.FromMs(r.GetInt64(1))), id);
            // Lists the newest 100 posts: those addressed to this player, of whatever kind, and
            // operator posts (kind 0) to everyone. Expired posts are included. The last column,
            // whether this player has claimed the post, is the optional ninth one that ReadPost
            // looks for.
            var mail = s.Query(
                "SELECT p.in_date, p.title, p.content, p.items, p.target_account_id, p.created_ms, p.expires_ms, " +
                "(SELECT COUNT(*) FROM post_claims c WHERE c.post_id = p.id), EXISTS(SELECT 1 FROM post_claims c WHERE c.post_id = p.id AND c.account_id = $1) " +
                "FROM posts p WHERE p.target_account_id = $1 OR (p.target_account_id IS NULL AND p.kind = 0) ORDER BY p.id DESC LIMIT 100",
                ReadPost, id);
            var uses = s.Query("SELECT c.code, u.use_no, u.used_ms FROM coupon_uses u JOIN coupons c ON c.id = u.coupon_id WHERE u.account_id = $1 ORDER BY u.used_ms DESC",
                r => new CouponUse(r.GetString(0), (int)r.GetInt64(1), TimeText.FromMs(r.GetInt64(2))), id);
            var purchases = s.Query("SELECT transaction_id, product_id, description, validated_ms, credited_ms FROM receipts WHERE account_id = $1 ORDER BY validated_ms DESC",
                r => new Purchase(r.GetString(0), r.GetString(1), r.GetString(2), TimeText.FromMs(r.GetInt64(3)), r.IsDBNull(4) ? null : TimeText.FromMs(r.GetInt64(4))), id);
            var entries = s.Query("SELECT t.uuid, t.title, e.period, e.score FROM rank_entries e JOIN rank_tables t ON t.id = e.board_id WHERE e.account_id = $1 ORDER BY t.position, e.period DESC",
                r => (Uuid: r.GetString(0), Title: r.GetString(1), Period: r.GetString(2), Score: r.GetInt64(3)), id);
            return (player, records, sessions, mail, uses, purchases, entries);
        });
        // Ranks are looked up after the first read has finished, one entry at a time. An entry
        // that disappears in between keeps the score already read but can get a null rank.
        var boards = detail.entries.Select(e =>
        {
            var board = _ctx.Db.ReadOne(s => LeaderboardService.FindBoard(s, e.Uuid));
            var (mine, _) = _ranks.Order.Position(board, e.Period, id);
            return new BoardEntry(e.Uuid, e.Title, e.Period, e.Score, mine is { } m ? m.Index + 1 : null);
        }).ToList();
        return new PlayerDetail(detail.player, detail.records, detail.sessions, detail.mail, detail.uses, detail.purchases, boards);
    });

    /// <summary>
    /// Turns a stored row into text pairs for display. Strings lose their quotes and other values
    /// stay as JSON: "abc" shows as abc, 5 as 5 and a null as the word null. Stored JSON that is
    /// not an object gives an empty list.
    /// </summary>
    private static IReadOnlyList<KeyValuePair<string, string>> Columns(string stored)
    {
        if (JsonNode.Parse(stored) is not JsonObject typed) return [];
        return [.. TypedCells.FlattenRow(typed).Select(c => new KeyValuePair<string, string>(c.Key,
            c.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : c.Value?.ToJsonString() ?? "null"))];
    }

    /// <summary>A suspended account cannot sign in and is told the reason; its sessions end now.</summary>
    public void Suspend(OperatorIdentity actor, long id, string? reason) => Change(actor, OperatorRole.Editor, () =>
    {
        // Trimmed before the checks, so a reason of only spaces counts as missing. Both checks run
        // before the write starts.
        var why = (reason ?? "").Trim();
        if (why.Length == 0) throw ServiceFault.BadParameter("Give the reason the player will be told.");
        if (why.Length > MaxReasonLength) throw ServiceFault.BadParameter($"The reason is at most {MaxReasonLength} characters.");
        _ctx.Db.Write(s =>
        {
            // Read before the update so that the audit entry holds the old state. It also throws
            // when there is no such player, where the update alone would quietly change no rows.
            // Suspending again is allowed and replaces the time and reason.
            var before = PlayerState(s, id);
            s.Exec("UPDATE accounts SET suspended_ms = $1, suspended_reason = $2 WHERE id = $3", TimeText.ToMs(_ctx.Now), why, id);
            // Deleted in the same write as the suspension, so the account is not left suspended
            // with its session rows still there.
            s.Exec("DELETE FROM sessions WHERE account_id = $1", id);
            AuditLog.Write(s, _ctx.Now, actor.Name, "suspend", PlayerTarget(s, id), before, "suspended: " + why);
        });
        // Runs after the write has returned; if the write throws, this line is not reached.
        _sessions?.Changed(id);
    });

    /// <summary>
    /// Unsuspending an active player is accepted and is audited as going from active to active. The
    /// sessions that Suspend deleted do not come back, so the player has to sign in again.
    /// </summary>
    public void Unsuspend(OperatorIdentity actor, long id) => Change(actor, OperatorRole.Editor, () => _ctx.Db.Write(s =>
    {
        var before = PlayerState(s, id);
        s.Exec("UPDATE accounts SET suspended_ms = NULL, suspended_reason = NULL WHERE id = $1", id);
        AuditLog.Write(s, _ctx.Now, actor.Name, "unsuspend", PlayerTarget(s, id), before, "active");
    }));

    /// <summary>Deletes the account now, with everything it owns (as a withdrawal does when its grace ends).</summary>
    public void DeletePlayer(OperatorIdentity actor, long id) => Change(actor, OperatorRole.Owner, () =>
    {
        _ctx.Db.Write(s =>
        {
            // The target text and the record count are taken while the account still exists; after
            // the delete, PlayerTarget would throw because it finds no row.
            var target = PlayerTarget(s, id);
            var rows = s.Long("SELECT COUNT(*) FROM player_rows WHERE account_id = $1", id);
            s.Exec("DELETE FROM accounts WHERE id = $1", id);
            // Has no WHERE on purpose of scope: the deleted player may have had entries on several
            // boards and periods, so the version of every one is raised. RemoveEntry raises just
            // the one it touched.
            s.Exec("UPDATE rank_versions SET version = version + 1");
            LeaderboardService.NewEpoch(s);
            AuditLog.Write(s, _ctx.Now, actor.Name, "delete-player", target, $"{rows} records", "deleted");
        });
        // Both caches are told after the write, so neither is cleared for a deletion that failed.
        _sessions?.Purged();
        _accountsPurged();
    });

    /// <summary>
    /// Gives the text used as the audit log's before value: "active", or "suspended: " and the
    /// reason. The list pattern matches exactly one row, so a missing account falls through to the
    /// refusal.
    /// </summary>
    private static string PlayerState(DbSession s, long id) =>
        s.Query("SELECT suspended_ms, suspended_reason FROM accounts WHERE id = $1", r => r.IsDBNull(0) ? "active" : "suspended: " + (r.IsDBNull(1) ? "" : r.GetString(1)), id) is [var state]
            ? state : throw ServiceFault.NotFound("PlayerNotFound", "There is no such player.");

    /// <summary>
    /// Names a player in the audit log so the entry can still be read after the account is gone:
    /// for id 42, gamer id G1 and nickname Bob it gives player 42 G1 "Bob". Without a nickname the
    /// quoted part is left out.
    /// </summary>
    private static string PlayerTarget(DbSession s, long id) =>
        s.Query("SELECT gamer_id, nickname FROM accounts WHERE id = $1", r => $"player {id.ToString(CultureInfo.InvariantCulture)} {r.GetString(0)}" +
            (r.IsDBNull(1) ? "" : $" \"{r.GetString(1)}\""), id) is [var t] ? t : throw ServiceFault.NotFound("PlayerNotFound", "There is no such player.");

    // Mail.

    /// <summary>The game's item list with the most one grant may give of each.</summary>
    public IReadOnlyList<ItemLimit> Items() => Guard(() =>
    {
        // When the item table has no current rows, the list is empty and there is no refusal.
        var rows = _ctx.Db.Read(s => ServerTableService.CurrentRows(s, ItemCatalog.TableName)) ?? [];
        // Rows without a plain ItemId value are skipped. A MaxCount that is missing or not a whole
        // number means int.MaxValue: "50" gives 50, while "2.5" gives int.MaxValue.
        return rows.OfType<JsonObject>().Where(r => r["ItemId"] is JsonValue).Select(r => new ItemLimit(r["ItemId"]!.ToString(),
            long.TryParse(r["MaxCount"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) ? max : int.MaxValue)).ToList();
    });

    /// <summary>A post to everyone (<paramref name="toAccountId"/> and <paramref name="toNickname"/> null) or to one player.</summary>
    public string SendMail(OperatorIdentity actor, string title, string content, IReadOnlyList<ItemGrant> items, int days, long? toAccountId = null, string? toNickname = null) =>
        Change(actor, OperatorRole.Editor, () => string.Join(" ", _op.SendPost(actor.Name, title.Trim(), content, items, string.IsNullOrWhiteSpace(toNickname) ? null : toNickname.Trim(), toAccountId, days)));

    /// <summary>
    /// Serves two queries that share columns 0 to 7 in the same order. Only the player detail query
    /// adds column 8, hence the check on FieldCount. Convert.ToBoolean takes the EXISTS result as
    /// either a boolean or a number.
    /// </summary>
    private static PostInfo ReadPost(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), ItemsText(r.GetString(3)),
        r.IsDBNull(4) ? "everyone" : "player " + r.GetInt64(4).ToString(CultureInfo.InvariantCulture), TimeText.FromMs(r.GetInt64(5)), TimeText.FromMs(r.GetInt64(6)),
        r.GetInt64(7), r.FieldCount > 8 && Convert.ToBoolean(r.GetValue(8), CultureInfo.InvariantCulture));

    /// <summary>Operator posts that have not expired and that their one player has not taken (posts to everyone stay until they expire).</summary>
    public Page<PostInfo> OpenPosts(int offset, int limit) => Guard(() =>
    {
        CheckPage(offset, limit);
        // Begins at FROM so that the page query and the count use the same filter; the alias p is
        // also needed by the claim count in the page query. A post whose expiry equals the current
        // time is already left out.
        const string where = " FROM posts p WHERE p.kind = 0 AND p.expires_ms > $1 AND (p.target_account_id IS NULL OR NOT EXISTS (SELECT 1 FROM post_claims c WHERE c.post_id = p.id))";
        // Taken once, so the page and the total use the same cut-off time.
        var now = TimeText.ToMs(_ctx.Now);
        return _ctx.Db.Read(s => new Page<PostInfo>(
            s.Query("SELECT p.in_date, p.title, p.content, p.items, p.target_account_id, p.created_ms, p.expires_ms, (SELECT COUNT(*) FROM post_claims c WHERE c.post_id = p.id)" +
                    where + " ORDER BY p.id DESC LIMIT $2 OFFSET $3", ReadPost, now, limit, offset),
            s.Long("SELECT COUNT(*)" + where, now) ?? 0, offset, limit));
    });

    /// <summary>Withdraws a post: no one can take it any more (what was taken stays taken).</summary>
    public void WithdrawPost(OperatorIdentity actor, string inDate) => Change(actor, OperatorRole.Editor, () => _ctx.Db.Write(s =>
    {
        // Read before the delete because the title and items go into the audit entry. The kind = 0
        // test means that only operator posts can be withdrawn; another kind is answered as not
        // found.
        var post = s.QuerySingle("SELECT title, items FROM posts WHERE in_date = $1 AND kind = 0", r => $"{r.GetString(0)} ({ItemsText(r.GetString(1))})", inDate)
                   ?? throw ServiceFault.NotFound("PostNotFound", "There is no such post.");
        s.Exec("DELETE FROM posts WHERE in_date = $1 AND kind = 0", inDate);
        AuditLog.Write(s, _ctx.Now, actor.Name, "withdraw-post", inDate, post, "withdrawn");
    }));

    /// <summary>
    /// Shortens stored items to a line such as "coin:5, gem:2", from each element's item.ItemId and
    /// itemCount. JSON that is not an array gives an empty string, and a missing field leaves its
    /// side of the colon blank.
    /// </summary>
    private static string ItemsText(string stored) =>
        string.Join(", ", (JsonNode.Parse(stored) as JsonArray ?? []).OfType<JsonObject>().Select(i => $"{i["item"]?["ItemId"]}:{i["itemCount"]}"));

    // Coupons.

    public void CreateCoupon(OperatorIdentity actor, string code, IReadOnlyList<ItemGrant> items, int perAccount, int? total, int? days) =>
        Change(actor, OperatorRole.Editor, () => _op.MakeCoupon(actor.Name, code.Trim(), items, perAccount, total, days));

    /// <summary>
    /// Disabled and expired coupons are listed too, newest first.
    /// </summary>
    public Page<CouponInfo> Coupons(int offset, int limit) => Guard(() =>
    {
        CheckPage(offset, limit);
        return _ctx.Db.Read(s => new Page<CouponInfo>(
            s.Query("SELECT code, items, per_account, total_limit, used_total, created_ms, expires_ms, disabled_ms FROM coupons ORDER BY id DESC LIMIT $1 OFFSET $2",
                r => new CouponInfo(r.GetString(0), ItemsText(r.GetString(1)), (int)r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3), r.GetInt64(4),
                    TimeText.FromMs(r.GetInt64(5)), r.IsDBNull(6) ? null : TimeText.FromMs(r.GetInt64(6)), r.IsDBNull(7) ? null : TimeText.FromMs(r.GetInt64(7))), limit, offset),
            s.Long("SELECT COUNT(*) FROM coupons") ?? 0, offset, limit));
    });

    /// <summary>A disabled coupon is refused to every player from now on.</summary>
    public void DisableCoupon(OperatorIdentity actor, string code) => Change(actor, OperatorRole.Editor, () => _ctx.Db.Write(s =>
    {
        // The check and the change are one statement. Disabling a coupon twice matches no row the
        // second time, so the first disabling time is kept and no second audit entry is written.
        // An unknown code gets the same refusal.
        if (s.Exec("UPDATE coupons SET disabled_ms = $1 WHERE code = $2 AND disabled_ms IS NULL", TimeText.ToMs(_ctx.Now), code) == 0)
            throw ServiceFault.NotFound("CouponNotFound", "There is no such coupon in use.");
        AuditLog.Write(s, _ctx.Now, actor.Name, "disable-coupon", code, "enabled", "disabled");
    }));

    // Leaderboards.

    public IReadOnlyList<BoardInfo> Boards() => Guard(() => _ctx.Db.Read(s => s.Query("SELECT uuid, title, column_name, period_kind FROM rank_tables ORDER BY position",
        r => new BoardInfo(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3) == "month"))));

    /// <summary>The board's periods with entries, newest first, and the current month for a monthly board.</summary>
    public IReadOnlyList<string> Periods(string uuid) => Guard(() =>
    {
        var board = _ctx.Db.Read(s => LeaderboardService.FindBoard(s, uuid));
        // A board that is not monthly has one fixed period, returned whether or not it has
        // entries.
        if (!board.Monthly) return (IReadOnlyList<string>)[RankBoardDefinitions.AllTimePeriod];
        var periods = _ctx.Db.Read(s => s.Query("SELECT DISTINCT period FROM rank_entries WHERE board_id = $1", r => r.GetString(0), board.Id));
        // Added before Distinct, so the current month appears once whether or not it has entries
        // yet. Ordinal order works as date order because months are written year first: 2026-12
        // sorts above 2026-11.
        periods.Add(TimeText.Month(_ctx.Now));
        return periods.Distinct().OrderDescending(StringComparer.Ordinal).ToList();
    });

    public Page<RankLine> BoardPage(string uuid, string period, int offset, int limit) => Guard(() =>
    {
        CheckPage(offset, limit);
        var (board, p) = ResolveBoard(uuid, period);
        var rows = _ranks.Order.Top(board, p, offset, limit);
        // The ranking rows carry the account's inDate but not its id, so the id is looked up for
        // each line, at most 200 times because of CheckPage.
        var ids = _ctx.Db.Read(s => rows.ToDictionary(r => r.InDate, r => s.Long("SELECT id FROM accounts WHERE in_date = $1", r.InDate) ?? 0));
        var total = _ctx.Db.Read(s => s.Long("SELECT COUNT(*) FROM rank_entries WHERE board_id = $1 AND period = $2", board.Id, p)) ?? 0;
        return new Page<RankLine>([.. rows.Select(r => new RankLine(r.Index + 1, ids[r.InDate], r.Nickname, r.Score))], total, offset, limit);
    });

    /// <summary>The rank of the player with the nickname (any case) on the board's period; null when they have no entry.</summary>
    public RankLine? PlayerRank(string uuid, string period, string nickname) => Guard(() =>
    {
        var (board, p) = ResolveBoard(uuid, period);
        var key = AccountService.NicknameKey(nickname.Trim());
        var player = _ctx.Db.Read(s => s.Query("SELECT id, nickname FROM accounts WHERE nickname_key = $1", r => (Id: r.GetInt64(0), Nickname: r.GetString(1)), key));
        // An unknown nickname is refused, while a known player without an entry gives null below,
        // so the page can tell the two apart.
        if (player.Count == 0) throw ServiceFault.NotFound("NicknameNotFound", $"No player has the nickname \"{nickname.Trim()}\".");
        var (mine, _) = _ranks.Order.Position(board, p, player[0].Id);
        return mine is { } m ? new RankLine(m.Index + 1, player[0].Id, player[0].Nickname, m.Score) : null;
    });

    /// <summary>Removes the player's entry from the board's period (a cheated score, say); their row keeps its value.</summary>
    public void RemoveEntry(OperatorIdentity actor, string uuid, string period, long accountId) => Change(actor, OperatorRole.Editor, () =>
    {
        // Resolved before the write, so an invalid month is refused without starting one.
        var (board, p) = ResolveBoard(uuid, period);
        _ctx.Db.Write(s =>
        {
            // Supplies the score for the audit entry and refuses when there is no entry, so a
            // removal that did nothing is not logged.
            var old = LeaderboardService.Entry(s, board.Id, p, accountId) ?? throw ServiceFault.NotFound("EntryNotFound", "The player has no entry there.");
            s.Exec("DELETE FROM rank_entries WHERE board_id = $1 AND period = $2 AND account_id = $3", board.Id, p, accountId);
            // Raises the version in the same write as the delete, for this board and period only.
            s.Exec("UPDATE rank_versions SET version = version + 1 WHERE board_id = $1 AND period = $2", board.Id, p);
            LeaderboardService.NewEpoch(s);
            AuditLog.Write(s, _ctx.Now, actor.Name, "remove-entry", $"{board.Title} {p} {PlayerTarget(s, accountId)}",
                "score " + old.Score.ToString(CultureInfo.InvariantCulture), "removed");
        });
        // Drops the cached rankings once the entry is gone from the database; done earlier, a
        // reader could load the old entry again.
        _ranks.InvalidateAll();
    });

    /// <summary>
    /// A blank month is passed on as null, which leaves the choice of month to CloseMonthAs.
    /// </summary>
    public string CloseMonth(OperatorIdentity actor, string? month) =>
        Change(actor, OperatorRole.Owner, () => string.Join("\n", _op.CloseMonthAs(actor.Name, string.IsNullOrWhiteSpace(month) ? null : month.Trim())));

    /// <summary>
    /// Finds the board and the period to use with it. A board that is not monthly ignores the given
    /// period, so even "2026-11" gives the all-time period; a monthly board needs text that parses
    /// as a month.
    /// </summary>
    private (RankBoard Board, string Period) ResolveBoard(string uuid, string period)
    {
        var board = _ctx.Db.Read(s => LeaderboardService.FindBoard(s, uuid));
        if (!board.Monthly) return (board, RankBoardDefinitions.AllTimePeriod);
        if (!TimeText.TryParseMonth(period, out _)) throw ServiceFault.BadParameter("A month looks like 2026-12.");
        return (board, period);
    }

    // Content.

    public IReadOnlyList<TableInfo> PublishedTables() => Guard(() => _ctx.Db.Read(s => s.Query(
        "SELECT t.name, t.file_id, f.row_count, t.updated_ms FROM server_tables t JOIN server_table_files f ON f.file_id = t.file_id ORDER BY t.name",
        r => new TableInfo(r.GetString(0), r.GetInt64(1), r.GetInt64(2), TimeText.FromMs(r.GetInt64(3))))));

    /// <summary>Each table as published against the file the service ships (its content folder), row by row.</summary>
    public IReadOnlyList<TableDiff> ContentDiff() => Guard(() =>
    {
        var folder = _ctx.Options.DataFolder ?? throw ServiceFault.BadParameter("No content folder is configured.");
        SortedDictionary<string, JsonArray> shipped;
        // Invalid content files are turned into a service fault so that Guard reports their
        // message; other exceptions from reading the folder are not translated.
        try { shipped = ContentTables.ReadAll(folder); }
        catch (InvalidDataException e) { throw ServiceFault.BadParameter(e.Message); }
        var names = _ctx.Db.Read(s => s.Query("SELECT name FROM server_tables", r => r.GetString(0)));
        var diffs = new List<TableDiff>();
        // The union brings in tables known to only one side, which become "not shipped" or "not
        // published".
        foreach (var name in names.Union(shipped.Keys).Order(StringComparer.Ordinal))
        {
            var published = _ctx.Db.Read(s => ServerTableService.CurrentRows(s, name));
            if (!shipped.TryGetValue(name, out var file)) diffs.Add(new TableDiff(name, "not shipped", []));
            else if (published is null) diffs.Add(new TableDiff(name, "not published", [$"{file.Count} rows in the file"]));
            else
            {
                // Shipped rows are converted to typed cells and then flattened, because RowDiff
                // compares them with the published rows key by key as JSON text.
                var shippedRows = file.OfType<JsonObject>().Select(r => TypedCells.FlattenRow(TypedCells.ToTypedRow(r))).ToList();
                var lines = RowDiff(published.OfType<JsonObject>().ToList(), shippedRows);
                diffs.Add(new TableDiff(name, lines.Count == 0 ? "same" : "changed", lines));
            }
        }
        return (IReadOnlyList<TableDiff>)diffs;
    });

    /// <summary>
    /// Compares rows by position, not by an id. If the published rows are A, B and the file has X,
    /// A, B, the result is A against X, B against A, and row 3 as new, so one row inserted at the
    /// top shows up as many changes.
    /// </summary>
    private static List<string> RowDiff(List<JsonObject> published, List<JsonObject> shipped)
    {
        var lines = new List<string>();
        for (var i = 0; i < Math.Max(published.Count, shipped.Count); i++)
        {
            var row = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (i >= published.Count) lines.Add($"row {row}: new in the file: {shipped[i].ToJsonString()}");
            else if (i >= shipped.Count) lines.Add($"row {row}: not in the file: {published[i].ToJsonString()}");
            else
            {
                // Takes keys from both rows, so added and dropped columns are seen. A missing key
                // and a JSON null both read as "(none)" and count as equal.
                foreach (var key in published[i].Select(c => c.Key).Union(shipped[i].Select(c => c.Key)))
                {
                    var a = published[i][key]?.ToJsonString() ?? "(none)";
                    var b = shipped[i][key]?.ToJsonString() ?? "(none)";
                    if (a != b) lines.Add($"row {row} {key}: {a} -> {b}");
                }
            }
            // Checked after a whole row, so the list can run past 200: 198 lines and a row with 5
            // changed columns make 203 before the notice is added.
            if (lines.Count >= 200)
            {
                lines.Add("(more differences not shown)");
                break;
            }
        }
        return lines;
    }

    public string PublishContent(OperatorIdentity actor) => Change(actor, OperatorRole.Owner, () => string.Join("\n", _op.PublishFolder(actor.Name, null)));

    // Audit log: read only.

    public Page<AuditEntry> Audit(int offset, int limit) => Guard(() =>
    {
        CheckPage(offset, limit);
        var (entries, total) = _ctx.Db.Read(s => AuditLog.Page(s, offset, limit));
        return new Page<AuditEntry>(entries, total, offset, limit);
    });

    /// <summary>
    /// Throws a ServiceFault, so it must be called inside Guard. Limits of 1 and 200 pass; 0 and
    /// 201 are refused.
    /// </summary>
    private static void CheckPage(int offset, int limit)
    {
        if (offset < 0 || limit is < 1 or > 200) throw ServiceFault.BadParameter("A page is 1 to 200 lines from an offset of 0 or more.");
    }

    /// <summary>
    /// The role check throws its refusal directly, before the body runs, so a refused operator
    /// changes nothing. The log line is written only on success and does not say what changed; the
    /// audit entry holds that.
    /// </summary>
    private T Change<T>(OperatorIdentity actor, OperatorRole needed, Func<T> body)
    {
        if (!actor.May(needed))
            throw new OperatorRefusedException("Forbidden", $"This needs the {OperatorAccounts.RoleText(needed)} role; {actor.Name} is {OperatorAccounts.RoleText(actor.Role)}.");
        var result = Guard(body);
        _ctx.Info($"console: {actor.Name} made a change");
        return result;
    }

    /// <summary>
    /// Adapts bodies without a result to the generic form, so they get the same role check,
    /// translation and logging.
    /// </summary>
    private void Change(OperatorIdentity actor, OperatorRole needed, Action body) => Change(actor, needed, () =>
    {
        body();
        return 0;
    });

    /// <summary>
    /// Runs a body and translates two kinds of failure. A ServiceFault keeps its code and message,
    /// so messages thrown under it should be fit for an operator to read. Other exception types,
    /// apart from database ones, pass through unchanged.
    /// </summary>
    private T Guard<T>(Func<T> body)
    {
        try
        {
            return body();
        }
        catch (ServiceFault f)
        {
            throw new OperatorRefusedException(f.ErrorCode, f.Message);
        }
        catch (System.Data.Common.DbException e)
        {
            // The database detail goes to the log, while the operator gets only a general message.
            _ctx.Error("console storage error " + _ctx.Db.Describe(e));
            throw new OperatorRefusedException("StorageError", "The database could not complete the request; try again.");
        }
    }
}
