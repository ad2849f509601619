using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

/// <summary>The audit log, read only: there is no handler that changes it.</summary>
public sealed class AuditModel : ConsolePage
{
    [BindProperty(SupportsGet = true)]
    public int Offset { get; set; }

    public OperatorConsole.Page<OperatorConsole.AuditEntry>? Entries { get; private set; }

    public IActionResult OnGet() => Show(Load);

    protected override void Load() => Entries = Console.Audit(Math.Max(0, Offset), PageSize);
}
