using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>One item of a transaction write: insert a row, or update a row the caller owns.</summary>
public sealed record WriteItem(WriteAction Action, string Table, JsonObject Columns, string? RowInDate = null, string? OwnerInDate = null)
{
    public static WriteItem Insert(string table, JsonObject columns) => new(WriteAction.Insert, table, columns);

    public static WriteItem Update(string table, string rowInDate, string ownerInDate, JsonObject columns) =>
        new(WriteAction.Update, table, columns, rowInDate, ownerInDate);
}
