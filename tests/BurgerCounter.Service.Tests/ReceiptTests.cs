/*
 * Follows a store receipt from validation to credit. Validating claims the order id for one
 * account and leaves it pending; a later save by that account names the id and marks it credited
 * in the same transaction that writes the goods. The tests check who may send a receipt again at
 * each stage, that a refused save or a bad receipt leaves no trace, and that a claim made from two
 * accounts at once has one winner. Receipts are signed locally, on the fixture's clock.
 */
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class ReceiptTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The default key is the one the service accepts; a different key makes a well-formed receipt
    /// whose signature does not match.
    /// </summary>
    private LocalStoreReceiptSigner Store(string key = ReceiptKey) => new(key, () => _f.Clock.Now);

    /// <summary>
    /// With no order id given, the signer makes a new one for each call, so two receipts from here
    /// count as two purchases.
    /// </summary>
    private string Receipt(string? orderId = null) => Store().Sign(ShopProduct, _f.Options.PackageId, orderId, "USD", 0.99m);

    /// <summary>
    /// The description names a shop row, and row 1 sells ShopProduct. A row that sells something
    /// else makes the service refuse the receipt.
    /// </summary>
    private BackendReply Validate(Player p, string receipt, string description = "ShopUID: 1") => _f.Service.ValidateStoreReceipt(p.Session, receipt, description);

    /// <summary>The credit's save: one row write and the settlement, in one transaction.</summary>
    private BackendReply SaveSettling(Player p, params string[] orderIds) =>
        _f.Service.TransactionWrite(p.Session, [WriteItem.Insert("GoodsInfo", new JsonObject { ["CashDia"] = 60 })], orderIds);

    private long? CreditedMs(string orderId) => _f.Sql(s => s.Long("SELECT credited_ms FROM receipts WHERE transaction_id = $1", orderId));

    [Fact]
    public void A_receipt_is_pending_until_the_save_that_credits_it_then_refused_to_everyone()
    {
        var buyer = _f.NewGuest();
        var other = _f.NewGuest();
        var receipt = Receipt("GPA.1");
        var body = Ok(Validate(buyer, receipt)).Body!;
        Assert.Equal(ShopProduct, body["productId"]!.GetValue<string>());
        Assert.Equal("GPA.1", body["transactionId"]!.GetValue<string>());
        Assert.False(body["resubmitted"]!.GetValue<bool>());
        Assert.Null(CreditedMs("GPA.1"));

        // Claimed but not yet credited: its own account may send it again (a crash before the save), nobody else.
        Assert.True(Ok(Validate(buyer, receipt)).Body!["resubmitted"]!.GetValue<bool>());
        Refused(Validate(other, receipt), "403", "ReceiptOfAnotherAccount");
        // Another account cannot settle it either.
        Assert.Empty(Ok(SaveSettling(other, "GPA.1")).Body!["settled"]!.AsArray());

        // An order id the service does not know is passed over and does not fail the save; only
        // the ids in settled were credited by it.
        var settled = Ok(SaveSettling(buyer, "GPA.1", "GPA.unknown")).Body!["settled"]!.AsArray();
        Assert.Equal(["GPA.1"], settled.Select(n => n!.GetValue<string>()));
        Assert.NotNull(CreditedMs("GPA.1"));
        Refused(Validate(buyer, receipt), "409", "ReceiptAlreadyUsed");
        // The other account gets the same answer before and after the credit, so ownership is
        // checked ahead of use.
        Refused(Validate(other, receipt), "403", "ReceiptOfAnotherAccount");
        // Settling again still lets the save through and writes its row; the empty settled list is
        // the only sign that nothing was credited.
        Assert.Empty(Ok(SaveSettling(buyer, "GPA.1")).Body!["settled"]!.AsArray());
    }

    [Fact]
    public void A_refused_save_leaves_its_receipt_pending()
    {
        var p = _f.NewGuest();
        Ok(Validate(p, Receipt("GPA.2")));
        // The first insert is valid and the second names an unknown table, so the goods row and
        // the settlement must both be undone with it.
        var bad = _f.Service.TransactionWrite(p.Session,
            [WriteItem.Insert("GoodsInfo", new JsonObject { ["CashDia"] = 60 }), WriteItem.Insert("NoSuchTable", new JsonObject { ["x"] = 1 })], ["GPA.2"]);
        Refused(bad, "404", "TableNotFound");
        Assert.Null(CreditedMs("GPA.2"));
        Assert.Empty(Ok(_f.Service.GetMyRows(p.Session, "GoodsInfo")).Body!["rows"]!.AsArray());
        Ok(Validate(p, Receipt("GPA.2")));
    }

    /// <summary>
    /// Edits the purchase data, which sits three layers deep: the receipt is JSON, its Payload is a
    /// string of JSON, and json within that is again a string, the one the signature covers.
    /// Without resign the old signature stays and no longer fits. With it the edit passes the
    /// signature check, so a later rule can be what refuses it.
    /// </summary>
    private static string Retouch(string receipt, Func<JsonObject, JsonObject> data, bool resign = false, string key = ReceiptKey)
    {
        var outer = JsonNode.Parse(receipt)!.AsObject();
        var payload = JsonNode.Parse(outer["Payload"]!.GetValue<string>())!.AsObject();
        var json = data(JsonNode.Parse(payload["json"]!.GetValue<string>())!.AsObject()).ToJsonString();
        payload["json"] = json;
        if (resign) payload["signature"] = LocalStoreReceiptSigner.SignatureOf(json, key);
        outer["Payload"] = payload.ToJsonString();
        return outer.ToJsonString();
    }

    [Theory]
    [InlineData("changed product", "400", "ReceiptSignatureInvalid")]
    [InlineData("changed price", "400", "ReceiptSignatureInvalid")]
    [InlineData("other key", "400", "ReceiptSignatureInvalid")]
    [InlineData("other store", "400", "InvalidReceipt")]
    [InlineData("transaction id not the order's", "400", "InvalidReceipt")]
    [InlineData("no signature", "400", "ReceiptSignatureInvalid")]
    [InlineData("payload not json", "400", "InvalidReceipt")]
    [InlineData("garbage", "400", "InvalidReceipt")]
    [InlineData("unknown product", "400", "UnknownProduct")]
    [InlineData("blank product", "400", "InvalidReceipt")]
    [InlineData("shop row of another product", "400", "ProductMismatch")]
    [InlineData("package", "400", "WrongPackage")]
    [InlineData("not completed", "400", "PurchaseNotCompleted")]
    public void Bad_receipts_are_refused_and_recorded_nowhere(string kind, string status, string errorCode)
    {
        var p = _f.NewGuest();
        var good = Receipt();
        var description = "ShopUID: 1";
        var receipt = kind switch
        {
            "changed product" => Retouch(good, d => { d["productId"] = "com.burgercounter.dia100000"; return d; }),
            "changed price" => Retouch(good, d => { d["priceAmountMicros"] = 10_000; return d; }),
            "other key" => Store("another-key").Sign(ShopProduct, _f.Options.PackageId),
            "other store" => good.Replace(LocalStoreReceiptSigner.Store, "some-other-store"),
            "transaction id not the order's" => JsonNode.Parse(good)!.AsObject().Let(o => o["TransactionID"] = "GPA.elsewhere"),
            "no signature" => JsonNode.Parse(good)!.AsObject().Let(o => o["Payload"] = JsonNode.Parse(o["Payload"]!.GetValue<string>())!.AsObject().Let(pl => pl.Remove("signature"))),
            "payload not json" => JsonNode.Parse(good)!.AsObject().Let(o => o["Payload"] = "{not json"),
            "unknown product" => Retouch(good, d => { d["productId"] = "com.burgercounter.free-money"; return d; }, resign: true),
            "blank product" => Retouch(good, d => { d["productId"] = " "; return d; }, resign: true),
            "shop row of another product" => good,
            "package" => Store().Sign(ShopProduct, "com.someone.else"),
            "not completed" => Store().Sign(ShopProduct, _f.Options.PackageId, purchaseState: 1),
            _ => "not a receipt",
        };
        // The receipt itself is valid here; only the description points to a shop row with another
        // product.
        if (kind == "shop row of another product") description = "ShopUID: 2";
        Refused(Validate(p, receipt, description), status, errorCode);
        // A refused receipt must not claim its order id, or the real purchase could no longer be
        // validated.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM receipts")));
    }

    [Fact]
    public void A_receipt_naming_no_shop_row_is_still_validated_by_its_product()
    {
        var p = _f.NewGuest();
        Ok(Validate(p, Receipt(), "ShopUID: -1"));
        Ok(Validate(p, Receipt(), "made up"));
    }

    [Fact]
    public void The_same_receipt_arriving_at_once_from_two_accounts_is_claimed_by_one()
    {
        var p = _f.NewGuest();
        var q = _f.NewGuest();
        for (var round = 0; round < 5; round++)
        {
            var receipt = Receipt();
            // Four calls at once, two from each account. Whichever account claims first gets one
            // fresh acceptance and one marked as resubmitted, and both calls of the other are
            // refused, so exactly two succeed.
            var replies = CouponTests.Race(4, i => Validate(i % 2 == 0 ? p : q, receipt));
            var accepted = replies.Where(r => r.IsSuccess).ToList();
            Assert.Single(accepted, r => !r.Body!["resubmitted"]!.GetValue<bool>());
            Assert.All(replies.Where(r => !r.IsSuccess), r => Assert.Equal("ReceiptOfAnotherAccount", r.ErrorCode));
            Assert.Equal(2, accepted.Count);
        }
        Assert.Equal(5L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM receipts")));
    }
}

internal static class JsonEdit
{
    /// <summary>
    /// Edits the object in place and returns its text, so that a change can be written as a single
    /// expression in a switch arm. What the edit itself returns, such as the result of Remove, is
    /// dropped.
    /// </summary>
    public static string Let(this JsonObject o, Action<JsonObject> edit)
    {
        edit(o);
        return o.ToJsonString();
    }
}
