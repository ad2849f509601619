namespace BurgerCounter.Game.Player;

/// <summary>
/// One stored field of a player record: its column (or element key) name and its merge nature. The field's
/// declaration with this attribute is the only place that lists it: the row read, the column set, change
/// detection and the merge all come from it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ColumnAttribute(string name, Merge merge) : Attribute
{
    public string Name { get; } = name;
    public Merge Merge { get; } = merge;

    /// <summary>Read only when the row holds it (rows from before the column existed keep the default).</summary>
    public bool Optional { get; init; }

    /// <summary>A value read below zero (an old save that wrapped) reads as zero.</summary>
    public bool NotNegative { get; init; }

    /// <summary>The calendar unit of a period field.</summary>
    public PeriodUnit Unit { get; init; }
}
