namespace BurgerCounter.Game.Services;

/// <summary>Why the store did not complete a purchase.</summary>
public enum StoreFailureReason { StoreUnavailable = 0, ProductUnavailable = 1, PaymentDeclined = 2, UserCancelled = 3 }
