/*
 * Holds a condition that RoutineScheduler tests at the yield and then once per frame, resuming
 * when it is true.
 */
namespace BurgerCounter.Engine;

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}
