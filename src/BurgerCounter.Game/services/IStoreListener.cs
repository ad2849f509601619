namespace BurgerCounter.Game.Services;

/// <summary>What the store tells the game; every call arrives on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(LocalStore controller, LocalStore extensions);
    void OnInitializeFailed(string reason, string? message);
    /// <summary>A completed purchase with its receipt; returns true once the game has taken it (the store then consumes it).</summary>
    bool ProcessPurchase(StoreProduct product);
    void OnPurchaseFailed(StoreProduct product, StoreFailureReason reason);
}
