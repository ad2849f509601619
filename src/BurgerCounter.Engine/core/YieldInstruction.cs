namespace BurgerCounter.Engine;

/// <summary>Base of the things a routine can wait on. A wait object holds no state and can be reused.</summary>
public abstract class YieldInstruction { }
