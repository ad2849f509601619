namespace BurgerCounter.Service.Postgres;

/// <summary>What the PostgreSQL driver reports, for a host's metrics.</summary>
public static class PostgresMetrics
{
    /// <summary>The meter of Npgsql's connection pool and commands.</summary>
    public const string MeterName = "Npgsql";
}
