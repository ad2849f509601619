namespace BurgerCounter.Rules;

/// <summary>One thing the player did, after <see cref="Tick"/> ticks of play.</summary>
public readonly record struct PlayInput(long Tick, InputKind Kind, int Value = 0);
