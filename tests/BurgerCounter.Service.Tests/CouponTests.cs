/*
 * Checks redeeming coupons through the service: limits per account and in total, expiry, and both
 * limits under concurrent use. Coupons are created with the operator key through the Coupon helper
 * and redeemed with guest sessions. The Race helper runs one call on several threads at once and
 * collects the replies.
 */
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class CouponTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Grants the same two items whatever the code; total and days are passed on as null unless a
    /// test sets them.
    /// </summary>
    private void Coupon(string code, int perAccount = 1, int? total = null, int? days = null) =>
        Ok(_f.Service.Operator.CreateCoupon(OperatorKey, code, [new ItemGrant("TK", 3), new ItemGrant("CI_2", 1)], perAccount, total, days));

    [Fact]
    public void A_coupon_gives_its_items_up_to_its_limit_per_account()
    {
        Coupon("BURGER2026");
        var p = _f.NewGuest();
        var items = Ok(_f.Service.UseCoupon(p.Session, "BURGER2026")).Body!["itemObject"]!.AsArray();
        Assert.Equal(["TK", "CI_2"], items.Select(i => i!["item"]!["ItemId"]!.GetValue<string>()));
        Assert.Equal(3, items[0]!["itemCount"]!.GetValue<int>());
        Refused(_f.Service.UseCoupon(p.Session, "BURGER2026"), "409", "CouponAlreadyUsed");
        Ok(_f.Service.UseCoupon(_f.NewGuest().Session, "BURGER2026"));
        // Codes are compared by case, so the lower-case spelling is not found at all, rather than
        // counted as already used.
        Refused(_f.Service.UseCoupon(p.Session, "burger2026"), "404", "CouponNotFound");

        Coupon("TWICE", perAccount: 2);
        Ok(_f.Service.UseCoupon(p.Session, "TWICE"));
        Ok(_f.Service.UseCoupon(p.Session, "TWICE"));
        Refused(_f.Service.UseCoupon(p.Session, "TWICE"), "409", "CouponAlreadyUsed");
        Refused(_f.Service.Operator.CreateCoupon(OperatorKey, "TWICE", [new ItemGrant("FD", 1)]), "409", "CouponExists");
    }

    [Fact]
    public void Total_limit_and_expiry_are_kept()
    {
        Coupon("FIRST2", total: 2);
        Coupon("WEEK", days: 7);
        Ok(_f.Service.UseCoupon(_f.NewGuest().Session, "FIRST2"));
        Ok(_f.Service.UseCoupon(_f.NewGuest().Session, "FIRST2"));
        Refused(_f.Service.UseCoupon(_f.NewGuest().Session, "FIRST2"), "409", "CouponExhausted");

        // Exactly seven days after its creation a seven-day coupon is already refused, so the end
        // moment is not part of its life.
        _f.Clock.Advance(TimeSpan.FromDays(7));
        Refused(_f.Service.UseCoupon(_f.NewGuest().Session, "WEEK"), "410", "CouponExpired");
        // The refused third attempt did not raise the stored counter.
        Assert.Equal(2L, _f.Sql(s => s.Long("SELECT used_total FROM coupons WHERE code = 'FIRST2'")));
    }

    [Fact]
    public void Racing_uses_never_pass_the_limits()
    {
        Coupon("RACE");
        Coupon("FEW", total: 3);
        var p = _f.NewGuest();
        // The guests are created before the race so that the threads compete in UseCoupon alone.
        var others = Enumerable.Range(0, 8).Select(_ => _f.NewGuest()).ToList();
        var sameAccount = Race(8, _ => _f.Service.UseCoupon(p.Session, "RACE"));
        Assert.Equal(1, sameAccount.Count(r => r.IsSuccess));
        var manyAccounts = Race(8, i => _f.Service.UseCoupon(others[i].Session, "FEW"));
        Assert.Equal(3, manyAccounts.Count(r => r.IsSuccess));
        Assert.All(manyAccounts.Where(r => !r.IsSuccess), r => Assert.Equal("CouponExhausted", r.ErrorCode));
    }

    /// <summary>
    /// The barrier holds the threads until they are all ready, so the calls overlap as much as
    /// possible. Each thread writes its own slot, which needs no lock, and the joins make the array
    /// complete before it is returned. The call must not throw, since nothing on these threads
    /// catches exceptions.
    /// </summary>
    internal static BackendReply[] Race(int threads, Func<int, BackendReply> call)
    {
        var replies = new BackendReply[threads];
        using var start = new Barrier(threads);
        var list = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            replies[i] = call(i);
        })).ToList();
        list.ForEach(t => t.Start());
        list.ForEach(t => t.Join());
        return replies;
    }
}
