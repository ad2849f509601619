namespace BurgerCounter.Game.Services;

/// <summary>How the service answered one receipt sent for crediting.</summary>
public enum ECreditOutcome
{
    /// <summary>Validated and credited now, or already credited in this run and waiting for its save.</summary>
    Credited = 0,
    /// <summary>Validated, but no shop row or goods to credit.</summary>
    NothingToCredit = 1,
    /// <summary>The service has it credited to this account already.</summary>
    Settled = 2,
    /// <summary>The service refused the receipt (signature, product, package, or another account's purchase).</summary>
    Refused = 3,
    /// <summary>No answer that decides it (the service could not be reached, or failed); the purchase can be restored later.</summary>
    Failed = 4,
    /// <summary>The service refused the receipt's signature: signed with a key this device no longer has (a lost or
    /// damaged keys file), or tampered with. The purchase stays in the backup file for support.</summary>
    KeyRefused = 5,
}
