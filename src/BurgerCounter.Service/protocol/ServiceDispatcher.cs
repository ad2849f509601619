/*
 * Turns a BackendRequest into one call on BackendService and returns its reply. Dispatch first
 * applies the maintenance gate, then picks the service method by operation name, and the helpers
 * below convert the JSON parameters to the types it takes. They check only a value's shape: an
 * optional one that is missing becomes null or a fallback, and a wrong kind raises a ServiceFault.
 * Dispatch catches that fault, and those raised by the service itself, and answers with a failed
 * reply. The class holds no state.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Op = BurgerCounter.Client.BackendOperations;

namespace BurgerCounter.Service.Protocol;

/// <summary>Maps a request's operation and JSON parameters onto the service's typed operations.</summary>
internal static class ServiceDispatcher
{
    /// <summary>
    /// The session token is handed on unread, so whether it is valid is for the called operation to
    /// decide. During maintenance an unknown operation gets the 503 reply rather than 404, because
    /// the gate comes before the switch.
    /// </summary>
    public static BackendReply Dispatch(BackendService service, BackendRequest request)
    {
        var p = request.Parameters;
        var t = request.SessionToken;
        try
        {
            // Maintenance closes the game calls; the checks a game makes before signing in stay open, so that it
            // learns why and tells the player.
            if (request.Operation is not (Op.GetServerStatus or Op.GetLatestVersion or Op.GetServerTime or Op.Initialize) && service.InMaintenance())
                return Operator.ServiceInfoService.MaintenanceReply();
            // Arguments are read as the chosen arm is evaluated, so a bad parameter stops the
            // request before the service method is called. Str, Obj, Arr, Strings and Items may
            // pass null, which leaves it to the operation to say whether the parameter was
            // required. The numeric fallbacks apply only to absent values; the rank list's 100
            // equals LeaderboardService.MaxListLimit, so raising it alone would go past the limit
            // that RankList accepts.
            return request.Operation switch
            {
                Op.Initialize => service.Initialize(),
                Op.GuestSignIn => service.GuestSignIn(Str(p, "guestId")),
                Op.FederatedSignIn => service.FederatedSignIn(Str(p, "idToken"), Str(p, "provider")),
                Op.RefreshSignIn => service.RefreshSignIn(Str(p, "refreshToken")),
                Op.FederatedAccountSwitch => service.FederatedAccountSwitch(t, Str(p, "idToken"), Str(p, "provider")),
                Op.SignOut => service.SignOut(t),
                Op.GetUserInfo => service.GetUserInfo(t),
                Op.UpdateCountryCode => service.UpdateCountryCode(t, Str(p, "countryCode")),
                Op.WithdrawAccount => service.WithdrawAccount(t, Int(p, "graceHours", AccountsGrace)),
                Op.CreateNickname => service.CreateNickname(t, Str(p, "nickname")),
                Op.UpdateNickname => service.UpdateNickname(t, Str(p, "nickname")),
                Op.GetServerTime => service.GetServerTime(),
                Op.GetMyRows => service.GetMyRows(t, Str(p, "table"), Int(p, "limit", 1)),
                Op.GetMyRowVersions => service.GetMyRowVersions(t),
                Op.TransactionWrite => service.TransactionWrite(t, Items(p), Strings(p, "settleReceipts")),
                Op.InsertRow => service.InsertRow(t, Str(p, "table"), Obj(p, "columns")),
                Op.GetServerTableList => service.GetServerTableList(t),
                Op.GetServerTableContents => service.GetServerTableContents(t, Long(p, "fileId")),
                Op.GetLatestVersion => service.GetLatestVersion(),
                Op.GetServerStatus => service.GetServerStatus(),
                Op.UseCoupon => service.UseCoupon(t, Str(p, "code")),
                Op.RegisterPushToken => service.RegisterPushToken(t, Str(p, "pushToken")),
                Op.RemovePushToken => service.RemovePushToken(t),
                Op.GetRankTableList => service.GetRankTableList(t),
                Op.GetRankList => service.GetRankList(t, Str(p, "uuid"), Int(p, "limit", 100), Int(p, "offset", 0), Str(p, "period")),
                Op.GetMyRank => service.GetMyRank(t, Str(p, "uuid"), Str(p, "period")),
                Op.UpdateRankScore => service.UpdateRankScore(t, Str(p, "uuid"), Str(p, "table"), Str(p, "rowInDate"), Obj(p, "columns"), Arr(p, "replays")),
                Op.GetRankReplay => service.GetRankReplay(t, Str(p, "uuid"), Str(p, "gamerInDate"), Str(p, "period")),
                Op.GetPostList => service.GetPostList(t, Int(p, "postType", -1), Int(p, "limit", 10)),
                Op.ReceivePost => service.ReceivePost(t, Int(p, "postType", -1), Str(p, "inDate")),
                Op.ReceiveAllPosts => service.ReceiveAllPosts(t, Int(p, "postType", -1)),
                Op.ValidateStoreReceipt => service.ValidateStoreReceipt(t, Str(p, "receipt"), Str(p, "description"), Bool(p, "isSubscription")),
                _ => BackendReply.Fail("404", "UnknownOperation", "There is no such operation."),
            };
        }
        catch (ServiceFault f)
        {
            // The body goes along because some refusals carry data the client acts on, such as the
            // rows of a version conflict. Exceptions other than ServiceFault are not caught.
            return BackendReply.Fail(f.StatusCode, f.ErrorCode, f.Message, f.Body);
        }
    }

    /// <summary>
    /// A withdrawal that names no graceHours gets the longest grace period, not the shortest.
    /// </summary>
    private const int AccountsGrace = Accounts.AccountService.MaxGraceHours;

    /// <summary>
    /// A missing parameter and a JSON null both give null; an empty text is passed on unchanged.
    /// </summary>
    private static string? Str(JsonObject p, string name) => p[name] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => TypedCells.ReadString(v),
        _ => throw ServiceFault.BadParameter($"The parameter {name} is text."),
    };

    /// <summary>
    /// Takes a number or its text, so 12 and "12" both give 12, while 1.5 is refused. There is no
    /// null result: an absent value is a fault, so a caller with an optional number must test for
    /// null first, as Int and Items do.
    /// </summary>
    private static long Long(JsonObject p, string name) =>
        p[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && long.TryParse(v.ToJsonString(), out var l) ? l
        : p[name] is JsonValue s && s.GetValueKind() == JsonValueKind.String && long.TryParse(TypedCells.ReadString(s), out var fromText) ? fromText
        : throw ServiceFault.BadParameter($"The parameter {name} is a whole number.");

    private static int Int(JsonObject p, string name, int fallback)
    {
        if (p[name] is null) return fallback;
        var l = Long(p, name);
        // The range is tested before the cast, which in an unchecked context would wrap:
        // 3000000000 passes Long but would become -1294967296 as an int.
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : throw ServiceFault.BadParameter($"The parameter {name} is out of range.");
    }

    /// <summary>
    /// Absent means false. The text "true" and the number 1 are refused, not converted.
    /// </summary>
    private static bool Bool(JsonObject p, string name) => p[name] switch
    {
        null => false,
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => v.GetValue<bool>(),
        _ => throw ServiceFault.BadParameter($"The parameter {name} is true or false."),
    };

    /// <summary>
    /// Returns the node itself, still attached to the request's JSON. It has a parent, so it must
    /// be cloned before it can be placed in another JSON tree.
    /// </summary>
    private static JsonObject? Obj(JsonObject p, string name) => p[name] switch
    {
        null => null,
        JsonObject o => o,
        _ => throw ServiceFault.BadParameter($"The parameter {name} is an object."),
    };

    /// <summary>
    /// Only the array itself is checked; its elements go to the operation unexamined.
    /// </summary>
    private static JsonArray? Arr(JsonObject p, string name) => p[name] switch
    {
        null => null,
        JsonArray a => a,
        _ => throw ServiceFault.BadParameter($"The parameter {name} is an array."),
    };

    private static List<string>? Strings(JsonObject p, string name)
    {
        // Null tells the operation that no list was sent, which stays distinct from an empty list.
        if (p[name] is null) return null;
        if (p[name] is not JsonArray array) throw ServiceFault.BadParameter($"The parameter {name} is an array of texts.");
        var list = new List<string>(array.Count);
        foreach (var node in array)
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) throw ServiceFault.BadParameter($"The parameter {name} is an array of texts.");
            list.Add(Client.TypedCells.ReadString(v));
        }
        return list;
    }

    /// <summary>"items": [{"action": "insert"|"update", "table", "columns", "inDate", "ownerInDate", "version"}].</summary>
    private static List<WriteItem>? Items(JsonObject p)
    {
        // As in Strings, null means that no items were sent and an empty array gives an empty
        // list.
        if (p["items"] is null) return null;
        if (p["items"] is not JsonArray array) throw ServiceFault.BadParameter("The parameter items is an array.");
        var list = new List<WriteItem>(array.Count);
        foreach (var node in array)
        {
            if (node is not JsonObject o) throw ServiceFault.BadParameter("Each item is an object.");
            // The match is by exact case, and a missing action reads as null, so both "Insert" and
            // no action end in the last arm.
            var action = Str(o, "action") switch
            {
                "insert" => WriteAction.Insert,
                "update" => WriteAction.Update,
                _ => throw ServiceFault.BadParameter("An item's action is insert or update."),
            };
            var table = Str(o, "table") ?? throw ServiceFault.BadParameter("An item names its table.");
            var columns = Obj(o, "columns") ?? throw ServiceFault.BadParameter("An item has a column set.");
            // Null means the client named no version; a 0 is kept as a version. The test is needed
            // because Long refuses an absent value.
            long? version = o["version"] is null ? null : Long(o, "version");
            // Items keep the order in which they were sent. A missing inDate or ownerInDate is
            // passed as null, even for an update.
            list.Add(new WriteItem(action, table, columns, Str(o, "inDate"), Str(o, "ownerInDate"), version));
        }
        return list;
    }
}
