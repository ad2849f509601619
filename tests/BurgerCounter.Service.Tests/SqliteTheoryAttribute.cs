namespace BurgerCounter.Service.Tests;

/// <summary>A table of cases about the SQLite file itself; the server's suite skips it.</summary>
public sealed class SqliteTheoryAttribute : TheoryAttribute;
