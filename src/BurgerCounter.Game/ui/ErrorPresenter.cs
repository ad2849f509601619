using BurgerCounter.Client;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.UI;

/// <summary>
/// Turns what the backend reports into what the player sees: the one place that words a service reply, so the
/// same reply always gives the same line, whichever call met it. The host registers it as the backend's feedback.
/// </summary>
public sealed class ErrorPresenter : IBackendFeedback
{
    /// <summary>The line of each error code the player can meet; a code not listed reads by its status.</summary>
    public static readonly IReadOnlyDictionary<string, int> LinesByCode = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [BackendClient.TransportError] = GameStrings.ErrorUnreachable,
        ["Maintenance"] = GameStrings.Maintenance,
        ["RateLimited"] = GameStrings.ErrorRateLimited,
        ["ServerError"] = GameStrings.ErrorServer,
        ["StorageError"] = GameStrings.ErrorServer,
        ["NoSession"] = GameStrings.ErrorSignedOut,
        ["SessionExpired"] = GameStrings.ErrorSignedOut,
        ["InvalidRefreshToken"] = GameStrings.ErrorSignedOut,
        ["InvalidIdToken"] = GameStrings.ErrorSignInRefused,
        [BackendManager.AccountSuspended] = GameStrings.AccountSuspended,
        [BackendManager.GuestNotFound] = GameStrings.ErrorGuestNotFound,
        [BackendManager.StorageFull] = GameStrings.ErrorStorageFull,
        [BackendManager.VersionConflict] = GameStrings.ErrorSavedElsewhere,
        [BackendManager.NotInitialized] = GameStrings.ErrorNotRunning,
        [BackendManager.UnreadableRecord] = GameStrings.ErrorUnreadableRecord,
        ["PostExpired"] = GameStrings.MailPostExpired,
        ["PostAlreadyReceived"] = GameStrings.MailAlreadyClaimed,
        ["DuplicatedNickname"] = GameStrings.ErrorNicknameTaken,
    };

    /// <summary>The string id of the line for a reply: by its error code, else a server fault for a 5xx status,
    /// else <paramref name="fallback"/> (what the failed action means to the player).</summary>
    public static int LineOf(BackendReply reply, int fallback = GameStrings.SomethingWentWrong)
    {
        if (LinesByCode.TryGetValue(reply.ErrorCode ?? "", out var id)) return id;
        return reply.StatusCode is { Length: 3 } s && s[0] == '5' ? GameStrings.ErrorServer : fallback;
    }

    /// <summary>The lines that name the reply's message: the operators' reason, the field that could not be read.</summary>
    private static readonly HashSet<int> NameTheMessage = new() { GameStrings.AccountSuspended, GameStrings.ErrorUnreadableRecord };

    /// <summary>The reply's line in the player's language.</summary>
    public static string Line(BackendReply reply, int fallback = GameStrings.SomethingWentWrong)
    {
        var id = LineOf(reply, fallback);
        return NameTheMessage.Contains(id) ? JsonManager.Ins.Format(id, reply.Message ?? "") : JsonManager.Ins.GetString(id);
    }

    /// <summary>The codes shown beside the line, for a player who reports it: the error code and the status.</summary>
    public static string CodeOf(BackendReply reply)
        => string.Join(", ", new[] { reply.ErrorCode, reply.StatusCode }.Where(c => !string.IsNullOrEmpty(c)));

    /// <summary>The error popup of a failed call.</summary>
    public static GameObject? Show(BackendReply reply, string operation)
        => ErrorManager.Ins.Show(CodeOf(reply), Line(reply), operation);

    /// <summary>A short notice of a failed action: the reply's line, or <paramref name="fallback"/> for a code without one.</summary>
    public static GameObject? Toast(BackendReply reply, int fallback, PopupCanvasType canvas = PopupCanvasType.Popup_Top)
        => Notify(Line(reply, fallback), 1, canvas);

    public void Tell(BackendNotice notice)
    {
        switch (notice.Kind)
        {
            case BackendNoticeKind.CallFailed when notice.Reply is { } reply:
                Show(reply, notice.Operation);
                break;
            case BackendNoticeKind.SaveFailed:
                // Signed out and not renewed, no later save can succeed: the notice must not say it is kept.
                Notify(JsonManager.Ins.GetString(notice.Reply?.StatusCode == "401" ? GameStrings.SignedOutUnsaved : GameStrings.SaveFailed), 3);
                break;
            case BackendNoticeKind.DiskFull:
                Dialogs.Message(JsonManager.Ins.GetString(notice.Kept ? GameStrings.DiskFullKept : GameStrings.DiskFullNotKept)).Show();
                break;
            case BackendNoticeKind.DiskRoomAgain:
                Notify(JsonManager.Ins.GetString(GameStrings.DiskSpaceBack), 3);
                break;
            case BackendNoticeKind.ClaimTakenElsewhere:
                Notify(JsonManager.Ins.GetString(GameStrings.ClaimTakenElsewhere), 3);
                break;
            case BackendNoticeKind.ItemsAdded:
                Notify(JsonManager.Ins.GetString(GameStrings.ItemsAdded), 1);
                break;
        }
    }

    public void Busy(bool waiting) => UserManager.Ins.LoadingSetActive(waiting, 0.5f, 10, true);

    private static GameObject? Notify(string text, int seconds, PopupCanvasType canvas = PopupCanvasType.Popup_Top)
        => PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
        {
            canvasType = canvas, isNoTouch = false, NoTouchAlpha = 0, waitTime = seconds, NotifiText = text,
        });
}
