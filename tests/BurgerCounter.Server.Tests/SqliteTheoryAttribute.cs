namespace BurgerCounter.Service.Tests;

/// <summary>A table of cases about the SQLite file itself, which has no counterpart here.</summary>
public sealed class SqliteTheoryAttribute : Xunit.TheoryAttribute
{
    public SqliteTheoryAttribute() => Skip = "a test of the SQLite file; this suite runs on PostgreSQL";
}
