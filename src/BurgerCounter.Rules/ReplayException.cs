namespace BurgerCounter.Rules;

/// <summary>A replay that cannot be read or played, with the reason in words a player or an operator can act on.</summary>
public sealed class ReplayException(ReplayProblem problem, string message) : Exception(message)
{
    public ReplayProblem Problem { get; } = problem;
}
