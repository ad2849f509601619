namespace BurgerCounter.Engine;

/// <summary>Resumes after the next fixed step; a time scale of 0 holds it.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }
