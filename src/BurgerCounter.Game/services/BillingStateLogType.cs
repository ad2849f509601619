namespace BurgerCounter.Game.Services;

/// <summary>Purchase states for logging.</summary>
public enum BillingStateLogType { Start = 0, Cancle = 1, Fail = 2, Success = 3 }
