/*
 * Carries the reason why a UI action, wait or script step failed.
 */
namespace BurgerCounter.Engine;

public sealed class DriverException : Exception
{
    public DriverException(string message) : base(message) { }
}
