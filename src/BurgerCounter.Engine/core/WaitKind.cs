namespace BurgerCounter.Engine;

/// <summary>What a routine is waiting for.</summary>
internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Until, While, Routine }
