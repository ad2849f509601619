using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text.Json;
using BurgerCounter.Client;
using BurgerCounter.Service;
using Microsoft.Net.Http.Headers;

namespace BurgerCounter.Server;

/// <summary>
/// Server table downloads, the bulk of a login's bytes. A published file never changes, so its reply is encoded
/// once (the envelope around the stored rows, and that compressed with Brotli and with gzip) and kept by the
/// file's hash; each download then checks the session and sends the kept bytes. The hash is the reply's ETag: a
/// game that sends it back in If-None-Match gets 304 and keeps its copy.
/// </summary>
internal sealed class TableDownloads
{
    // The current tables' files, in three encodings each, are a few megabytes at most; older ones drop out.
    private const int KeptReplies = 96;

    private readonly ConcurrentDictionary<(string Hash, string Encoding), byte[]> _replies = new();

    /// <summary>Answers the download of <paramref name="file"/> (already allowed for this caller).</summary>
    public async Task Send(HttpContext http, ServerTableFile file)
    {
        var etag = "\"" + file.Hash[..Math.Min(32, file.Hash.Length)] + "\"";
        http.Response.Headers.ETag = etag;
        // Kept by the game, which asks again with the ETag; no shared cache may keep a player's download.
        http.Response.Headers.CacheControl = "private, no-cache";
        http.Response.Headers.Vary = "Accept-Encoding";
        if (http.Request.Headers.IfNoneMatch.Any(v => v is not null && v.Split(',').Any(tag => tag.Trim() == etag || tag.Trim() == "*")))
        {
            http.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        var encoding = Encoding(http.Request.Headers.AcceptEncoding);
        var bytes = _replies.GetOrAdd((file.Hash, encoding), key => Encode(file, key.Encoding));
        if (_replies.Count > KeptReplies) _replies.Clear();
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        if (encoding != "identity") http.Response.Headers.ContentEncoding = encoding;
        http.Response.ContentLength = bytes.Length;
        await http.Response.Body.WriteAsync(bytes, http.RequestAborted);
    }

    /// <summary>Brotli when the caller takes it, else gzip, else none.</summary>
    private static string Encoding(Microsoft.Extensions.Primitives.StringValues acceptEncoding)
    {
        var offered = StringWithQualityHeaderValue.TryParseList(acceptEncoding, out var list) ? list : [];
        bool Takes(string name) => offered.Any(v => v.Value.Equals(name, StringComparison.OrdinalIgnoreCase) && (v.Quality ?? 1) > 0);
        return Takes("br") ? "br" : Takes("gzip") ? "gzip" : "identity";
    }

    private static byte[] Encode(ServerTableFile file, string encoding)
    {
        var plain = new MemoryStream();
        using (var json = new Utf8JsonWriter(plain))
        {
            ServerApp.WriteReplyHead(json, BackendReply.Ok());
            json.WriteStartObject("body");
            json.WritePropertyName("rows");
            json.WriteRawValue(System.Text.Encoding.UTF8.GetBytes(file.TypedRows), skipInputValidation: true);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        if (encoding == "identity") return plain.ToArray();
        var packed = new MemoryStream();
        using (Stream z = encoding == "br" ? new BrotliStream(packed, CompressionLevel.SmallestSize) : new GZipStream(packed, CompressionLevel.SmallestSize))
        {
            plain.Position = 0;
            plain.CopyTo(z);
        }
        return packed.ToArray();
    }
}
