using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using BurgerCounter.Client;
using BurgerCounter.WebConsole;
using BurgerCounter.Service;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using BurgerCounter.Service.Postgres;
using OpenTelemetry.Metrics;

namespace BurgerCounter.Server;

/// <summary>
/// The standalone server: Kestrel over one <see cref="BackendService"/> on PostgreSQL (and Redis for the
/// boards). Every game-facing operation is POST /v1/{operation} with the session as a bearer token and
/// the parameters as a JSON object; operator commands are POST /v1/admin/{command} with the operator key
/// as the bearer token; the reply is always the JSON envelope of <see cref="BackendReply"/>, with the
/// reply's status code as the HTTP status. The process keeps nothing between calls that another process
/// would need, so several run side by side behind a load balancer.
/// </summary>
public static class ServerApp
{
    public static int Main(string[] args) => ServerCommands.Run(args, Console.Out, Console.Error);

    /// <summary>Builds the server from its arguments (and settings file and environment).</summary>
    public static WebApplication Build(string[] args, ServerOverrides? overrides = null)
    {
        var serviceOptions = overrides?.ServiceOptions;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        ServerSettings.AddSources(builder.Configuration, args);
        var settings = ServerSettings.Read(builder.Configuration);
        // The metrics may have an address of their own (one a scraper reaches and players do not).
        var urls = NullIfEmpty(builder.Configuration["urls"]) ?? ServerSettings.DefaultUrl;
        var metricsPort = settings.MetricsAddress is { } metricsAddress ? MetricsPort(metricsAddress) : (int?)null;
        builder.WebHost.UseUrls(metricsPort is null ? urls : urls + ";" + settings.MetricsAddress);

        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, settings.MinThreads), Math.Max(io, settings.MinThreads));

        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
            o.JsonWriterOptions = new JsonWriterOptions { Indented = false };
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (overrides?.Logs is { } logs) builder.Logging.AddProvider(logs);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        // A stop first drains (ready answers "stopping" while calls go on), then finishes the calls in flight.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(settings.DrainSeconds + settings.ShutdownSeconds));
        builder.Services.AddSingleton(new Drain(TimeSpan.FromSeconds(settings.DrainSeconds)));
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Drain>());
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownIPNetworks.Clear();
            o.KnownProxies.Clear();
            foreach (var proxy in settings.KnownProxies)
                o.KnownProxies.Add(IPAddress.TryParse(proxy, out var address) ? address : throw new ServerSetupException($"KnownProxies: '{proxy}' is not an IP address"));
        });

        var accounts = PartitionedRateLimiter.Create<string, string>(id => RateLimitPartition.GetTokenBucketLimiter(id, _ => Bucket(settings.AccountPerSecond, settings.AccountBurst, settings.RatePeriodSeconds)));
        builder.Services.AddSingleton(accounts);
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("BurgerCounter.Service");
            bool Admit(string gamerId)
            {
                using var lease = accounts.AttemptAcquire(gamerId);
                return lease.IsAcquired;
            }
            var options = serviceOptions?.Invoke(settings, Admit) ?? Options(settings, log, Admit);
            try
            {
                // A database starting with the machine (or restarting) is waited for rather than given up on.
                return BackendService.OpenWaiting(options, TimeSpan.FromSeconds(settings.DatabaseWaitSeconds), m => log.LogWarning("{Message}", m));
            }
            catch (Exception e) when (e is ArgumentException or System.Data.Common.DbException or IOException or InvalidOperationException)
            {
                throw new ServerSetupException("the service cannot start: " + e.Message, e);
            }
        });
        builder.Services.AddOperatorConsole();
        builder.Services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                http.Request.Path.StartsWithSegments("/health") || http.Request.Path.StartsWithSegments("/metrics")
                    ? RateLimitPartition.GetNoLimiter("health")
                    : RateLimitPartition.GetTokenBucketLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                        _ => Bucket(settings.AddressPerSecond, settings.AddressBurst, settings.RatePeriodSeconds)));
            o.OnRejected = async (context, token) =>
            {
                context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                context.HttpContext.Response.Headers.RetryAfter = "1";
                await WriteReply(context.HttpContext, BackendReply.Fail("429", "RateLimited", "Too many calls from this address; try again shortly."), token);
            };
        });

        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton<TableDownloads>();
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName)
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddMeter(PostgresMetrics.MeterName)
            // The pool's state and failed commands are kept; a measurement of every database command (its time, bytes,
            // the count in flight) would cost more than it tells here: several per round trip, each a lookup by its tags.
            .AddView("db.client.operation.duration", MetricStreamConfiguration.Drop)
            .AddView("db.client.operation.npgsql.bytes_read", MetricStreamConfiguration.Drop)
            .AddView("db.client.operation.npgsql.bytes_written", MetricStreamConfiguration.Drop)
            .AddView("db.client.operation.npgsql.executing", MetricStreamConfiguration.Drop)
            .AddPrometheusExporter());

        var app = builder.Build();
        if (string.IsNullOrEmpty(settings.Postgres) && string.IsNullOrEmpty(settings.Database) && serviceOptions is null)
            throw new ServerSetupException("no database: set Postgres (an Npgsql connection string) or, for one process, Database (a SQLite file)");
        var service = app.Services.GetRequiredService<BackendService>(); // opened now: migrations and seeding before the first call
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("BurgerCounter.Server.Requests");
        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        var tables = app.Services.GetRequiredService<TableDownloads>();
        var metricsKey = settings.MetricsKey ?? settings.OperatorKey;

        // The forwarded client address is believed only from the proxies listed: with none, ASP.NET Core's
        // middleware would believe any caller's X-Forwarded-For (an empty list means "all").
        if (settings.KnownProxies.Length > 0) app.UseForwardedHeaders();
        app.UseMiddleware<ReplyOnFailure>();
        app.Use((http, next) =>
        {
            // While draining, each answer closes its connection: the caller's next call opens a new one, which the
            // balancer sends to a ready process.
            if (lifetime.ApplicationStopping.IsCancellationRequested) http.Response.Headers.Connection = "close";
            return next(http);
        });
        app.Use(async (http, next) =>
        {
            // /metrics: on its own address when it has one (which serves nothing else), else with the metrics key
            // (or the operator key) as the bearer token, like an operator call.
            var onMetricsPort = metricsPort is { } port && http.Connection.LocalPort == port;
            var isMetrics = http.Request.Path.StartsWithSegments("/metrics");
            if (isMetrics && !onMetricsPort && (metricsPort is not null || string.IsNullOrEmpty(metricsKey) || !Service.Security.Secrets.KeyEquals(Bearer(http), metricsKey)))
            {
                http.Response.StatusCode = metricsPort is null && !string.IsNullOrEmpty(metricsKey) ? StatusCodes.Status401Unauthorized : StatusCodes.Status404NotFound;
                await WriteReply(http, http.Response.StatusCode == 401
                    ? BackendReply.Fail("401", "WrongMetricsKey", "The metrics need the metrics key (or the operator key) as the bearer token.")
                    : BackendReply.Fail("404", "NoMetrics", metricsPort is null ? "No metrics key is configured: set Metrics:Key, or Metrics:Address for an address of their own." : "The metrics are on their own address."),
                    http.RequestAborted);
                return;
            }
            if (onMetricsPort && !isMetrics)
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                await WriteReply(http, BackendReply.Fail("404", "MetricsOnly", "This address serves the metrics only."), http.RequestAborted);
                return;
            }
            await next(http);
        });
        app.UseRateLimiter();
        app.MapPrometheusScrapingEndpoint("/metrics");

        app.MapGet("/health/live", () => Results.Text("alive"));
        app.MapGet("/health/ready", () =>
        {
            if (lifetime.ApplicationStopping.IsCancellationRequested) return Results.Text("stopping", statusCode: StatusCodes.Status503ServiceUnavailable);
            var (ready, detail) = service.Health();
            return Results.Text(detail, statusCode: ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });

        app.MapPost("/v1/admin/{command}", async (HttpContext http, string command) =>
        {
            http.Features.Get<IHttpMaxRequestBodySizeFeature>()!.MaxRequestBodySize = settings.MaxOperatorRequestBytes;
            var started = Stopwatch.GetTimestamp();
            var (args, refused) = await ReadParameters(http);
            var reply = refused ?? service.HandleOperator(command, Bearer(http), args!);
            metrics.OperatorCall(command, reply, Stopwatch.GetElapsedTime(started));
            requests.LogInformation("admin {Command} {Status} {ElapsedMs:0.0} ms from {Address}", command, reply.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds, http.Connection.RemoteIpAddress);
            await WriteReply(http, reply, http.RequestAborted);
        });

        app.MapPost("/v1/{operation}", async (HttpContext http, string operation) =>
        {
            var started = Stopwatch.GetTimestamp();
            var (parameters, refused) = await ReadParameters(http);
            if (refused is null && operation == BackendOperations.GetServerTableContents && parameters!["fileId"] is JsonValue id && id.TryGetValue<long>(out var fileId))
            {
                // A table download: the file's kept reply, or 304 for the copy the game has.
                var (notAllowed, file) = service.GetServerTableFile(Bearer(http), fileId);
                if (file is not null)
                {
                    await tables.Send(http, file);
                    metrics.Call(operation, BackendReply.Ok(), Stopwatch.GetElapsedTime(started));
                    return;
                }
                refused = notAllowed;
            }
            var reply = refused ?? service.Handle(new BackendRequest(operation, Bearer(http), parameters));
            metrics.Call(operation, reply, Stopwatch.GetElapsedTime(started));
            // Game calls that succeed are the bulk of the traffic: a line for each would cost more than the call
            // itself, so they log at Debug (Logging:LogLevel:BurgerCounter.Server.Requests turns them on); refusals
            // and failures always log.
            var level = CallLogLevel(reply.StatusCode);
            if (requests.IsEnabled(level))
                requests.Log(level, "{Operation} {Status} {ElapsedMs:0.0} ms from {Address}", operation, reply.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, http.Connection.RemoteIpAddress);
            await WriteReply(http, reply, http.RequestAborted);
        });

        app.MapOperatorConsole();

        lifetime.ApplicationStarted.Register(() => requests.LogInformation("server ready on {Urls}: {Storage}", string.Join(", ", app.Urls), service.StorageDescription));
        lifetime.ApplicationStopping.Register(() => requests.LogInformation("server stopping: answering not ready for {DrainSeconds} s while calls go on, then finishing the calls in flight (up to {ShutdownSeconds} s)",
            settings.DrainSeconds, settings.ShutdownSeconds));
        lifetime.ApplicationStopped.Register(() => requests.LogInformation("server stopped"));
        return app;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static int MetricsPort(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == "http" && uri.Port > 0
            ? uri.Port
            : throw new ServerSetupException($"Metrics:Address: '{address}' is not an http://HOST:PORT address");

    /// <summary>
    /// The limit is never below one period's refill, or part of each refill would be lost: 20 per
    /// period with a burst of 5 gives 20. With 5 per period and a burst of 20, 20 calls pass at
    /// once, then 5 each period. Nothing queues, so a call without a token is refused immediately.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perPeriod, int burst, int periodSeconds) => new()
    {
        TokenLimit = Math.Max(burst, perPeriod),
        TokensPerPeriod = perPeriod,
        ReplenishmentPeriod = TimeSpan.FromSeconds(periodSeconds),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    internal static ServiceOptions Options(ServerSettings s, ILogger log, Func<string, bool>? admit) => Options(s, (level, message) =>
    {
        var l = level switch { "error" => LogLevel.Error, "warning" => LogLevel.Warning, _ => LogLevel.Information };
        log.Log(l, "{Message}", message);
    }, admit, s.AutoMigrate);

    internal static ServiceOptions Options(ServerSettings s, Action<string, string> log, Func<string, bool>? admit, bool migrate) => new()
    {
        Migrate = migrate,
        PostgresConnectionString = s.Postgres,
        RedisConfiguration = s.Redis,
        RedisKeyPrefix = s.RedisKeyPrefix,
        DatabasePath = s.Database,
        DataFolder = s.DataFolder,
        OperatorKey = s.OperatorKey,
        IdentityTokenKey = s.IdentityTokenKey,
        ReceiptKey = s.ReceiptKey,
        PackageId = s.PackageId,
        AdmitAccount = admit,
        SessionCacheTime = TimeSpan.FromSeconds(s.SessionCacheSeconds),
        UnversionedWrites = s.UnversionedWrites,
        RequireReplays = s.RequireReplays,
        Log = log,
    };

    /// <summary>Successes log at Debug, refusals (4xx) at Information, failures and unreadable statuses at Warning.</summary>
    private static LogLevel CallLogLevel(string status) =>
        !int.TryParse(status, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code) || code >= 500 ? LogLevel.Warning
        : code >= 400 ? LogLevel.Information
        : LogLevel.Debug;

    /// <summary>The bearer token of the call, or null; never logged.</summary>
    private static string? Bearer(HttpContext http)
    {
        // A missing header reads as an empty string and so gives null. The scheme matches in any
        // case: "bearer abc" gives "abc".
        var header = http.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : null;
    }

    /// <summary>The body as a JSON object (an empty body is no parameters), or the refusal of a body that is
    /// too large or not a JSON object: malformed JSON, text that is not UTF-8, a key given twice, an escaped
    /// lone surrogate.</summary>
    private static async Task<(JsonObject? Parameters, BackendReply? Refused)> ReadParameters(HttpContext http)
    {
        using var buffer = new MemoryStream();
        try
        {
            await http.Request.Body.CopyToAsync(buffer, http.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, BackendReply.Fail("413", "RequestTooLarge", "The request is larger than the server accepts."));
        }
        if (buffer.Length == 0) return ([], null);
        return RequestBody.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) is { } parameters
            ? (parameters, null)
            : (null, BackendReply.Fail("400", "BadRequest", "The body is not a JSON object."));
    }

    // Each thread's reply buffer and writer, made once and reused: a reply is written into them and copied out
    // before the thread can take another call (nothing awaits in between).
    [ThreadStatic] private static ArrayBufferWriter<byte>? _replyBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _replyWriter;
    private const int KeptReplyBuffer = 256 * 1024;

    /// <summary>The reply's envelope, written whole with its length: one send, and no chunked framing to end it.</summary>
    internal static Task WriteReply(HttpContext http, BackendReply reply, CancellationToken token)
    {
        var buffer = _replyBuffer ??= new ArrayBufferWriter<byte>(4096);
        var json = _replyWriter ??= new Utf8JsonWriter(buffer);
        try
        {
            WriteReplyHead(json, reply);
            json.WritePropertyName("body");
            if (reply.Body is null) json.WriteNullValue();
            else reply.Body.WriteTo(json);
            json.WriteEndObject();
            json.Flush();
            if (!http.Response.HasStarted)
            {
                http.Response.StatusCode = int.TryParse(reply.StatusCode, out var code) && code is >= 200 and <= 599 ? code : 500;
                http.Response.ContentType = "application/json; charset=utf-8";
                http.Response.Headers.CacheControl = "no-store";
                http.Response.ContentLength = buffer.WrittenCount;
            }
            // Copied into the response's pipe here; Kestrel sends it when the call ends.
            http.Response.BodyWriter.Write(buffer.WrittenSpan);
        }
        finally
        {
            json.Reset();
            if (buffer.Capacity > KeptReplyBuffer)
            {
                _replyBuffer = null;
                _replyWriter = null;
            }
            else
            {
                buffer.ResetWrittenCount();
            }
        }
        return http.Response.BodyWriter.FlushAsync(token).AsTask();
    }

    /// <summary>A reply's envelope up to its body: the object opened and its four fields, as every reply writes them.</summary>
    internal static void WriteReplyHead(Utf8JsonWriter json, BackendReply reply)
    {
        json.WriteStartObject();
        json.WriteBoolean("isSuccess", reply.IsSuccess);
        json.WriteString("statusCode", reply.StatusCode);
        json.WriteString("errorCode", reply.ErrorCode);
        json.WriteString("message", reply.Message);
    }
}
