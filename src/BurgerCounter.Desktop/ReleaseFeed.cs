using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop;

/// <summary>
/// Where a release build on the embedded service learns of a newer version: the file latest.json beside the release
/// page (ReleasePageUrl), {"version": "1.2.0", "type": 1} (1 optional, 2 required), as an operator's "admin version"
/// tells a server's players. The check runs in the background while the window opens and keeps what it found in
/// the service, where the login's version check reads it: this start when the page answered in time, else the next.
/// An unreachable page changes nothing, so the game plays offline.
/// </summary>
public static class ReleaseFeed
{
    public const string FileName = "latest.json";
    public const int MaxBytes = 16 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>The feed beside a release page: https, or http on this machine only; null for any other address.</summary>
    public static Uri? FeedUri(string? releasePage)
    {
        if (!Uri.TryCreate(releasePage?.Trim(), UriKind.Absolute, out var page)) return null;
        if (page.Scheme != Uri.UriSchemeHttps && !(page.Scheme == Uri.UriSchemeHttp && page.IsLoopback)) return null;
        if (!string.IsNullOrEmpty(page.Query) || !string.IsNullOrEmpty(page.Fragment)) return null;
        return new Uri(page.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/" + FileName);
    }

    /// <summary>The version and update type a feed names; null for anything else (the service checks the version's form).</summary>
    public static (string Version, int Type)? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return null;
            if (o["version"] is not JsonValue v || !v.TryGetValue<string>(out var version) || string.IsNullOrWhiteSpace(version)) return null;
            if (o["type"] is not JsonValue t || !t.TryGetValue<int>(out var type) || type is not (1 or 2)) return null;
            return (version.Trim(), type);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads the feed (at most <see cref="MaxBytes"/>); null when it is missing, too large or not a feed.</summary>
    public static async Task<(string Version, int Type)?> FetchAsync(HttpClient http, Uri feed, CancellationToken cancel)
    {
        using var response = await http.GetAsync(feed, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxBytes) return null;
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false)) > 0) read += n;
        return read > MaxBytes ? null : Parse(Encoding.UTF8.GetString(buffer, 0, read));
    }

    /// <summary>Reads the feed and keeps a version it names in the embedded service; logs, never throws.</summary>
    public static async Task CheckAsync(Uri feed, EmbeddedBackend backend, string operatorKey)
    {
        try
        {
            using var http = new HttpClient { Timeout = Timeout };
            using var cancel = new CancellationTokenSource(Timeout);
            var latest = await FetchAsync(http, feed, cancel.Token).ConfigureAwait(false);
            if (latest is not var (version, type))
            {
                Log.Warning($"Release feed {feed}: no version in it");
                return;
            }
            var reply = backend.Start().Operator.SetVersion(operatorKey, version, type);
            if (reply.IsSuccess) Log.Info($"Release feed: the latest version is {version} (type {type})");
            else Log.Warning($"Release feed {feed}: {reply.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or BackendUnavailableException)
        {
            Log.Info($"Release feed {feed} not reached ({e.GetType().Name}); no newer version known");
        }
    }
}
