/*
 * Names the numbers of the lines in the lobby's popups, grouped by popup and not by value. The
 * numbers interleave with those of the shared words: Free is 216 there, Contents 217 here. The
 * compiler copies a constant into the code that uses it, so another assembly keeps the old number
 * until it is rebuilt.
 */
namespace BurgerCounter.Game.Data;

/// <summary>The lobby's popups: mailbox, rankings, attendance, quests, coupon, nickname and the shop with its store.</summary>
public static partial class GameStrings
{
    public const int MailNotices = 227;
    public const int MailRankRewards = 228;
    public const int MailboxEmpty = 6310;
    public const int MailExpired = 6311;
    public const int MailPostExpired = 6313;
    public const int MailAlreadyClaimed = 6314;
    public const int MailClaimFailed = 6315;
    /// <summary>
    /// Days, hours and minutes are three separate lines, so the unit has to be chosen before the
    /// text is looked up.
    /// </summary>
    public const int MailDaysLeft = 195;
    public const int MailHoursLeft = 196;
    public const int MailMinutesLeft = 197;
    public const int RankAllTime = 223;
    public const int RankMonthly = 224;
    public const int RankStars = 225;
    public const int MyRank = 226;
    public const int NoRankings = 6322;
    public const int AttendanceDay = 126;
    public const int AttendanceNote = 6203;
    public const int BonusQuest = 6202;
    public const int Coupon = 233;
    public const int CouponHint = 254;
    public const int CouponRedeemed = 138;
    public const int CouponRefused = 139;
    public const int ChangeNickname = 234;
    public const int NicknameHint = 255;
    /// <summary>
    /// The nickname lines run from 133 to 137 with too long before too short, so choose them by
    /// name, not by counting up.
    /// </summary>
    public const int NicknameTooLong = 133;
    public const int NicknameTooShort = 134;
    public const int NicknameCharacters = 135;
    public const int NicknameRefused = 136;
    public const int NicknameRule = 137;
    public const int ShopPacks = 219;
    public const int ShopDiamonds = 220;
    public const int ShopGoods = 221;
    public const int ShopItems = 222;
    /// <summary>
    /// Distinct from the shared NotEnoughDiamonds (40), which names diamonds alone.
    /// </summary>
    public const int NotEnoughGoldOrDiamonds = 153;
    public const int NothingToRestore = 154;
    public const int SoldOut = 155;
    public const int BuyThisItem = 194;
    public const int Contents = 217;
    public const int RestorePurchases = 218;
    public const int PerDay = 150;
    public const int PerAccount = 151;
    public const int ViewsPerDay = 152;
    public const int StoreName = 6101;
    public const int StoreTestNote = 6102;
    /// <summary>
    /// The purchase and store outcomes run from 187 to 193, directly after the shared ItemsAdded
    /// (186).
    /// </summary>
    public const int PurchaseCancelled = 187;
    public const int PurchaseFailed = 188;
    public const int PurchaseInProgress = 189;
    public const int ProductUnavailable = 190;
    public const int StoreUnavailable = 191;
    public const int PurchasePending = 192;
    public const int StoreNotReady = 193;
}
