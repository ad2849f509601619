using BurgerCounter.Server;
using BurgerCounter.WebConsole;
using BurgerCounter.Service;
using BurgerCounter.TestSupport;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace BurgerCounter.Console.Tests;

/// <summary>
/// The console as operators reach it: the standalone server on PostgreSQL and Redis (its own schema and Redis key
/// prefix, removed afterwards), or the embedded service's console on a SQLite file. Each has its own copy of the
/// shipped content, so a test may change a table file.
/// </summary>
public sealed class ConsoleUnderTest : IAsyncDisposable
{
    public const string Server = "server";
    public const string Embedded = "embedded";
    public const string OperatorKey = "console-test-operator-key";
    public const string Password = "burger console pass";

    private readonly string? _schema;

    private ConsoleUnderTest(string kind, WebApplication app, ServiceOptions options, string folder, string? schema)
    {
        Kind = kind;
        App = app;
        Options = options;
        Folder = folder;
        _schema = schema;
        Url = new Uri(app.Urls.First());
    }

    public string Kind { get; }
    public WebApplication App { get; }
    public ServiceOptions Options { get; }
    public string Folder { get; }
    public Uri Url { get; }
    public BackendService Service => (BackendService)App.Services.GetService(typeof(BackendService))!;
    public string DataFolder => Path.Combine(Folder, "data");

    /// <summary>Why the server cannot be tested here (PostgreSQL or Redis not configured), or null.</summary>
    public static string? ServerSkipReason =>
        LocalServices.WhyNot;

    public static async Task<ConsoleUnderTest> Start(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bc-console-" + Guid.NewGuid().ToString("N")[..12]);
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "data"), Path.Combine(folder, "data"));
        WebApplication app;
        ServiceOptions options;
        string? schema = null;
        if (kind == Server)
        {
            var id = Guid.NewGuid().ToString("N")[..16];
            schema = "c_" + id;
            await Admin(c => c.CommandText = "CREATE SCHEMA " + schema);
            var pg = new NpgsqlConnectionStringBuilder(LocalServices.Postgres) { SearchPath = schema, MaxPoolSize = 20 };
            options = new ServiceOptions
            {
                PostgresConnectionString = pg.ConnectionString,
                RedisConfiguration = LocalServices.Redis,
                RedisKeyPrefix = "c:" + id + ":",
                DataFolder = Path.Combine(folder, "data"),
                OperatorKey = OperatorKey,
            };
            var o = options;
            app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--KnownProxies", "127.0.0.1"], new ServerOverrides
            {
                ServiceOptions = (_, admit) => new ServiceOptions
                {
                    PostgresConnectionString = o.PostgresConnectionString,
                    RedisConfiguration = o.RedisConfiguration,
                    RedisKeyPrefix = o.RedisKeyPrefix,
                    DataFolder = o.DataFolder,
                    OperatorKey = o.OperatorKey,
                    AdmitAccount = admit,
                },
            });
        }
        else
        {
            options = new ServiceOptions { DatabasePath = Path.Combine(folder, "backend.db"), DataFolder = Path.Combine(folder, "data"), OperatorKey = OperatorKey };
            app = ConsoleHost.Build(options, "http://127.0.0.1:0");
        }
        await app.StartAsync();
        return new ConsoleUnderTest(kind, app, options, folder, schema);
    }

    /// <summary>An admin command on the same database, as an operator types it (the password as if typed when asked).</summary>
    public string AdminCommand(string command)
    {
        var output = new StringWriter();
        var code = AdminCli.Run(command.Split(' '), Options, output, name => name == AdminCli.OperatorKeyVariable ? OperatorKey : null, () => Password);
        Assert.True(code == 0, $"admin {command}: {output}");
        return output.ToString();
    }

    /// <summary>A statement on the service's database, for setting up what the game's own calls cannot make.</summary>
    public void Sql(string sql, params object?[] args) => Service.Context.Db.Write(s => s.Exec(sql, args));

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        if (_schema is not null) await Admin(c => c.CommandText = "DROP SCHEMA " + _schema + " CASCADE");
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    private static async Task Admin(Action<NpgsqlCommand> prepare)
    {
        await using var source = NpgsqlDataSource.Create(LocalServices.Postgres!);
        await using var cmd = source.CreateCommand();
        prepare(cmd);
        await cmd.ExecuteNonQueryAsync();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
