namespace BurgerCounter.Client;

/// <summary>What one item of a transaction write does.</summary>
public enum WriteAction
{
    Insert,
    Update,
}
