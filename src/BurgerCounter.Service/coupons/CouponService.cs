/*
 * Creates coupons and redeems them against the coupons and coupon_uses tables. Create stores the
 * items as JSON already in the game's reply form, and Use hands that JSON back after recording the
 * redemption; crediting the items to the account is not done here. Both read the clock once,
 * before their write begins, and report each refusal as a ServiceFault.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Coupons;

/// <summary>Coupon codes with items, a use limit per account and in total, and an optional expiry.</summary>
internal sealed class CouponService(ServiceContext ctx)
{
    public const int MaxCodeLength = 64;

    /// <summary>One use is one transaction: the limits are checked and the use recorded under the write lock.</summary>
    public JsonObject Use(Account account, string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxCodeLength) throw ServiceFault.BadParameter("The coupon code is empty or too long.");
        var nowMs = TimeText.ToMs(ctx.Now);
        var items = ctx.Db.Write(s =>
        {
            var coupon = s.Query("SELECT id, items, per_account, expires_ms, disabled_ms FROM coupons WHERE code = $1" + s.Db.LockRow,
                r => (Id: r.GetInt64(0), Items: r.GetString(1), PerAccount: r.GetInt64(2), Expires: r.IsDBNull(3) ? (long?)null : r.GetInt64(3), Disabled: !r.IsDBNull(4)), code);
            if (coupon.Count == 0) throw ServiceFault.NotFound("CouponNotFound", "There is no such coupon.");
            var c = coupon[0];
            if (c.Disabled) throw ServiceFault.Gone("CouponDisabled", "The coupon has been withdrawn.");
            // The expiry moment itself is already too late: a coupon expiring at 5000 ms is
            // refused when the clock reads 5000.
            if (c.Expires is { } expires && expires <= nowMs) throw ServiceFault.Gone("CouponExpired", "The coupon has expired.");
            var used = s.Long("SELECT COUNT(*) FROM coupon_uses WHERE coupon_id = $1 AND account_id = $2", c.Id, account.Id)!.Value;
            if (used >= c.PerAccount) throw ServiceFault.Conflict("CouponAlreadyUsed", "This account has used the coupon.");
            // The total limit is tested and counted in one statement, so no row updated means it
            // is reached. With a limit of 100, a used_total of 99 becomes 100 and the next use
            // matches nothing; a null limit always matches.
            if (s.Exec("UPDATE coupons SET used_total = used_total + 1 WHERE id = $1 AND (total_limit IS NULL OR used_total < total_limit)", c.Id) == 0)
                throw ServiceFault.Conflict("CouponExhausted", "The coupon has been used up.");
            // use_no numbers the account's uses of this coupon from 1: with one earlier row, used
            // is 1 and this row gets 2.
            s.Exec("INSERT INTO coupon_uses(coupon_id, account_id, use_no, used_ms) VALUES($1, $2, $3, $4)", c.Id, account.Id, used + 1, nowMs);
            return c.Items;
        });
        return new JsonObject { ["itemObject"] = JsonNode.Parse(items) };
    }

    /// <summary>Makes a coupon; <paramref name="alsoInTransaction"/> runs in the same transaction (the audit line).</summary>
    public void Create(string code, IReadOnlyList<ItemGrant> items, int perAccount, int? total, DateTime? expires, Action<DbSession>? alsoInTransaction = null)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxCodeLength || code.Any(char.IsWhiteSpace))
            throw ServiceFault.BadParameter($"A coupon code is 1 to {MaxCodeLength} characters without spaces.");
        if (items.Count == 0) throw ServiceFault.BadParameter("A coupon needs at least one item.");
        if (perAccount < 1) throw ServiceFault.BadParameter("The use limit per account is at least 1.");
        // A null total passes this test and is stored as null, which Use treats as unlimited.
        if (total is < 1) throw ServiceFault.BadParameter("The total use limit is at least 1.");
        var nowMs = TimeText.ToMs(ctx.Now);
        ctx.Db.Write(s =>
        {
            // A duplicate code inserts no row, so it surfaces as a conflict fault and
            // alsoInTransaction does not run.
            if (s.Exec("INSERT INTO coupons(code, items, per_account, total_limit, created_ms, expires_ms) VALUES($1, $2, $3, $4, $5, $6) ON CONFLICT(code) DO NOTHING",
                    code, ItemGrant.ToStoredJson(items), perAccount, total, nowMs, expires is { } e ? TimeText.ToMs(e) : null) == 0)
                throw ServiceFault.Conflict("CouponExists", "A coupon with this code exists.");
            alsoInTransaction?.Invoke(s);
        });
    }
}
