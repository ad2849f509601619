namespace BurgerCounter.Service.Tests;

/// <summary>Skips where PostgreSQL or Redis cannot be reached (see <see cref="FactAttribute"/>).</summary>
public sealed class TheoryAttribute : Xunit.TheoryAttribute
{
    public TheoryAttribute()
    {
        if (StorageUnderTest.SkipReason is { } reason) Skip = reason;
    }
}
