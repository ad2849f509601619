/*
 * Holds a condition that RoutineScheduler tests at the yield and then once per frame, resuming
 * when it is false.
 */
namespace BurgerCounter.Engine;

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}
