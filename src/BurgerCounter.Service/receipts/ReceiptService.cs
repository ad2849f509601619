using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service.Receipts;

/// <summary>
/// Store receipt validation and settlement. A valid receipt is claimed by the first account that sends
/// it; it stays pending until a save of that account settles it (the save that carries the credit, in the
/// same SQL transaction). A pending receipt may be validated again by its own account, so a crash between
/// validation and the save loses nothing; a settled one is refused, so nothing is credited twice.
/// </summary>
internal sealed class ReceiptService(ServiceContext ctx)
{
    public const int MaxDescriptionLength = 200;
    public const int MaxReceiptLength = 16 * 1024;

    private sealed record Purchase(string OrderId, string ProductId);

    public JsonObject Validate(Account account, string? receipt, string? description)
    {
        var key = ctx.Options.ReceiptKey;
        if (string.IsNullOrEmpty(key)) throw ServiceFault.BadParameter("Receipt validation is not configured.");
        var purchase = Read(receipt, key);
        description ??= "";
        if (description.Length > MaxDescriptionLength) description = description[..MaxDescriptionLength];

        var nowMs = TimeText.ToMs(ctx.Now);
        var resubmitted = ctx.Db.Write(s =>
        {
            CheckProduct(s, purchase.ProductId, description);
            if (s.Exec("INSERT INTO receipts(transaction_id, account_id, product_id, description, validated_ms) VALUES($1, $2, $3, $4, $5) ON CONFLICT DO NOTHING",
                    purchase.OrderId, account.Id, purchase.ProductId, description, nowMs) == 1) return false;
            var found = s.Query("SELECT account_id, credited_ms FROM receipts WHERE transaction_id = $1",
                r => (Owner: r.IsDBNull(0) ? (long?)null : r.GetInt64(0), Credited: !r.IsDBNull(1)), purchase.OrderId)[0];
            if (found.Owner != account.Id) throw ServiceFault.Forbidden("ReceiptOfAnotherAccount", "This purchase belongs to another account.");
            if (found.Credited) throw ServiceFault.Conflict("ReceiptAlreadyUsed", "This purchase was already credited.");
            return true;
        });
        ctx.Info($"receipt {(resubmitted ? "accepted again (not yet credited)" : "accepted")}: {purchase.ProductId} for account {account.GamerId}");
        return new JsonObject { ["productId"] = purchase.ProductId, ["transactionId"] = purchase.OrderId, ["resubmitted"] = resubmitted };
    }

    /// <summary>Marks the account's pending receipts as credited, inside the caller's transaction; returns those it marked.
    /// Ids that are unknown, already settled or another account's are left alone.</summary>
    public JsonArray Settle(DbSession s, Account account, IReadOnlyList<string> transactionIds)
    {
        if (transactionIds.Count > TransactionLimits.MaxSettledReceipts) throw ServiceFault.BadParameter($"A save settles at most {TransactionLimits.MaxSettledReceipts} receipts.");
        var settled = new JsonArray();
        var nowMs = TimeText.ToMs(ctx.Now);
        foreach (var id in transactionIds.Distinct(StringComparer.Ordinal))
            if (s.Exec("UPDATE receipts SET credited_ms = $1 WHERE transaction_id = $2 AND account_id = $3 AND credited_ms IS NULL", nowMs, id, account.Id) == 1)
                settled.Add(id);
        return settled;
    }

    /// <summary>Parses the receipt layout and checks the signature of its purchase data before reading it.</summary>
    private Purchase Read(string? receipt, string key)
    {
        if (string.IsNullOrEmpty(receipt) || receipt.Length > MaxReceiptLength) throw Invalid("The receipt is missing or too long.");
        var outer = ParseObject(receipt);
        if (Text(outer, "Store") != LocalStoreReceiptSigner.Store) throw Invalid("The receipt is not from the store.");
        var payload = ParseObject(Text(outer, "Payload"));
        var json = Text(payload, "json");
        if (json is null) throw Invalid("The receipt holds no purchase data.");
        if (!LocalStoreReceiptSigner.Verify(json, Text(payload, "signature"), key))
            throw new ServiceFault("400", "ReceiptSignatureInvalid", "The receipt's signature is not valid for this service's receipt key.");
        var data = ParseObject(json);
        var orderId = Text(data, "orderId");
        var productId = Text(data, "productId")?.Trim();
        if (string.IsNullOrEmpty(orderId) || string.IsNullOrEmpty(productId)) throw Invalid("The receipt lacks an order or a product.");
        if (Text(outer, "TransactionID") != orderId) throw Invalid("The receipt's transaction id is not its order's.");
        if (Text(data, "packageName") != ctx.Options.PackageId) throw new ServiceFault("400", "WrongPackage", "The receipt is for another package.");
        if (data["purchaseState"] is not JsonValue state || !state.TryGetValue(out int purchaseState) || purchaseState != 0)
            throw new ServiceFault("400", "PurchaseNotCompleted", "The purchase was not completed.");
        return new Purchase(orderId, productId);
    }

    /// <summary>The product must be sold in the shop, and the shop row that the description names must sell it.</summary>
    private static void CheckProduct(DbSession s, string productId, string description)
    {
        var rows = ServerTableService.CurrentRows(s, "ShopData") ?? [];
        if (!rows.Any(r => Text(r as JsonObject, "ProductID") == productId))
            throw new ServiceFault("400", "UnknownProduct", "The product is not sold in the shop.");
        const string prefix = "ShopUID: ";
        if (!description.StartsWith(prefix, StringComparison.Ordinal)
            || !int.TryParse(description.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var uid)) return;
        var row = rows.OfType<JsonObject>().FirstOrDefault(r => r["UID"] is JsonValue v && v.TryGetValue(out long u) && u == uid);
        if (row != null && Text(row, "ProductID") != productId)
            throw new ServiceFault("400", "ProductMismatch", "The shop row sells another product than the receipt's.");
    }

    private static ServiceFault Invalid(string message) => new("400", "InvalidReceipt", message);

    private static JsonObject ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) throw Invalid("The receipt is not in the store's layout.");
        try
        {
            return JsonNode.Parse(text) as JsonObject ?? throw Invalid("The receipt is not in the store's layout.");
        }
        catch (JsonException)
        {
            throw Invalid("The receipt is not in the store's layout.");
        }
    }

    private static string? Text(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
