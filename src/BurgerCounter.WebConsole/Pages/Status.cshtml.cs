/*
 * Shows the service status and lets an operator change its running state or app version in two
 * steps. A post without confirmed=yes changes nothing: it cleans the input and shows the page
 * again with a Confirmation that holds the cleaned values as fields. A post with confirmed=yes
 * cleans the input the same way and makes the change inside Change.
 */
using Microsoft.AspNetCore.Mvc;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.WebConsole.Pages;

public sealed class StatusModel : ConsolePage
{
    public sealed record Confirmation(string Handler, string Question, IReadOnlyList<(string Name, string Value)> Fields);

    public OperatorConsole.StatusInfo? Current { get; private set; }

    /// <summary>The change asked for, shown to confirm before it is made.</summary>
    public Confirmation? Confirm { get; private set; }

    public IActionResult OnGet() => Show(Load);

    protected override void Load() => Current = Console.Status();

    public IActionResult OnPostState(string? state, string? message, string? confirmed)
    {
        // Only the exact text "maintenance" stops the service; null, an empty value or
        // "Maintenance" counts as running.
        var running = state != "maintenance";
        message = (message ?? "").Trim();
        if (confirmed != "yes")
        {
            var to = running ? Text["status.running"] : Text["status.maintenance"];
            // The dash stands in for an empty message in the question only; the message field
            // still carries the empty text.
            Confirm = new Confirmation("State", Text.Format("status.confirmState", to, message.Length > 0 ? message : "-"),
                [("state", running ? "running" : "maintenance"), ("message", message)]);
            return Show(Load);
        }
        return Change(() =>
        {
            Console.SetStatus(Operator, running, message);
            return Text["status.done"];
        });
    }

    public IActionResult OnPostVersion(string? version, string? type, string? confirmed)
    {
        // Null, "3" or any text but "2" becomes 1, the optional update.
        var kind = type == "2" ? 2 : 1;
        version = (version ?? "").Trim();
        if (confirmed != "yes")
        {
            Confirm = new Confirmation("Version", Text.Format("status.confirmVersion", version, kind == 2 ? Text["status.required"] : Text["status.optional"]),
                [("version", version), ("type", kind.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
            return Show(Load);
        }
        return Change(() =>
        {
            Console.SetVersion(Operator, version, kind);
            return Text["status.versionDone"];
        });
    }
}
