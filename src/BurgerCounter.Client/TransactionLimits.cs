namespace BurgerCounter.Client;

/// <summary>
/// The size of one transaction write, the same for the game that splits its saves and the service that refuses
/// what is larger: the game writes at most 9 items a transaction, so the service takes no more.
/// </summary>
public static class TransactionLimits
{
    /// <summary>The most write items in one transaction.</summary>
    public const int MaxItems = 9;

    /// <summary>The most store receipts one transaction settles.</summary>
    public const int MaxSettledReceipts = 20;
}
