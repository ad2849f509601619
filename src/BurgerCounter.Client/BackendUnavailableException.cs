namespace BurgerCounter.Client;

/// <summary>The backend could not be opened (a storage file that cannot be read, a server that cannot be reached).</summary>
public sealed class BackendUnavailableException(string message, Exception? inner = null, BackendProblem problem = BackendProblem.Unavailable) : Exception(message, inner)
{
    public BackendProblem Problem { get; } = problem;
}
