namespace BurgerCounter.Service.Storage;

/// <summary>The types in which the databases' schemas differ; the schema itself is written once (<see cref="Migrations"/>).</summary>
/// <param name="Key">An integer primary key the database numbers by itself.</param>
/// <param name="Int">A 64-bit integer.</param>
/// <param name="Bytes">A byte string (credential hashes, replays).</param>
internal sealed record SchemaTypes(string Key, string Int, string Bytes);
