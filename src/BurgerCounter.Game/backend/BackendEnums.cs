namespace BurgerCounter.Game;

/// <summary>The sign-in kinds; only guest, Google and Apple lead to a sign-in.</summary>
public enum EAuthType { None = 0, GuestAuth = 10, GoogleAuth = 20, AppleAuth = 30, CustomAuth = 40, BackEndCustomAuth = 50 }

/// <summary>The leaderboards; a member's name is the ranking table's title.</summary>
public enum ERankType { StatScoreMonth = 1, StatScoreAll = 2, StageStarCount = 3, NoStatScoreMonth = 4, NoStatScoreAll = 5 }

/// <summary>The period the ranking screen shows.</summary>
public enum ERankTable { All = 0, Month = 1 }

/// <summary>The mailbox screen's tabs.</summary>
public enum EMailType { Admin = 0, Rank = 1 }

/// <summary>The service's post kinds.</summary>
public static class PostKind
{
    public const int Admin = 0;
    public const int Rank = 2;
}
