namespace BurgerCounter.Service;

/// <summary>The database's schema is behind this code's and the options leave migrating to the operator.</summary>
public sealed class SchemaBehindException(int pending, int latest)
    : InvalidOperationException($"the database's schema lacks {pending} of its {latest} steps: apply them with `migrate up` (or set AutoMigrate=true to let the server do it at start)")
{
    public int Pending { get; } = pending;
}
