namespace BurgerCounter.Rules;

/// <summary>What the rules read of a stat row: its type, and its value at level L, Default + PlusValue × L.</summary>
public readonly record struct StatRow(int Type, int Default, double PlusValue)
{
    public double ValueAt(int level) => Default + PlusValue * level;
}
