using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Client;

namespace BurgerCounter.FaultRun;

/// <summary>
/// Sits between the game and its service in the player process and prints every save it carries: "sent SEQ
/// {items, settle}" before it goes, then "confirmed SEQ" or "failed SEQ CODE" when the answer is back, before
/// the game sees it. What is printed confirmed the game has been told is saved.
/// </summary>
public sealed class RecordingTransport(IBackendTransport inner, TextWriter output) : IBackendTransport
{
    private readonly object gate = new();
    private int seq;

    public BackendReply Send(BackendRequest request)
    {
        var items = Items(request);
        if (items is null) return inner.Send(request);
        int n;
        lock (gate)
        {
            n = ++seq;
            var settle = request.Parameters["settleReceipts"]?.DeepClone() ?? new JsonArray();
            Print($"{Ledger.Sent}{n.ToString(CultureInfo.InvariantCulture)} {new JsonObject { ["items"] = items, ["settle"] = settle }.ToJsonString()}");
        }
        var reply = inner.Send(request);
        Print(reply.IsSuccess ? $"{Ledger.ConfirmedPrefix}{n}" : $"{Ledger.Failed}{n} {reply.StatusCode} {reply.ErrorCode}");
        return reply;
    }

    /// <summary>The rows a call writes, as [{table, columns}]; null for a call that writes no player row.</summary>
    private static JsonArray? Items(BackendRequest request)
    {
        var p = request.Parameters;
        switch (request.Operation)
        {
            case BackendOperations.TransactionWrite:
                var items = new JsonArray();
                foreach (var i in (p["items"] as JsonArray ?? []).OfType<JsonObject>())
                    items.Add(new JsonObject { ["table"] = i["table"]?.DeepClone(), ["columns"] = i["columns"]?.DeepClone() ?? new JsonObject() });
                return items;
            case BackendOperations.InsertRow:
            case BackendOperations.UpdateRankScore:
                return [new JsonObject { ["table"] = p["table"]?.DeepClone(), ["columns"] = p["columns"]?.DeepClone() ?? new JsonObject() }];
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
