namespace BurgerCounter.Client;

/// <summary>Provider kinds of federated sign-in; each is also the account's subscription type.</summary>
internal static class FederatedProviders
{
    public const string Google = "google";
    public const string Apple = "apple";

    public static bool IsKnown(string? provider) => provider is Google or Apple;
}
