namespace BurgerCounter.Service.Tests;

/// <summary>A test of the SQLite file itself, which has no counterpart here.</summary>
public sealed class SqliteFactAttribute : Xunit.FactAttribute
{
    public SqliteFactAttribute() => Skip = "a test of the SQLite file; this suite runs on PostgreSQL";
}
