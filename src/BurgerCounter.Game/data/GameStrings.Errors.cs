namespace BurgerCounter.Game.Data;

/// <summary>The lines of the error presenter: what a failed service call means to the player.</summary>
public static partial class GameStrings
{
    public const int ErrorLine = 7650;
    public const int ErrorUnreachable = 7651;
    public const int ErrorRateLimited = 7652;
    public const int ErrorServer = 7653;
    public const int ErrorSignedOut = 7654;
    public const int ErrorSignInRefused = 7655;
    public const int ErrorGuestNotFound = 7656;
    public const int ErrorStorageFull = 7657;
    public const int ErrorSavedElsewhere = 7658;
    public const int ErrorNotRunning = 7659;
    public const int ErrorUnreadableRecord = 7660;
    public const int ErrorNicknameTaken = 7661;
}
