using BurgerCounter.Service.Security;

namespace BurgerCounter.Service;

/// <summary>For hosts that create a data folder: a new random key (256 bits, base64url) for the operator,
/// identity-token or receipt key. The host keeps it in its settings file, readable by the user only.</summary>
public static class ServiceKeys
{
    public static string Generate() => Secrets.NewCredential();
}
