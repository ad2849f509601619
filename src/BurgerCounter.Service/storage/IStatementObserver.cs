namespace BurgerCounter.Service.Storage;

/// <summary>What a <see cref="Database.Observer"/> is told, in order, on the thread that runs the session.</summary>
internal interface IStatementObserver
{
    void Began(bool write);

    void Ran(string sql, object?[] args);

    void Ended(bool committed);
}
