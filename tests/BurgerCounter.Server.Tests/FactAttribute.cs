namespace BurgerCounter.Service.Tests;

/// <summary>
/// The service's suite says [Fact] and [Theory]; inside its namespace these come before xunit's, so
/// every test of the suite skips with the reason where PostgreSQL or Redis cannot be reached.
/// </summary>
public sealed class FactAttribute : Xunit.FactAttribute
{
    public FactAttribute()
    {
        if (StorageUnderTest.SkipReason is { } reason) Skip = reason;
    }
}
