using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Client;

namespace BurgerCounter.FaultRun;

/// <summary>
/// Sits between the game and its service in the player process and prints every save it carries: "sent SEQ
/// {items, settle}" before it goes, then "confirmed SEQ" or "failed SEQ STATUS CODE" when the answer is back,
/// before the game sees it. What is printed confirmed the game has been told is saved. A score on an all-time
/// board is the service's to reckon (from the play's replay), and such a best only grows: it is printed as
/// "at least" the score sent, and its confirmation carries the score the service kept. The ranking row's first
/// insert and its monthly boards (which start again with each month) are not part of the record.
/// </summary>
public sealed class RecordingTransport(IBackendTransport inner, TextWriter output) : IBackendTransport
{
    private readonly object gate = new();
    // The all-time boards' columns by board id, learnt from the board list as it passes.
    private readonly Dictionary<string, string> allTimeColumns = [];
    private int seq;

    public BackendReply Send(BackendRequest request)
    {
        var items = Items(request, out var rankColumn);
        if (items is null)
        {
            var passing = inner.Send(request);
            if (request.Operation == BackendOperations.GetRankTableList && passing.IsSuccess) LearnBoards(passing);
            return passing;
        }
        int n;
        lock (gate)
        {
            n = ++seq;
            var settle = request.Parameters["settleReceipts"]?.DeepClone() ?? new JsonArray();
            Print($"{Ledger.Sent}{n.ToString(CultureInfo.InvariantCulture)} {new JsonObject { ["items"] = items, ["settle"] = settle }.ToJsonString()}");
        }
        var reply = inner.Send(request);
        var kept = rankColumn != null && reply.Body?["score"] is JsonValue score ? " " + score.ToJsonString() : "";
        Print(reply.IsSuccess ? $"{Ledger.ConfirmedPrefix}{n}{kept}" : $"{Ledger.Failed}{n} {reply.StatusCode} {reply.ErrorCode}");
        return reply;
    }

    private void LearnBoards(BackendReply reply)
    {
        lock (gate)
            foreach (var row in TypedCells.FlattenRows(reply.Body).OfType<JsonObject>())
                if (row["period"]?.GetValue<string>() == "all" && row["uuid"]?.GetValue<string>() is { } uuid && row["column"]?.GetValue<string>() is { } column)
                    allTimeColumns[uuid] = column;
    }

    /// <summary>The rows a call writes, as [{table, columns, atLeast}]; null for a call that writes no player row of the record.</summary>
    private JsonArray? Items(BackendRequest request, out string? rankColumn)
    {
        rankColumn = null;
        var p = request.Parameters;
        switch (request.Operation)
        {
            case BackendOperations.TransactionWrite:
                var items = new JsonArray();
                foreach (var i in (p["items"] as JsonArray ?? []).OfType<JsonObject>())
                    items.Add(new JsonObject { ["table"] = i["table"]?.DeepClone(), ["columns"] = i["columns"]?.DeepClone() ?? new JsonObject() });
                return items;
            case BackendOperations.InsertRow when p["table"]?.GetValue<string>() != "RankData":
                return [new JsonObject { ["table"] = p["table"]?.DeepClone(), ["columns"] = p["columns"]?.DeepClone() ?? new JsonObject() }];
            case BackendOperations.UpdateRankScore:
                string? column;
                lock (gate) column = p["uuid"]?.GetValue<string>() is { } uuid && allTimeColumns.TryGetValue(uuid, out var c) ? c : null;
                if (column is null || p["columns"]?[column] is not { } claim) return null;
                rankColumn = column;
                return [new JsonObject { ["table"] = "RankData", ["columns"] = new JsonObject { [column] = claim.DeepClone() }, ["atLeast"] = true }];
            default:
                return null;
        }
    }

    private void Print(string line)
    {
        lock (output)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
