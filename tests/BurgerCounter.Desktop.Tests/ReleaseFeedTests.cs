/*
 * Checks how ReleaseFeed derives the feed address from a release page, which answers it accepts,
 * and what a check leaves in the embedded service. Serve starts a small HTTP page on a loopback
 * port, and a background task answers each request with the current status and body. A test calls
 * Serve first, then sets those fields, then fetches through Feed, which needs the port Serve
 * chose. xUnit builds a new instance for each case, so the folder, listener and port are not
 * shared.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The release page's latest.json, served on loopback, read into an embedded service of a temp folder.</summary>
public sealed class ReleaseFeedTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-feed-" + Guid.NewGuid().ToString("N"));
    private HttpListener listener = new();
    private Task? serving;
    /// <summary>
    /// Volatile because the test thread writes status and body while the serving task reads them,
    /// request by request.
    /// </summary>
    private volatile int status = 200;
    private volatile string body = "";

    public ReleaseFeedTests() => Directory.CreateDirectory(dir);

    /// <summary>Starts the page on a free loopback port (another test may take a probed port first: then the next).</summary>
    private void Serve()
    {
        // Binding to port 0 lets the system pick a free port, which is released again before
        // HttpListener takes it. Another process can grab it in between, so a failed start is
        // retried with a new port; after 20 retries the exception reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // A listener whose start failed keeps its prefix: the next port gets a new one.
                listener.Close();
                listener = new HttpListener();
            }
        }
        serving = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                // Stopping or closing the listener makes the pending call throw, which is how this
                // loop ends.
                try { c = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Only the feed's own path gets the test's status, so a fetch from a wrong address
                // sees 404. The body is sent either way.
                c.Response.StatusCode = c.Request.Url!.AbsolutePath == "/releases/latest.json" ? status : 404;
                var bytes = Encoding.UTF8.GetBytes(body);
                await c.Response.OutputStream.WriteAsync(bytes);
                c.Response.Close();
            }
        });
    }

    private int Port { get; set; }

    public void Dispose()
    {
        // Stopping the listener ends the serving loop, which is then awaited for up to 10 seconds
        // before the folder goes. A test may have stopped the listener already, hence the check.
        if (listener.IsListening) listener.Stop();
        listener.Close();
        serving?.Wait(TimeSpan.FromSeconds(10));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("https://burgercounter.example.com/releases", "https://burgercounter.example.com/releases/latest.json")]
    [InlineData("https://burgercounter.example.com/releases/", "https://burgercounter.example.com/releases/latest.json")]
    [InlineData("http://127.0.0.1:8080/releases", "http://127.0.0.1:8080/releases/latest.json")]
    [InlineData("http://burgercounter.example.com/releases", null)]
    [InlineData("https://burgercounter.example.com/releases?page=2", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("releases", null)]
    [InlineData("", null)]
    public void The_feed_sits_beside_a_release_page_fetched_over_https_or_on_this_machine(string page, string? feed)
        => Assert.Equal(feed, ReleaseFeed.FeedUri(page)?.AbsoluteUri);

    /// <summary>
    /// A null version means the fetch must return null, and the type is then ignored. The version
    /// must be a string and is trimmed, so " 2.0.1 " gives 2.0.1; a type of 3, a missing type, an
    /// array, HTML or a 404 with a valid body give nothing.
    /// </summary>
    [Theory]
    [InlineData(200, """{"version": "1.2.0", "type": 1}""", "1.2.0", 1)]
    [InlineData(200, """{"version": " 2.0.1 ", "type": 2, "notes": "more burgers"}""", "2.0.1", 2)]
    [InlineData(200, """{"version": "1.2.0", "type": 3}""", null, 0)]
    [InlineData(200, """{"version": 120, "type": 1}""", null, 0)]
    [InlineData(200, """{"version": "1.2.0"}""", null, 0)]
    [InlineData(200, """["1.2.0", 1]""", null, 0)]
    [InlineData(200, "<html>releases</html>", null, 0)]
    [InlineData(404, """{"version": "1.2.0", "type": 1}""", null, 0)]
    public async Task Only_a_whole_feed_names_a_version(int code, string text, string? version, int type)
    {
        Serve();
        status = code;
        body = text;
        using var http = new HttpClient();
        var got = await ReleaseFeed.FetchAsync(http, Feed, CancellationToken.None);
        Assert.Equal(version == null ? null : (version, type), got);
    }

    [Fact]
    public async Task A_feed_larger_than_its_limit_is_not_read()
    {
        Serve();
        // The JSON is well formed and its version and type are valid, so only size can cause the
        // refusal: the notes alone fill MaxBytes, and the rest goes past it.
        body = "{\"version\": \"1.2.0\", \"type\": 1, \"notes\": \"" + new string('x', ReleaseFeed.MaxBytes) + "\"}";
        using var http = new HttpClient();
        Assert.Null(await ReleaseFeed.FetchAsync(http, Feed, CancellationToken.None));
    }

    private Uri Feed => ReleaseFeed.FeedUri($"http://127.0.0.1:{Port}/releases")!;

    [Fact]
    public async Task A_version_the_page_names_is_kept_in_the_embedded_service_and_an_unreachable_page_changes_nothing()
    {
        Serve();
        var platform = new Platform();
        using var entered = platform.Enter();
        // Disposed when the test method ends, before Dispose deletes the folder that holds its
        // database.
        using var backend = new EmbeddedBackend(() => new ServiceOptions
        {
            DatabasePath = Path.Combine(dir, "backend.db"),
            CreateDatabase = true,
            DataFolder = Path.Combine(AppContext.BaseDirectory, "data"),
            OperatorKey = "operator-key-of-the-test",
        });
        // Reads back what the service stored as "version type", such as "1.2.0 2", or null when
        // the service reports no success.
        string? Latest() => backend.Start().GetLatestVersion() is { IsSuccess: true } r ? $"{r.Body!["version"]} {r.Body!["type"]}" : null;

        body = """{"version": "1.2.x", "type": 1}""";
        await ReleaseFeed.CheckAsync(Feed, backend, "operator-key-of-the-test");
        Assert.Null(Latest()); // the service refuses a version of another form

        body = """{"version": "1.2.0", "type": 2}""";
        await ReleaseFeed.CheckAsync(Feed, backend, "operator-key-of-the-test");
        Assert.Equal("1.2.0 2", Latest());

        // From here the connection fails; the check must return without throwing and leave the
        // stored version in place.
        listener.Stop();
        await ReleaseFeed.CheckAsync(Feed, backend, "operator-key-of-the-test");
        Assert.Equal("1.2.0 2", Latest());
    }
}
