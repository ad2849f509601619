/*
 * Shows one board for one period, page by page, with an optional look-up of a player's rank, and
 * lets an operator remove an entry or close a month. Load settles the board first, since the
 * periods, the lines and the rank all depend on it.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class LeaderboardsModel : ConsolePage
{
    [BindProperty(SupportsGet = true)]
    public string? Board { get; set; }

    [BindProperty(SupportsGet = true)]
    public string? Period { get; set; }

    [BindProperty(SupportsGet = true)]
    public string? Nickname { get; set; }

    [BindProperty(SupportsGet = true)]
    public int Offset { get; set; }

    public IReadOnlyList<OperatorConsole.BoardInfo> BoardList { get; private set; } = [];

    public IReadOnlyList<string> PeriodList { get; private set; } = [];

    public string BoardTitle { get; private set; } = "";

    public OperatorConsole.Page<OperatorConsole.RankLine>? Lines { get; private set; }

    public OperatorConsole.RankLine? Found { get; private set; }

    public string? Closed => TempData["closed"] as string;

    public IActionResult OnGet() => Show(Load);

    protected override void Load()
    {
        BoardList = Console.Boards();
        // An unknown or missing board falls back to the first one; with no boards at all the page
        // stays empty.
        var board = BoardList.FirstOrDefault(b => b.Uuid == Board) ?? BoardList.FirstOrDefault();
        if (board is null) return;
        Board = board.Uuid;
        BoardTitle = board.Title;
        PeriodList = Console.Periods(board.Uuid);
        // A period kept from another board may not exist here, so the first listed one replaces
        // it. This needs Periods to return at least one.
        if (Period is null || !PeriodList.Contains(Period)) Period = PeriodList[0];
        Lines = Console.BoardPage(board.Uuid, Period, Math.Max(0, Offset), PageSize);
        if (!string.IsNullOrWhiteSpace(Nickname)) Found = Console.PlayerRank(board.Uuid, Period, Nickname);
    }

    public IActionResult OnPostRemove(string? board, string? period, long account)
    {
        // Set before Change, so that a refused removal reloads the same board and period; the
        // route values do the same for the redirect after success.
        Board = board;
        Period = period;
        return Change(() =>
        {
            Console.RemoveEntry(Operator, board ?? "", period ?? "", account);
            return Text["boards.removeDone"];
        }, new { board, period });
    }

    public IActionResult OnPostClose(string? month) => Change(() =>
    {
        TempData["closed"] = Console.CloseMonth(Operator, month);
        return Text["boards.closeDone"];
    });
}
