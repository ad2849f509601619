using System.Net;
using BurgerCounter.Service;

namespace BurgerCounter.WebConsole;

/// <summary>The operator console alone over a local service (the embedded service's single file): the desktop
/// program's "admin console". It listens on a loopback address only, as nothing else on the network should reach
/// an operator's tools over plain HTTP.</summary>
public static class ConsoleHost
{
    public const string DefaultUrl = "http://127.0.0.1:8090";

    /// <summary>The host, not started. <paramref name="url"/> must be an http:// address on loopback.</summary>
    /// <exception cref="ArgumentException">The address is not a loopback http:// address.</exception>
    public static WebApplication Build(ServiceOptions options, string? url = null)
    {
        url ??= DefaultUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !IsLoopback(uri.Host) || uri.AbsolutePath != "/")
            throw new ArgumentException($"the console listens on this machine only: give --urls http://127.0.0.1:PORT (not {url})");
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(url);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(_ => BackendService.Open(options));
        builder.Services.AddOperatorConsole();
        var app = builder.Build();
        app.Services.GetRequiredService<BackendService>();
        app.MapGet("/", () => Results.Redirect(ConsoleSetup.PathBase));
        app.MapOperatorConsole();
        return app;
    }

    private static bool IsLoopback(string host) =>
        host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
}
