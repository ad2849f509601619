/*
 * Fixes the text that names an operation in a BackendRequest, so that callers need not spell it
 * themselves. BackendRequest takes any string and checks it against nothing, so a mistyped literal
 * is not caught when the request is built. These are compile-time constants, copied into the
 * assemblies that use them, so after changing a value those assemblies must be rebuilt too.
 */
namespace BurgerCounter.Client;

/// <summary>Operation names of <see cref="BackendRequest"/>; parameter names are listed in docs/service.md.</summary>
public static class BackendOperations
{
    public const string Initialize = "initialize";
    /// <summary>
    /// BackendRequest.ToString masks a parameter only if it is named exactly "guestId"; under
    /// another name or casing the id would be logged in full.
    /// </summary>
    public const string GuestSignIn = "guestSignIn";
    public const string FederatedSignIn = "federatedSignIn";
    public const string FederatedAccountSwitch = "federatedAccountSwitch";
    public const string RefreshSignIn = "refreshSignIn";
    public const string SignOut = "signOut";
    public const string GetUserInfo = "getUserInfo";
    public const string UpdateCountryCode = "updateCountryCode";
    public const string WithdrawAccount = "withdrawAccount";
    public const string CreateNickname = "createNickname";
    public const string UpdateNickname = "updateNickname";
    public const string GetServerTime = "getServerTime";
    public const string GetMyRows = "getMyRows";
    public const string GetMyRowVersions = "getMyRowVersions";
    public const string TransactionWrite = "transactionWrite";
    public const string InsertRow = "insertRow";
    public const string GetServerTableList = "getServerTableList";
    public const string GetServerTableContents = "getServerTableContents";
    public const string GetLatestVersion = "getLatestVersion";
    public const string GetServerStatus = "getServerStatus";
    public const string UseCoupon = "useCoupon";
    public const string RegisterPushToken = "registerPushToken";
    public const string RemovePushToken = "removePushToken";
    public const string GetRankTableList = "getRankTableList";
    public const string GetRankList = "getRankList";
    public const string GetMyRank = "getMyRank";
    public const string UpdateRankScore = "updateRankScore";
    public const string GetRankReplay = "getRankReplay";
    public const string GetPostList = "getPostList";
    public const string ReceivePost = "receivePost";
    public const string ReceiveAllPosts = "receiveAllPosts";
    /// <summary>
    /// The same masking covers a top-level "receipt" parameter, not one nested inside another
    /// object.
    /// </summary>
    public const string ValidateStoreReceipt = "validateStoreReceipt";
}
