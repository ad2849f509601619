/*
 * Answers whether an operator's role reaches a needed one.
 */
namespace BurgerCounter.Service.Operator;

/// <summary>A signed-in console operator.</summary>
public sealed record OperatorIdentity(long Id, string Name, OperatorRole Role)
{
    /// <summary>
    /// Relies on the enum's order: Editor (1) passes for Viewer (0), not for Owner (2).
    /// </summary>
    public bool May(OperatorRole needed) => Role >= needed;
}
