/*
 * Lists coupons a page at a time and lets an operator create or disable one. Both posts run inside
 * Change, so a bad number or a refusal by the service draws the page again through Load, with the
 * reason.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class CouponsModel : ConsolePage
{
    public IReadOnlyList<OperatorConsole.ItemLimit> ItemList { get; private set; } = [];

    public OperatorConsole.Page<OperatorConsole.CouponInfo>? List { get; private set; }

    [BindProperty(SupportsGet = true)]
    public int Offset { get; set; }

    public IActionResult OnGet() => Show(Load);

    protected override void Load()
    {
        ItemList = Console.Items();
        List = Console.Coupons(Math.Max(0, Offset), PageSize);
    }

    public IActionResult OnPostCreate(string? code, string?[] item, string?[] count, string? perAccount, string? total, string? days) => Change(() =>
    {
        // The form is read in full before the service is called, so a mistyped field creates
        // nothing.
        var items = Items(item, count);
        var per = Whole(perAccount, "coupons.perAccount");
        // Blank means null, not zero: " " passes null, while "0" passes 0 and leaves the range to
        // the service.
        int? all = string.IsNullOrWhiteSpace(total) ? null : Whole(total, "coupons.total");
        int? last = string.IsNullOrWhiteSpace(days) ? null : Whole(days, "mail.days");
        Console.CreateCoupon(Operator, code ?? "", items, per, all, last);
        return Text.Format("coupons.done", code?.Trim());
    });

    public IActionResult OnPostDisable(string? code) => Change(() =>
    {
        Console.DisableCoupon(Operator, code ?? "");
        return Text.Format("coupons.disableDone", code);
    });
}
