namespace BurgerCounter.Engine;

/// <summary>A source of monotonic seconds. The desktop uses the real clock; tests step it.</summary>
public interface IClock
{
    double Now { get; }
}
