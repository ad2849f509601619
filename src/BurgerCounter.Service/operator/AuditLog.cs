using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Operator;

/// <summary>
/// Every change an operator makes, written in the same transaction as the change: who, when, what, and the
/// value before and after. Nothing in the service updates or deletes a line of it.
/// </summary>
internal static class AuditLog
{
    /// <summary>The actor of changes made with the operator key (the admin commands), which names no one.</summary>
    public const string KeyActor = "operator key";

    public static void Write(DbSession s, DateTime now, string actor, string action, string target, string? before, string? after) =>
        s.Exec("INSERT INTO audit_log(at_ms, actor, action, target, before_value, after_value) VALUES($1, $2, $3, $4, $5, $6)",
            TimeText.ToMs(now), actor, action, target, before, after);

    public static (List<OperatorConsole.AuditEntry> Entries, long Total) Page(DbSession s, int offset, int limit) =>
        (s.Query("SELECT id, at_ms, actor, action, target, before_value, after_value FROM audit_log ORDER BY id DESC LIMIT $1 OFFSET $2",
            r => new OperatorConsole.AuditEntry(r.GetInt64(0), TimeText.FromMs(r.GetInt64(1)), r.GetString(2), r.GetString(3), r.GetString(4),
                r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6)), limit, offset),
         s.Long("SELECT COUNT(*) FROM audit_log") ?? 0);
}
