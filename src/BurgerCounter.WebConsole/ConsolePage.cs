using Microsoft.AspNetCore.Mvc;
using System.Globalization;
using BurgerCounter.Service;
using BurgerCounter.Service.Operator;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace BurgerCounter.WebConsole;

/// <summary>
/// What every console page shares: the signed-in operator, the texts, the service's operator interface, and the
/// form pattern: a change that succeeds redirects back with a note, one that is refused shows the page again with
/// the reason in words (and 403 when the operator's role does not allow it).
/// </summary>
public abstract class ConsolePage : PageModel
{
    public const int PageSize = 20;

    private ConsoleText? _text;

    public ConsoleText Text => _text ??= ConsoleText.For(HttpContext);

    public OperatorIdentity Operator => ConsolePageFilter.Operator(HttpContext)!;

    public string? Error { get; protected set; }

    public string? Note => TempData["note"] as string;

    protected OperatorConsole Console => HttpContext.RequestServices.GetRequiredService<BackendService>().Console;

    public bool May(OperatorRole role) => Operator.May(role);

    /// <summary>Fills what the page shows; called for a GET and again when a change is refused.</summary>
    protected virtual void Load()
    {
    }

    /// <summary>Runs the change; on success redirects (to the same page unless told) with the note it returns.</summary>
    protected IActionResult Change(Func<string> change, object? routeValues = null, string? pageName = null)
    {
        string note;
        try
        {
            note = change();
        }
        catch (Exception e) when (e is OperatorRefusedException or FormatException)
        {
            Error = e.Message;
            if (e is OperatorRefusedException { Code: "Forbidden" }) Response.StatusCode = StatusCodes.Status403Forbidden;
            else Response.StatusCode = StatusCodes.Status400BadRequest;
            return Show(Load);
        }
        TempData["note"] = note;
        return RedirectToPage(pageName, routeValues);
    }

    /// <summary>Shows the page, or the refusal when reading it was refused (a player that is not there, say).</summary>
    protected IActionResult Show(Action load)
    {
        try
        {
            load();
        }
        catch (OperatorRefusedException e)
        {
            Error = e.Message;
            if (Response.StatusCode == StatusCodes.Status200OK)
                Response.StatusCode = e.Code.EndsWith("NotFound", StringComparison.Ordinal) ? StatusCodes.Status404NotFound : StatusCodes.Status400BadRequest;
        }
        return Page();
    }

    /// <summary>A whole number typed into a form, or the error in words; its range is the service's to check, as for
    /// the admin commands.</summary>
    protected int Whole(string? text, string field)
    {
        if (int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException(Text.Format("error.whole", Text[field]));
    }

    /// <summary>The items picked on a form: each row an item id and a count; rows without an item are skipped.</summary>
    protected List<ItemGrant> Items(IReadOnlyList<string?> ids, IReadOnlyList<string?> counts)
    {
        var items = new List<ItemGrant>();
        for (var i = 0; i < ids.Count; i++)
        {
            if (string.IsNullOrEmpty(ids[i])) continue;
            var count = i < counts.Count ? counts[i] : null;
            if (!int.TryParse(count?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                throw new FormatException(Text.Format("error.itemCount", ids[i]));
            items.Add(new ItemGrant(ids[i]!, n));
        }
        if (items.Count == 0) throw new FormatException(Text["error.noItems"]);
        return items;
    }
}
