using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service;

/// <summary>What every part of the service shares: options, the database and the log.</summary>
internal sealed class ServiceContext(ServiceOptions options, Database db)
{
    public ServiceOptions Options { get; } = options;
    public Database Db { get; } = db;

    public DateTime Now => DateTime.SpecifyKind(Options.Clock(), DateTimeKind.Utc);

    public void Info(string message) => Options.Log?.Invoke("info", message);
    public void Warn(string message) => Options.Log?.Invoke("warning", message);
    public void Error(string message) => Options.Log?.Invoke("error", message);

    /// <summary>The database the options name: PostgreSQL when a connection string is given, else the SQLite file.</summary>
    public static Database OpenDatabase(ServiceOptions options) => StorageAdapter.For(options).OpenDatabase(options);
}
