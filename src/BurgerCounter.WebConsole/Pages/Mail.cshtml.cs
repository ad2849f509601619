/*
 * Lists the open posts and lets an operator send or withdraw mail. Sending goes to one nickname
 * or, without one, leaves the recipient arguments unset.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class MailModel : ConsolePage
{
    public IReadOnlyList<OperatorConsole.ItemLimit> ItemList { get; private set; } = [];

    public OperatorConsole.Page<OperatorConsole.PostInfo>? Posts { get; private set; }

    [BindProperty(SupportsGet = true)]
    public int Offset { get; set; }

    public IActionResult OnGet() => Show(Load);

    protected override void Load()
    {
        ItemList = Console.Items();
        Posts = Console.OpenPosts(Math.Max(0, Offset), PageSize);
    }

    public IActionResult OnPostSend(string? to, string? nickname, string? title, string? content, string?[] item, string?[] count, string? days) => Change(() =>
    {
        var one = to == "one";
        // Stops a single-player mail with a blank nickname here, before SendMail; Change turns the
        // exception into a 400 with this text.
        if (one && string.IsNullOrWhiteSpace(nickname)) throw new FormatException(Text["mail.needNickname"]);
        // The nickname counts only when "one" was chosen; text left in the field otherwise is
        // dropped. Items and days are parsed before the call, so a bad value sends nothing.
        Console.SendMail(Operator, title ?? "", content ?? "", Items(item, count), Whole(days, "mail.days"), toNickname: one ? nickname : null);
        return Text["mail.done"];
    });

    public IActionResult OnPostWithdraw(string? inDate) => Change(() =>
    {
        Console.WithdrawPost(Operator, inDate ?? "");
        return Text["mail.withdrawDone"];
    });
}
