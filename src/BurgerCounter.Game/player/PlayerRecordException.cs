namespace BurgerCounter.Game.Player;

/// <summary>A player row that lacks a required key or holds a value that does not parse.</summary>
public sealed class PlayerRecordException : Exception
{
    public PlayerRecordException(string table, string key, string problem)
        : base($"{table}: key '{key}' {problem}")
    {
        Table = table;
        Key = key;
    }

    public string Table { get; }
    public string Key { get; }
}
