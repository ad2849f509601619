namespace BurgerCounter.Service.Storage;

/// <summary>Which database a service runs on.</summary>
internal enum StorageKind
{
    Sqlite,
    Postgres,
}
