using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class ReceiptTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private LocalStoreReceiptSigner Store(string key = ReceiptKey) => new(key, () => _f.Clock.Now);

    [Fact]
    public void A_receipt_is_credited_once_and_only_to_the_account_that_sent_it_first()
    {
        var buyer = _f.NewGuest();
        var receipt = Store().Sign(ShopProduct, _f.Options.PackageId, "T-1");
        var body = Ok(_f.Service.ValidateStoreReceipt(buyer.Session, receipt, "ShopUID: 1")).Body!;
        Assert.Equal(ShopProduct, body["productId"]!.GetValue<string>());
        Refused(_f.Service.ValidateStoreReceipt(buyer.Session, receipt, "ShopUID: 1"), "409", "ReceiptAlreadyUsed");
        Refused(_f.Service.ValidateStoreReceipt(_f.NewGuest().Session, receipt, "ShopUID: 1"), "403", "ReceiptOfAnotherAccount");
        Ok(_f.Service.ValidateStoreReceipt(buyer.Session, Store().Sign(ShopProduct, _f.Options.PackageId), "ShopUID: 1"));
    }

    [Theory]
    [InlineData("forged", "400", "InvalidReceipt")]
    [InlineData("product", "400", "UnknownProduct")]
    [InlineData("empty product", "400", "UnknownProduct")]
    [InlineData("package", "400", "WrongPackage")]
    [InlineData("expired", "410", "ReceiptExpired")]
    [InlineData("garbage", "400", "InvalidReceipt")]
    public void Bad_receipts_are_refused_and_recorded_nowhere(string kind, string status, string errorCode)
    {
        var p = _f.NewGuest();
        var receipt = kind switch
        {
            "forged" => Store("another-key").Sign(ShopProduct, _f.Options.PackageId),
            "product" => Store().Sign("com.burgercounter.free-money", _f.Options.PackageId),
            "empty product" => Store().Sign(" ", _f.Options.PackageId),
            "package" => Store().Sign(ShopProduct, "com.someone.else"),
            "expired" => Store().Sign(ShopProduct, _f.Options.PackageId, lifetime: TimeSpan.FromDays(1)),
            _ => "not a receipt",
        };
        if (kind == "expired") _f.Clock.Advance(TimeSpan.FromDays(2));
        Refused(_f.Service.ValidateStoreReceipt(p.Session, receipt, "ShopUID: 1"), status, errorCode);
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM receipts")));
    }

    [Fact]
    public void The_same_receipt_arriving_twice_at_once_is_credited_once()
    {
        var p = _f.NewGuest();
        var q = _f.NewGuest();
        for (var round = 0; round < 5; round++)
        {
            var receipt = Store().Sign(ShopProduct, _f.Options.PackageId);
            var replies = CouponTests.Race(4, i => _f.Service.ValidateStoreReceipt(i % 2 == 0 ? p.Session : q.Session, receipt, "ShopUID: 1"));
            Assert.Equal(1, replies.Count(r => r.IsSuccess));
        }
        Assert.Equal(5L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM receipts")));
    }
}
