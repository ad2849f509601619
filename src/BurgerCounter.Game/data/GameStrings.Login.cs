namespace BurgerCounter.Game.Data;

/// <summary>Signing in: the login screen, the account sheets and what a failed start asks.</summary>
public static partial class GameStrings
{
    public const int SignIn = 264;
    public const int SignInAgain = 305;
    public const int LoadFailedRetry = 306;
    public const int VersionCheckFailed = 307;
    public const int DeleteGuest = 308;
    public const int SignInWithGoogle = 309;
    public const int PlayAsGuest = 310;
    public const int ChooseGoogleAccount = 300;
    public const int EnterAccountEmail = 301;
    public const int EmailHint = 302;
    public const int CheckEmail = 304;
    public const int SignInWithApple = 6330;
    public const int EnterAppleEmail = 6331;
}
