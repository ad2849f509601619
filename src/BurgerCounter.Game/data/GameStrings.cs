/*
 * Text ids for sign-in, loading, advertisements, storage and server problems, and some stage
 * texts. They are only numbers: JsonManager looks them up in the server's string table and, while
 * that has no rows, in the app string file. Some are needed when neither can be read, and those
 * depend on the small built-in list in JsonManager.
 */
namespace BurgerCounter.Game.Data;

/// <summary>Ids of string-table texts that the screens built in code show.</summary>
public static class GameStrings
{
    public const int Close = 211;
    public const int Finish = 267;
    public const int Loading = 6000;
    public const int SigningIn = 6001;
    public const int LoadingPlayer = 6002;
    public const int SignInFailed = 6003;
    public const int LoadingFailed = 6004;
    public const int Advertisement = 6005;
    public const int AdWatchToTheEnd = 6006;
    public const int AdThanks = 6007;
    public const int AdRewardEarned = 6008;
    public const int AdRewardIn = 6009;
    public const int AdEndsIn = 6010;
    public const int AdTag = 6011;
    public const int AdBannerLine = 6012;
    public const int GameName = 6013;
    /// <summary>
    /// Also a key of JsonManager's built-in texts, because it reports that the string file itself
    /// is unreadable. Its {0} takes the problem text. With no string rows loaded, an id missing
    /// from that list comes back as the word "null", so a text needed that early must be added
    /// there.
    /// </summary>
    public const int ContentUnreadable = 6500;
    public const int ServiceUnavailable = 6501;
    public const int DatabaseMissing = 6502;
    public const int GuestNotFound = 6503;
    public const int NewAccount = 6504;
    public const int CredentialsRecovered = 6505;
    public const int CredentialsLost = 6506;
    public const int SaveFailed = 6507;
    public const int DatabaseDamagedRestore = 6508;
    public const int Restore = 6509;
    public const int DatabaseDamagedNoBackup = 6510;
    public const int BackupRestored = 6511;
    public const int ClaimTakenElsewhere = 6520;
    public const int SignedOutUnsaved = 6530;
    public const int ServerUnreachable = 6531;
    public const int ContentDamaged = 6600;
    public const int DiskFullKept = 6601;
    public const int DiskFullNotKept = 6602;
    public const int DiskSpaceBack = 6603;
    public const int KeysSetAside = 6604;
    public const int ReceiptKeyRefused = 6605;
    public const int PurchaseBackupDamaged = 6606;
    public const int RecordsRewritten = 6607;
    public const int AccountSuspended = 6650;
    public const int TimeLeft = 6900;
    public const int Guests = 6901;
    public const int GoldEarned = 6902;
    public const int FirstClear = 6903;
    public const int SecondClear = 6904;
    public const int ThirdClear = 6905;
    public const int MoreStagesSoon = 6906;
    public const int LoginTagline = 6907;
}
