namespace BurgerCounter.Service.Tests;

/// <summary>A test of the SQLite file itself (journal, pragmas, a torn write); the server's suite skips it.</summary>
public sealed class SqliteFactAttribute : FactAttribute;
