using System.Text.Json.Nodes;
using Op = BurgerCounter.Client.BackendOperations;

namespace BurgerCounter.Client;

/// <summary>
/// The game's side of the service. Every operation is a synchronous call here; to queue one, pass it
/// to <see cref="Enqueue"/> (it then runs on the queue's worker, and its callback runs in
/// <see cref="Pump"/> on the main thread). The session token and the guest id stay inside the client:
/// they are taken out of sign-in replies before the caller sees them. A call refused because the session
/// expired signs in again (never as another account) and is sent once more: a guest with its guest id, a
/// federated account with the refresh credential the service gave it (never with the provider's ID token,
/// which lasts an hour).
/// </summary>
public sealed class BackendClient : IDisposable
{
    private readonly IBackendTransport _transport;
    private readonly IGuestIdStore _guestIds;
    private readonly IRefreshCredentialStore _refresh;
    private readonly Action<string, string>? _log;
    private volatile string? _session;
    private volatile string? _lastOperation;
    private readonly object _renewLock = new();
    // How to sign in again as the same account: the operation and its parameters (memory only), and the account.
    private (string Operation, JsonObject Parameters)? _signInAgain;
    private string? _gamerId;

    /// <summary>A client over a transport; <paramref name="inlineQueue"/> runs queued calls at once on the caller's thread (hosts with stepped time).</summary>
    public BackendClient(IBackendTransport transport, IGuestIdStore? guestIds = null, Action<string, string>? log = null, string? pushDeviceToken = null,
        bool inlineQueue = false, IRefreshCredentialStore? refreshCredentials = null)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _guestIds = guestIds ?? new MemoryGuestIdStore();
        _refresh = refreshCredentials ?? new MemoryRefreshCredentialStore();
        _log = log;
        PushDeviceToken = pushDeviceToken;
        Queue = new BackendCallQueue(log, inlineQueue);
    }

    /// <summary>The error code of a reply that never came: the transport could not reach the backend.</summary>
    public const string TransportError = "TransportError";

    public BackendCallQueue Queue { get; }

    /// <summary>The device's push token, sent when registering for push messages; the service makes one up when it is absent.</summary>
    public string? PushDeviceToken { get; set; }

    public bool IsSignedIn => _session is not null;

    /// <summary>Whether the device holds a guest id (a guest account to sign back into).</summary>
    public bool HasGuestId => !string.IsNullOrEmpty(_guestIds.Load());

    /// <summary>Queues a call; <paramref name="callback"/> gets its reply inside a later <see cref="Pump"/>.</summary>
    public void Enqueue(Func<BackendClient, BackendReply> call, Action<BackendReply>? callback = null) =>
        Queue.Enqueue(() => call(this), callback);

    /// <summary>Delivers arrived replies on the calling (main) thread; call once per frame.</summary>
    public int Pump() => Queue.Pump();

    /// <summary>Waits up to a real-time limit for every queued call, then delivers the replies; a timeout names
    /// the operation that started last.</summary>
    public int Drain(TimeSpan limit) => Queue.Drain(limit, () => $"the last operation to start was {_lastOperation ?? "none"}");

    public BackendReply Initialize() => Send(Op.Initialize);

    /// <summary>Signs in with the stored guest id, or creates a guest account and stores its id when the device
    /// has none. A stored id that the service does not know is kept (its save may come back); the device's
    /// earlier ids are tried in its place, newest first.</summary>
    public BackendReply GuestSignIn()
    {
        var stored = _guestIds.Load();
        var reply = SignIn(Op.GuestSignIn, GuestParameters(stored));
        if (reply.IsSuccess || reply.ErrorCode != "GuestNotFound" || string.IsNullOrEmpty(stored)) return reply;
        foreach (var earlier in _guestIds.History)
        {
            if (SignIn(Op.GuestSignIn, GuestParameters(earlier)) is not { IsSuccess: true } found) continue;
            _guestIds.Save(earlier);
            _log?.Invoke("info", "guest sign-in: the stored id is unknown to the service; signed in with an earlier id of this device");
            return found;
        }
        return reply;
    }

    /// <summary>Starts a new guest account; the stored id goes to the history, where it stays recoverable.</summary>
    public BackendReply NewGuestSignIn()
    {
        _guestIds.Delete();
        return GuestSignIn();
    }

    /// <summary>Stops using the guest id kept on the device; it stays in the store's history.</summary>
    public void DeleteGuestId() => _guestIds.Delete();

    /// <summary>The device's earlier guest ids, newest first.</summary>
    public IReadOnlyList<string> GuestIdHistory => _guestIds.History;

    public BackendReply FederatedSignIn(string idToken, string provider) =>
        SignIn(Op.FederatedSignIn, new JsonObject { ["idToken"] = idToken, ["provider"] = provider });

    /// <summary>Whether the device holds a federated account's refresh credential.</summary>
    public bool HasRefreshCredential => !string.IsNullOrEmpty(_refresh.Load());

    /// <summary>Signs in with the stored refresh credential of a federated account ("401" <c>InvalidRefreshToken</c>
    /// when there is none or the service no longer knows it; it is then forgotten).</summary>
    public BackendReply RefreshSignIn()
    {
        var stored = _refresh.Load();
        if (string.IsNullOrEmpty(stored)) return BackendReply.Fail("401", "InvalidRefreshToken", "This device holds no refresh credential.");
        var reply = SignIn(Op.RefreshSignIn, RefreshParameters(stored));
        if (reply.ErrorCode == "InvalidRefreshToken" && _refresh.Load() == stored) _refresh.Delete();
        return reply;
    }

    /// <summary>Forgets the stored refresh credential (the player signed out of the provider, or gave the account up).</summary>
    public void DeleteRefreshCredential() => _refresh.Delete();

    private static JsonObject RefreshParameters(string credential) => new() { ["refreshToken"] = credential };

    private static JsonObject GuestParameters(string? guestId) => new() { ["guestId"] = string.IsNullOrEmpty(guestId) ? null : guestId };

    private BackendReply SignIn(string operation, JsonObject parameters)
    {
        var reply = Send(operation, parameters, signIn: true);
        if (!reply.IsSuccess) return reply;
        lock (_renewLock)
        {
            _gamerId = reply.Body?["gamerId"] is JsonValue g && g.TryGetValue<string>(out var id) ? id : null;
            if (operation == Op.GuestSignIn)
            {
                // A new guest account signs in again with the id it was just given; a federated account's refresh
                // credential is of no use to a guest.
                var again = (JsonObject)parameters.DeepClone();
                if (again["guestId"] is null) again["guestId"] = _guestIds.Load();
                _signInAgain = (operation, again);
                _refresh.Delete();
            }
            else
            {
                _signInAgain = RefreshSignInAgain();
            }
        }
        return reply;
    }

    /// <summary>How a federated account signs in again: with its stored refresh credential, or not at all.</summary>
    private (string, JsonObject)? RefreshSignInAgain() => _refresh.Load() is { Length: > 0 } r ? (Op.RefreshSignIn, RefreshParameters(r)) : null;

    /// <summary>Links the signed-in guest account to an identity; the guest id is no longer needed afterwards.</summary>
    public BackendReply FederatedAccountSwitch(string idToken, string provider)
    {
        var reply = Send(Op.FederatedAccountSwitch, new JsonObject { ["idToken"] = idToken, ["provider"] = provider });
        if (!reply.IsSuccess) return reply;
        if (reply.Body is JsonObject body) reply = TakeCredentials(reply, body);
        _guestIds.Delete();
        lock (_renewLock) _signInAgain = RefreshSignInAgain();
        return reply;
    }

    public BackendReply SignOut()
    {
        var reply = Send(Op.SignOut);
        EndSession();
        _refresh.Delete();
        return reply;
    }

    private void EndSession()
    {
        lock (_renewLock)
        {
            _session = null;
            _signInAgain = null;
            _gamerId = null;
        }
    }

    public BackendReply GetUserInfo() => Send(Op.GetUserInfo);

    public BackendReply UpdateCountryCode(string countryCode) => Send(Op.UpdateCountryCode, new JsonObject { ["countryCode"] = countryCode });

    /// <summary>Schedules the account's deletion; on success the session ends and the guest id is forgotten,
    /// history included: an account deleted on purpose must not be signed back into.</summary>
    public BackendReply WithdrawAccount(int graceHours)
    {
        var reply = Send(Op.WithdrawAccount, new JsonObject { ["graceHours"] = graceHours });
        if (reply.IsSuccess)
        {
            EndSession();
            _refresh.Delete();
            if (_guestIds.Load() is { } id) _guestIds.Forget(id);
        }
        return reply;
    }

    public BackendReply CreateNickname(string nickname) => Send(Op.CreateNickname, new JsonObject { ["nickname"] = nickname });

    public BackendReply UpdateNickname(string nickname) => Send(Op.UpdateNickname, new JsonObject { ["nickname"] = nickname });

    public BackendReply GetServerTime() => Send(Op.GetServerTime);

    public BackendReply GetMyRows(string table, int limit = 1) => Send(Op.GetMyRows, new JsonObject { ["table"] = table, ["limit"] = limit });

    /// <summary>The version of the account's row of each table (the oldest row, the one a one-row read returns):
    /// a cheap look at whether another device has saved since.</summary>
    public BackendReply GetMyRowVersions() => Send(Op.GetMyRowVersions);

    /// <summary>Writes the items in one transaction, settling the named validated receipts in it (their credit is in the items).</summary>
    public BackendReply TransactionWrite(IReadOnlyList<WriteItem> items, IReadOnlyList<string>? settleReceipts = null)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            var o = new JsonObject
            {
                ["action"] = item.Action == WriteAction.Insert ? "insert" : "update",
                ["table"] = item.Table,
                ["columns"] = item.Columns.DeepClone(),
            };
            if (item.RowInDate is not null) o["inDate"] = item.RowInDate;
            if (item.OwnerInDate is not null) o["ownerInDate"] = item.OwnerInDate;
            if (item.Version is { } version) o["version"] = version;
            array.Add(o);
        }
        var parameters = new JsonObject { ["items"] = array };
        if (settleReceipts is { Count: > 0 }) parameters["settleReceipts"] = new JsonArray([.. settleReceipts.Select(id => (JsonNode?)JsonValue.Create(id))]);
        return Send(Op.TransactionWrite, parameters);
    }

    public BackendReply InsertRow(string table, JsonObject columns) =>
        Send(Op.InsertRow, new JsonObject { ["table"] = table, ["columns"] = columns.DeepClone() });

    public BackendReply GetServerTableList() => Send(Op.GetServerTableList);

    public BackendReply GetServerTableContents(long fileId) => Send(Op.GetServerTableContents, new JsonObject { ["fileId"] = fileId });

    public BackendReply GetLatestVersion() => Send(Op.GetLatestVersion);

    public BackendReply GetServerStatus() => Send(Op.GetServerStatus);

    public BackendReply UseCoupon(string code) => Send(Op.UseCoupon, new JsonObject { ["code"] = code });

    public BackendReply RegisterPushToken() => Send(Op.RegisterPushToken, new JsonObject { ["pushToken"] = PushDeviceToken });

    public BackendReply RemovePushToken() => Send(Op.RemovePushToken);

    public BackendReply GetRankTableList() => Send(Op.GetRankTableList);

    public BackendReply GetRankList(string uuid, int limit = 100, int offset = 0, string? period = null) =>
        Send(Op.GetRankList, new JsonObject { ["uuid"] = uuid, ["limit"] = limit, ["offset"] = offset, ["period"] = period });

    public BackendReply GetMyRank(string uuid, string? period = null) => Send(Op.GetMyRank, new JsonObject { ["uuid"] = uuid, ["period"] = period });

    /// <summary>Writes a score with the replays it rests on: replay objects, or base64 text of compressed replay files.</summary>
    public BackendReply UpdateRankScore(string uuid, string table, string rowInDate, JsonObject columns, JsonArray? replays = null)
    {
        var p = new JsonObject { ["uuid"] = uuid, ["table"] = table, ["rowInDate"] = rowInDate, ["columns"] = columns.DeepClone() };
        if (replays is { Count: > 0 }) p["replays"] = replays.DeepClone();
        return Send(Op.UpdateRankScore, p);
    }

    /// <summary>The replay behind a player's entry on a board; without an inDate, the caller's own.</summary>
    public BackendReply GetRankReplay(string uuid, string? gamerInDate = null, string? period = null) =>
        Send(Op.GetRankReplay, new JsonObject { ["uuid"] = uuid, ["gamerInDate"] = gamerInDate, ["period"] = period });

    public BackendReply GetPostList(int postType, int limit = 10) => Send(Op.GetPostList, new JsonObject { ["postType"] = postType, ["limit"] = limit });

    public BackendReply ReceivePost(int postType, string inDate) => Send(Op.ReceivePost, new JsonObject { ["postType"] = postType, ["inDate"] = inDate });

    public BackendReply ReceiveAllPosts(int postType) => Send(Op.ReceiveAllPosts, new JsonObject { ["postType"] = postType });

    public BackendReply ValidateStoreReceipt(string receipt, string description, bool isSubscription = false) =>
        Send(Op.ValidateStoreReceipt, new JsonObject { ["receipt"] = receipt, ["description"] = description, ["isSubscription"] = isSubscription });

    public void Dispose() => Queue.Dispose();

    private BackendReply Send(string operation, JsonObject? parameters = null, bool signIn = false)
    {
        _lastOperation = operation;
        var session = _session;
        var reply = Transmit(operation, session, parameters);
        if (signIn)
            return reply.IsSuccess && reply.Body is JsonObject body ? TakeCredentials(reply, body) : reply;
        if (!IsSessionRefused(reply)) return reply;
        if (!RenewSession(session)) return reply;
        return Transmit(operation, _session, parameters);
    }

    private static bool IsSessionRefused(BackendReply reply) => reply.StatusCode == "401" && reply.ErrorCode is "InvalidSession" or "SessionExpired";

    private BackendReply Transmit(string operation, string? session, JsonObject? parameters)
    {
        try
        {
            return _transport.Send(new BackendRequest(operation, session, parameters));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log?.Invoke("error", $"backend transport failed on {operation}: {e.GetType().Name}: {e.Message}");
            return BackendReply.Fail("503", TransportError, "The backend service could not be reached.");
        }
    }

    /// <summary>Signs in again as the same account after the service refused <paramref name="refused"/>; false
    /// when that cannot be done (no earlier sign-in, a refused credential, or another account answering).</summary>
    private bool RenewSession(string? refused)
    {
        lock (_renewLock)
        {
            // Another call renewed the session while this one waited.
            if (_session is not null && _session != refused) return true;
            _session = null;
            if (_signInAgain is not { } again || _gamerId is null) return false;
            var reply = Transmit(again.Operation, null, again.Parameters);
            var body = reply.Body as JsonObject;
            if (!reply.IsSuccess || body?["gamerId"] is not JsonValue g || g.GetValue<string>() != _gamerId || body["sessionToken"] is not JsonValue token)
            {
                _log?.Invoke("warning", $"the session ended and signing in again failed ({reply.StatusCode} {reply.ErrorCode})");
                return false;
            }
            _session = token.GetValue<string>();
            _log?.Invoke("info", "the session ended; signed in again as the same account");
            return true;
        }
    }

    private BackendReply TakeCredentials(BackendReply reply, JsonObject body)
    {
        var clean = (JsonObject)body.DeepClone();
        if (clean["sessionToken"] is JsonValue token) _session = token.GetValue<string>();
        if (clean["guestId"] is JsonValue guest) _guestIds.Save(guest.GetValue<string>());
        if (clean["refreshToken"] is JsonValue refresh) _refresh.Save(refresh.GetValue<string>());
        clean.Remove("sessionToken");
        clean.Remove("guestId");
        clean.Remove("refreshToken");
        return new BackendReply(reply.IsSuccess, reply.StatusCode, reply.ErrorCode, reply.Message, clean);
    }
}
