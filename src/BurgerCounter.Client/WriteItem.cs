using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// One item of a transaction write: insert a row, or update a row the caller owns. <see cref="Version"/> is the
/// row version the item was based on (0 for an insert: the account has no row of the table yet); a row that has
/// moved past it refuses the whole transaction with "409" VersionConflict. Without one the write is unconditional,
/// as older builds sent it.
/// </summary>
public sealed record WriteItem(WriteAction Action, string Table, JsonObject Columns, string? RowInDate = null, string? OwnerInDate = null, long? Version = null)
{
    public static WriteItem Insert(string table, JsonObject columns, long? version = null) => new(WriteAction.Insert, table, columns, Version: version);

    public static WriteItem Update(string table, string rowInDate, string ownerInDate, JsonObject columns, long? version = null) =>
        new(WriteAction.Update, table, columns, rowInDate, ownerInDate, version);
}
