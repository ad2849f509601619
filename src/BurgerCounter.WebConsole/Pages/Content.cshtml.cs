/*
 * Shows the published tables beside the content diff, and publishes on a post. The publish result
 * and the note travel in TempData, because a successful Change answers with a redirect and a new
 * request draws the page.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class ContentModel : ConsolePage
{
    public IReadOnlyList<OperatorConsole.TableInfo> Tables { get; private set; } = [];

    public IReadOnlyList<OperatorConsole.TableDiff> Diffs { get; private set; } = [];

    public string? Published => TempData["published"] as string;

    public IActionResult OnGet() => Show(Load);

    protected override void Load()
    {
        Tables = Console.PublishedTables();
        Diffs = Console.ContentDiff();
    }

    public IActionResult OnPostPublish() => Change(() =>
    {
        TempData["published"] = Console.PublishContent(Operator);
        return Text["content.done"];
    });
}
