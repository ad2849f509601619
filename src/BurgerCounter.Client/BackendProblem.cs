namespace BurgerCounter.Client;

/// <summary>Why the backend could not be opened; the game tells the player what each means and offers what can be done.</summary>
public enum BackendProblem
{
    /// <summary>Anything else: a storage file that cannot be opened, a server that cannot be reached.</summary>
    Unavailable,

    /// <summary>The game's content (a design table, the string file) cannot be read; the message names the file.</summary>
    ContentInvalid,

    /// <summary>The device holds an account but the save database is missing or empty.</summary>
    DatabaseMissing,

    /// <summary>The save database was damaged; it has been set aside.</summary>
    DatabaseDamaged,

    /// <summary>A standalone server did not answer (after the transport's retries); the message names its hosts.</summary>
    Unreachable,
}
