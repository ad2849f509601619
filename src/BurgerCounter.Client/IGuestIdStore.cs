namespace BurgerCounter.Client;

/// <summary>
/// Where the device keeps its guest id, the credential of a guest account. An id is never thrown away:
/// one that is replaced or deleted moves to the store's history, newest first, so that an account whose
/// save comes back (a restored database) can still be signed into.
/// </summary>
public interface IGuestIdStore
{
    string? Load();

    /// <summary>Stores the id to sign in with; the id it replaces goes to the history.</summary>
    void Save(string guestId);

    /// <summary>Stops using the current id; it goes to the history.</summary>
    void Delete();

    /// <summary>Drops every trace of an id (an account deleted on purpose must not come back).</summary>
    void Forget(string guestId);

    /// <summary>Earlier ids, newest first.</summary>
    IReadOnlyList<string> History { get; }
}
