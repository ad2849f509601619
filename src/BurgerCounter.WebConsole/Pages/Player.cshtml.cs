/*
 * Shows one player and carries out the operator's actions on that account: mail, suspension, its
 * lifting, and deletion. Each handler works on the bound Id, and all but deletion pass it on as a
 * route value so the redirect returns to the same player.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class PlayerModel : ConsolePage
{
    [BindProperty(SupportsGet = true)]
    public long Id { get; set; }

    public OperatorConsole.PlayerDetail? Detail { get; private set; }

    public IReadOnlyList<OperatorConsole.ItemLimit> ItemList { get; private set; } = [];

    public bool ConfirmDelete { get; private set; }

    public IActionResult OnGet() => Show(Load);

    protected override void Load()
    {
        Detail = Console.Player(Id);
        ItemList = Console.Items();
    }

    public IActionResult OnPostMail(string? title, string? content, string?[] item, string?[] count, string? days) => Change(() =>
    {
        Console.SendMail(Operator, title ?? "", content ?? "", Items(item, count), Whole(days, "mail.days"), toAccountId: Id);
        return Text["mail.done"];
    }, new { id = Id });

    public IActionResult OnPostSuspend(string? reason) => Change(() =>
    {
        Console.Suspend(Operator, Id, reason);
        return Text["player.suspendDone"];
    }, new { id = Id });

    public IActionResult OnPostUnsuspend() => Change(() =>
    {
        Console.Unsuspend(Operator, Id);
        return Text["player.unsuspendDone"];
    }, new { id = Id });

    /// <summary>
    /// Deletion takes two posts: without confirmed set to "yes" nothing is changed and the page is
    /// shown again with ConfirmDelete set; the second post deletes.
    /// </summary>
    public IActionResult OnPostDelete(string? confirmed)
    {
        if (confirmed != "yes")
        {
            ConfirmDelete = true;
            return Show(Load);
        }
        return Change(() =>
        {
            Console.DeletePlayer(Operator, Id);
            // The redirect goes to the player list, as this account's own page would have nothing
            // left to show.
            return Text["player.deleteDone"];
        }, pageName: "/Players");
    }
}
