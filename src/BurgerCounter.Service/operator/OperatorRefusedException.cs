namespace BurgerCounter.Service.Operator;

/// <summary>A console operation refused: a value that does not pass the checks, a missing right, a thing that is not there.
/// The message says why in words, for the form.</summary>
public sealed class OperatorRefusedException(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}
