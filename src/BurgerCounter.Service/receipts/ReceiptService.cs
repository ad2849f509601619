using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service.Receipts;

/// <summary>
/// Store receipt validation. The transaction id is recorded as unique in the same transaction that
/// accepts the receipt, so one purchase is accepted once, however often and however fast it arrives.
/// </summary>
internal sealed class ReceiptService(ServiceContext ctx)
{
    public const int MaxDescriptionLength = 200;

    public JsonObject Validate(Account account, string? receipt, string? description)
    {
        var key = ctx.Options.ReceiptKey;
        if (string.IsNullOrEmpty(key)) throw ServiceFault.BadParameter("Receipt validation is not configured.");
        var outcome = SignedToken.Verify(receipt, key, ctx.Now, out var payload);
        if (outcome == SignedToken.Outcome.Expired) throw ServiceFault.Gone("ReceiptExpired", "The receipt has expired.");
        if (outcome != SignedToken.Outcome.Valid || payload is null || SignedToken.GetString(payload, "store") != LocalStoreReceiptSigner.Store)
            throw new ServiceFault("400", "InvalidReceipt", "The receipt's signature is not valid.");
        var productId = SignedToken.GetString(payload, "productId");
        var transactionId = SignedToken.GetString(payload, "transactionId");
        if (string.IsNullOrEmpty(productId) || string.IsNullOrEmpty(transactionId))
            throw new ServiceFault("400", "InvalidReceipt", "The receipt lacks a product or transaction id.");
        if (SignedToken.GetString(payload, "packageId") != ctx.Options.PackageId)
            throw new ServiceFault("400", "WrongPackage", "The receipt is for another package.");
        description ??= "";
        if (description.Length > MaxDescriptionLength) description = description[..MaxDescriptionLength];

        var nowMs = TimeText.ToMs(ctx.Now);
        ctx.Db.Write(s =>
        {
            var products = ServerTableService.CurrentRows(s, "ShopData")?
                .Select(r => r?["ProductID"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? r["ProductID"]!.GetValue<string>() : null)
                .Where(p => !string.IsNullOrEmpty(p)).ToHashSet(StringComparer.Ordinal) ?? [];
            if (!products.Contains(productId)) throw new ServiceFault("400", "UnknownProduct", "The product is not sold in the shop.");
            if (s.Exec("INSERT INTO receipts(transaction_id, account_id, product_id, description, validated_ms) VALUES($1, $2, $3, $4, $5) ON CONFLICT DO NOTHING",
                    transactionId, account.Id, productId, description, nowMs) == 0)
            {
                var owner = s.Long("SELECT account_id FROM receipts WHERE transaction_id = $1", transactionId);
                if (owner == account.Id) throw ServiceFault.Conflict("ReceiptAlreadyUsed", "This purchase was already credited.");
                throw ServiceFault.Forbidden("ReceiptOfAnotherAccount", "This purchase belongs to another account.");
            }
        });
        ctx.Info($"receipt accepted: {productId} for account {account.GamerId}");
        return new JsonObject { ["productId"] = productId, ["transactionId"] = transactionId };
    }
}
