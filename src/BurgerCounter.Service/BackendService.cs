using System.Data.Common;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Coupons;
using BurgerCounter.Service.Mail;
using BurgerCounter.Service.Operator;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Receipts;
using BurgerCounter.Service.Rows;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service;

/// <summary>
/// The backend service: every game-facing operation, each returning a <see cref="BackendReply"/>.
/// Thread-safe; each call uses its own pooled connection. Calls after sign-in carry the session token.
/// </summary>
public sealed class BackendService : IDisposable
{
    private readonly ServiceContext _ctx;
    private readonly ISharedStore? _shared;
    private readonly SessionCache? _sessions;
    private readonly AccountService _accounts;
    private readonly PlayerRowService _rows;
    private readonly ServerTableService _tables;
    private readonly LeaderboardService _ranks;
    private readonly MailboxService _mail;
    private readonly CouponService _coupons;
    private readonly ReceiptService _receipts;
    private readonly ServiceInfoService _info;
    private readonly ActivityCounter _activity;

    private BackendService(ServiceOptions options)
    {
        var storage = StorageAdapter.For(options);
        _ctx = new ServiceContext(options, storage.OpenDatabase(options));
        _shared = storage.OpenShared(options, _ctx);
        if (_shared is not null && options.SessionCacheTime > TimeSpan.Zero) _sessions = new SessionCache(_shared.OpenSessionNotices(), options.SessionCacheTime);
        _rows = new PlayerRowService(_ctx);
        _ranks = new LeaderboardService(_ctx, _rows, RankOrders.Open(_ctx, _shared));
        _accounts = new AccountService(_ctx, _ranks.InvalidateAll, _sessions);
        _tables = new ServerTableService(_ctx);
        _mail = new MailboxService(_ctx);
        _coupons = new CouponService(_ctx);
        _receipts = new ReceiptService(_ctx);
        _info = new ServiceInfoService(_ctx);
        MonthCloser = new MonthCloser(_ctx);
        Operator = new OperatorApi(_ctx, _tables, _mail, _coupons, _info, MonthCloser, new PlayerSeeder(_ctx, _ranks));
        _activity = new ActivityCounter(_ctx);
        Console = new OperatorConsole(_ctx, Operator, Operator.Operators, _ranks, _info, _activity, _sessions);
    }

    /// <summary>Opens (or creates) the database, applies pending migrations, deletes accounts whose
    /// withdrawal is due and publishes the content folder's tables that changed since they were last applied.</summary>
    public static BackendService Open(ServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Nicknames are compared in their normalised form; without normalisation look-alikes would pass as new names.
        if (!AccountService.NormalizationWorks())
            throw new InvalidOperationException("this runtime does not normalise Unicode text (invariant globalization mode): run it with ICU (libicu) installed and System.Globalization.Invariant off");
        // The SQLite file is checked (and set aside when damaged) and backed up before it opens; PostgreSQL
        // keeps its own integrity and backups (see docs/deploy.md).
        var backupProblem = StorageAdapter.For(options).BeforeOpen(options);
        var service = new BackendService(options) { BackupProblem = backupProblem };
        try
        {
            if (options.Migrate) Migrations.Run(service._ctx.Db, service._ctx.Now);
            else if (Migrations.Status(service._ctx.Db).Where(step => step.AppliedMs is null).ToList() is { Count: > 0 } pending)
                throw new SchemaBehindException(pending.Count, Migrations.Latest);
            service._accounts.PurgeWithdrawn();
            service._tables.SeedFromContent(options.DataFolder);
        }
        catch
        {
            service.Dispose();
            throw;
        }
        service._ctx.Info("backend service ready: " + service._ctx.Db.Description);
        return service;
    }

    /// <summary>The operator commands' names, as a transport carries them.</summary>
    public static IReadOnlyList<string> OperatorCommandNames => OperatorDispatcher.Commands;

    /// <summary>The schema version this code needs (its last migration step).</summary>
    public static int SchemaVersion => Migrations.Latest;

    /// <summary>The schema's steps and when each was applied to the options' database (null: pending); changes nothing.</summary>
    public static List<(int Version, string Name, DateTime? Applied)> SchemaStatus(ServiceOptions options)
    {
        using var db = ServiceContext.OpenDatabase(options);
        return [.. Migrations.Status(db).Select(s => (s.Version, s.Name, s.AppliedMs is { } ms ? TimeText.FromMs(ms) : (DateTime?)null))];
    }

    /// <summary>Opens the service as <see cref="Open"/> does, waiting for a database that cannot be reached yet (one
    /// starting with the machine, or restarting): tries again after 1, 2, 4 ... up to 30 seconds, telling each wait,
    /// until <paramref name="limit"/> has passed. Other failures (a wrong password, a missing database) end it at once.</summary>
    public static BackendService OpenWaiting(ServiceOptions options, TimeSpan limit, Action<string> told, CancellationToken cancel = default)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var pause = TimeSpan.FromSeconds(1);
        while (true)
        {
            try
            {
                return Open(options);
            }
            catch (Exception e) when (Unreachable(options, e) && waited.Elapsed + pause <= limit && !cancel.IsCancellationRequested)
            {
                told($"the database cannot be reached ({e.GetType().Name}: {e.Message}); trying again in {pause.TotalSeconds:0} s");
                cancel.WaitHandle.WaitOne(pause);
                pause = TimeSpan.FromSeconds(Math.Min(30, pause.TotalSeconds * 2));
            }
        }
    }

    private static bool Unreachable(ServiceOptions options, Exception e) =>
        e is TimeoutException or System.Net.Sockets.SocketException || StorageAdapter.For(options).IsUnreachable(e);

    /// <summary>Why the backup due at this start could not be taken; null when it was taken or none was due.</summary>
    public string? BackupProblem { get; private init; }

    /// <summary>The newest backup of the options' database that opens and passes its check (none named in
    /// <paramref name="skip"/>); null when none can be used.</summary>
    public static (string Name, DateTime Taken)? UsableBackup(ServiceOptions options, IReadOnlyCollection<string>? skip = null) =>
        string.IsNullOrEmpty(options.DatabasePath) ? null : StorageAdapter.File.UsableBackup(options, skip);

    /// <summary>Where the service keeps its data, for logs: a file name or a host and database, never a password.</summary>
    public string StorageDescription => _ctx.Db.Description + (_shared is not null ? ", leaderboards in Redis" : "");

    /// <summary>The backups of the options' database, newest first: file name and when each was taken (UTC).</summary>
    public static List<(string Name, DateTime Taken)> ListBackups(ServiceOptions options) =>
        string.IsNullOrEmpty(options.DatabasePath) ? [] : StorageAdapter.File.ListBackups(options);

    /// <summary>Puts a backup (the newest sound one, or the one named) in place of the options' database; the
    /// database it replaces is set aside, not deleted. The service must not be open on it.</summary>
    /// <exception cref="BackendUnavailableException">There is no such backup, or it could not be put back.</exception>
    public static (string Name, DateTime Taken) RestoreBackup(ServiceOptions options, string? name = null) =>
        string.IsNullOrEmpty(options.DatabasePath)
            ? throw new BackendUnavailableException("Backups are of the embedded SQLite file; a PostgreSQL database has its own.")
            : StorageAdapter.File.RestoreBackup(options, name);

    /// <summary>The operator interface (admin commands); every call presents the operator key.</summary>
    public OperatorApi Operator { get; }

    /// <summary>The operator console's reads and changes (named operators, roles, the audit log).</summary>
    public OperatorConsole Console { get; }

    internal MonthCloser MonthCloser { get; }

    internal ServiceContext Context => _ctx;

    internal LeaderboardService Leaderboards => _ranks;

    internal SessionCache? Sessions => _sessions;

    /// <summary>Checked sessions found in this process's memory and those read from the database, since the start;
    /// zero without the memory.</summary>
    public (long Hits, long Misses) SessionLookups => _sessions?.Lookups ?? (0, 0);

    /// <summary>Whether the leaderboards' Redis is connected (null: the service has none).</summary>
    public bool? RedisConnected => _shared?.IsConnected;

    public BackendReply Initialize() => Run(() => new JsonObject { ["utcTime"] = TimeText.Iso(_ctx.Now), ["schemaVersion"] = Migrations.Latest });

    /// <summary>Signs in with a stored guest id, or creates a guest account (and its id, in "guestId") when none is given.</summary>
    public BackendReply GuestSignIn(string? guestId) => Run(() => _accounts.GuestSignIn(guestId));

    public BackendReply FederatedSignIn(string? idToken, string? provider) => Run(() => _accounts.FederatedSignIn(idToken, provider));

    /// <summary>Signs a federated account in again with the refresh credential ("refreshToken") its last federated sign-in or link gave.</summary>
    public BackendReply RefreshSignIn(string? refreshToken) => Run(() => _accounts.RefreshSignIn(refreshToken));

    public BackendReply FederatedAccountSwitch(string? session, string? idToken, string? provider) =>
        Authed(session, a => _accounts.AccountSwitch(a, idToken, provider));

    public BackendReply SignOut(string? session) => Authed(session, _ =>
    {
        _accounts.SignOut(session!);
        return null;
    });

    public BackendReply GetUserInfo(string? session) => Authed(session, AccountService.UserInfo);

    public BackendReply UpdateCountryCode(string? session, string? countryCode) => Authed(session, a =>
    {
        _accounts.UpdateCountryCode(a, countryCode);
        return null;
    });

    public BackendReply WithdrawAccount(string? session, int graceHours) => Authed(session, a => _accounts.Withdraw(a, graceHours));

    public BackendReply CreateNickname(string? session, string? nickname) => Authed(session, a =>
    {
        _accounts.SetNickname(a, nickname, create: true);
        return null;
    });

    public BackendReply UpdateNickname(string? session, string? nickname) => Authed(session, a =>
    {
        _accounts.SetNickname(a, nickname, create: false);
        return null;
    });

    public BackendReply GetServerTime() => Run(_info.ServerTime);

    public BackendReply GetMyRows(string? session, string? table, int limit = 1) => Authed(session, a => _rows.GetMyRows(a, table, limit));

    /// <summary>The version of the account's row of each table, without the columns.</summary>
    public BackendReply GetMyRowVersions(string? session) => Authed(session, _rows.GetMyRowVersions);

    /// <summary>Writes the items in one transaction; <paramref name="settleReceipts"/> names validated receipts whose
    /// credit these items carry, settled in the same transaction (those not pending for this account are ignored).</summary>
    public BackendReply TransactionWrite(string? session, IReadOnlyList<WriteItem>? items, IReadOnlyList<string>? settleReceipts = null) =>
        Authed(session, a => _rows.TransactionWrite(a, items, settleReceipts is { Count: > 0 } ? s => _receipts.Settle(s, a, settleReceipts) : null));

    public BackendReply InsertRow(string? session, string? table, JsonObject? columns) => Authed(session, a => _rows.InsertRow(a, table, columns));

    public BackendReply GetServerTableList(string? session) => Authed(session, _ => _tables.List());

    public BackendReply GetServerTableContents(string? session, long fileId) => Authed(session, _ => _tables.Contents(fileId));

    /// <summary><see cref="GetServerTableContents"/> for a transport that sends the file as it is stored (and may
    /// keep its encoded reply by the file's hash): the same checks (maintenance, session, the file), then the file,
    /// or the refusal.</summary>
    public (BackendReply? Refused, ServerTableFile? File) GetServerTableFile(string? session, long fileId)
    {
        if (_info.InMaintenance()) return (ServiceInfoService.MaintenanceReply(), null);
        ServerTableFile? file = null;
        var reply = Authed(session, _ =>
        {
            file = _tables.File(fileId);
            return null;
        });
        return reply.IsSuccess ? (null, file) : (reply, null);
    }

    public BackendReply GetLatestVersion() => Run(_info.LatestVersion);

    public BackendReply GetServerStatus() => Run(_info.Status);

    /// <summary>Whether the operator has put the service in maintenance (as read within the last second).</summary>
    internal bool InMaintenance() => _info.InMaintenance();

    public BackendReply UseCoupon(string? session, string? code) => Authed(session, a => _coupons.Use(a, code));

    public BackendReply RegisterPushToken(string? session, string? deviceToken = null) => Authed(session, a =>
    {
        _info.RegisterPush(a, deviceToken);
        return null;
    });

    public BackendReply RemovePushToken(string? session) => Authed(session, a =>
    {
        _info.RemovePush(a);
        return null;
    });

    public BackendReply GetRankTableList(string? session) => Authed(session, _ => _ranks.TableList());

    /// <summary>Top entries of a board; <paramref name="period"/> reads a past month of a monthly board ("2026-11").</summary>
    public BackendReply GetRankList(string? session, string? uuid, int limit = 100, int offset = 0, string? period = null) =>
        Authed(session, _ => _ranks.RankList(uuid, limit, offset, period));

    public BackendReply GetMyRank(string? session, string? uuid, string? period = null) => Authed(session, a => _ranks.MyRank(a, uuid, period));

    /// <summary>Writes a score with the replays it rests on (replay objects or base64 of their compressed files).</summary>
    public BackendReply UpdateRankScore(string? session, string? uuid, string? table, string? rowInDate, JsonObject? columns, JsonArray? replays = null) =>
        Authed(session, a => _ranks.UpdateScore(a, uuid, table, rowInDate, columns, replays));

    /// <summary>The replay behind a player's entry on a board (the caller's own when no inDate is given).</summary>
    public BackendReply GetRankReplay(string? session, string? uuid, string? gamerInDate = null, string? period = null) =>
        Authed(session, a => _ranks.RankReplay(a, uuid, gamerInDate, period));

    public BackendReply GetPostList(string? session, int postKind, int limit = 10) => Authed(session, a => _mail.PostList(a, postKind, limit));

    public BackendReply ReceivePost(string? session, int postKind, string? inDate) => Authed(session, a => _mail.Receive(a, postKind, inDate));

    public BackendReply ReceiveAllPosts(string? session, int postKind) => Authed(session, a => _mail.ReceiveAll(a, postKind));

    public BackendReply ValidateStoreReceipt(string? session, string? receipt, string? description, bool isSubscription = false) =>
        Authed(session, a => _receipts.Validate(a, receipt, description));

    /// <summary>Runs a request by operation name, the form a transport carries.</summary>
    public BackendReply Handle(BackendRequest request)
    {
        var reply = ServiceDispatcher.Dispatch(this, request);
        _activity.Count(request.Operation, reply);
        return reply;
    }

    /// <summary>Runs an operator command sent over a transport (see <see cref="Operator"/>); it names no
    /// local folder: a publish carries its tables.</summary>
    public BackendReply HandleOperator(string command, string? operatorKey, JsonObject arguments) =>
        OperatorDispatcher.Dispatch(Operator, command, operatorKey, arguments, allowLocalPaths: false);

    /// <summary>A server's readiness: whether the database answers (one trivial read), and a word on the
    /// leaderboards' store, which the service can do without (it answers them from the database then).</summary>
    public (bool Ready, string Detail) Health()
    {
        try
        {
            _ctx.Db.ReadOne(s => s.Long("SELECT 1"));
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
        {
            return (false, "the database cannot be reached");
        }
        return _ranks.Order.IsReady() ? (true, "ready") : (true, "ready; leaderboards answered from the database: Redis cannot be reached");
    }

    public void Dispose()
    {
        _activity.Flush();
        _sessions?.Dispose();
        _ranks.Order.Dispose();
        _shared?.Dispose();
        _ctx.Db.Dispose();
    }

    private BackendReply Authed(string? session, Func<Account, JsonNode?> body) =>
        Run(() =>
        {
            var account = _accounts.Authenticate(session);
            if (_ctx.Options.AdmitAccount is { } admit && !admit(account.GamerId))
                throw new ServiceFault("429", "RateLimited", "Too many calls from this account; try again shortly.");
            return body(account);
        });

    internal BackendReply Run(Func<JsonNode?> body)
    {
        try
        {
            return BackendReply.Ok(body());
        }
        catch (ServiceFault f)
        {
            return BackendReply.Fail(f.StatusCode, f.ErrorCode, f.Message, f.Body);
        }
        catch (DbException e)
        {
            _ctx.Error("storage error " + _ctx.Db.Describe(e));
            if (_ctx.Db.IsFull(e)) return BackendReply.Fail("507", "StorageFull", "The service's storage is full: " + e.Message);
            return BackendReply.Fail(_ctx.Db.IsTransient(e) ? "503" : "500", "StorageError", "The service could not complete the request.");
        }
        catch (Exception e) when (e is TimeoutException || _shared?.IsFault(e) == true)
        {
            _ctx.Error($"storage error {e.GetType().Name}: {e.Message}");
            return BackendReply.Fail("503", "StorageError", "The service could not complete the request.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _ctx.Error($"service error {e.GetType().Name}: {e.Message}");
            return BackendReply.Fail("500", "ServerError", "The service could not complete the request.");
        }
    }
}
