namespace BurgerCounter.Game.Backend;

/// <summary>The sign-in kinds; only guest, Google and Apple lead to a sign-in.</summary>
public enum EAuthType { None = 0, GuestAuth = 10, GoogleAuth = 20, AppleAuth = 30, CustomAuth = 40, BackEndCustomAuth = 50 }
