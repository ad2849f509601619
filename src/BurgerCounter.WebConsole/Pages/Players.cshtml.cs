/*
 * Searches players by the query text, one page at a time; a missing query becomes an empty string
 * and a negative offset counts as 0.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class PlayersModel : ConsolePage
{
    public string Query { get; private set; } = "";

    public OperatorConsole.Page<OperatorConsole.PlayerSummary>? Found { get; private set; }

    public IActionResult OnGet(string? q, int offset = 0)
    {
        Query = q ?? "";
        return Show(() => Found = Console.FindPlayers(Query, Math.Max(0, offset), PageSize));
    }
}
