/*
 * Hosts the server inside the test process on real HTTP: Start builds the app over the fixture's
 * storage, starts it and only then wraps it, and Dispose stops it before releasing it.
 */
using BurgerCounter.Server;
using Microsoft.AspNetCore.Builder;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>A real server process's host, on a free loopback port, over the fixture's storage.</summary>
internal sealed class RunningServer : IDisposable
{
    private RunningServer(WebApplication app, RecordingLogs logs)
    {
        App = app;
        Logs = logs;
        // Urls holds the bound port only once the app has started; before that it still reads port
        // 0.
        Url = new Uri(app.Urls.First());
    }

    public WebApplication App { get; }
    public RecordingLogs Logs { get; }
    public Uri Url { get; }

    public static RunningServer Start(ServiceFixture f, params string[] settings) => Start(f, f.Options.Log, settings);

    public static RunningServer Start(ServiceFixture f, Action<string, string>? serviceLog, params string[] settings)
    {
        var logs = new RecordingLogs();
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", .. settings], new ServerOverrides
        {
            ServiceOptions = (_, admit) => f.MakeOptions(Path.Combine(f.Folder, "backend.db"), f.Storage, admit, serviceLog),
            Logs = logs,
        });
        app.StartAsync().GetAwaiter().GetResult();
        return new RunningServer(app, logs);
    }

    /// <summary>
    /// A fresh id store per client makes each one sign in as a separate guest.
    /// </summary>
    public BackendClient NewClient() => new(new HttpTransport(Url), new MemoryGuestIdStore());

    public void Dispose()
    {
        App.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)App).Dispose();
    }
}
