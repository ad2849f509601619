using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The server table files an HTTP transport has downloaded, each with the ETag the server gave it: the next
/// download of the same file sends the ETag in If-None-Match, and a 304 answer is served from the copy kept here.
/// A file's id names one content on its server, so copies are kept by server and id.
/// </summary>
internal sealed class TableCopies
{
    private readonly ConcurrentDictionary<(string Server, long FileId), (EntityTagHeaderValue ETag, JsonNode? Body)> _copies = new();

    /// <summary>The file a request downloads, or null for any other call.</summary>
    public static long? FileOf(string path, JsonObject parameters) =>
        path == HttpTransport.ApiPath + BackendOperations.GetServerTableContents && parameters["fileId"] is JsonValue v && v.TryGetValue<long>(out var id) ? id : null;

    public void Ask(HttpRequestMessage message, Uri server, long fileId)
    {
        if (_copies.TryGetValue((server.Authority, fileId), out var copy)) message.Headers.IfNoneMatch.Add(copy.ETag);
    }

    /// <summary>The reply for a 304 (a fresh copy of the kept one); null when nothing is kept for it.</summary>
    public BackendReply? Unchanged(HttpResponseMessage response, Uri server, long fileId) =>
        response.StatusCode == HttpStatusCode.NotModified && _copies.TryGetValue((server.Authority, fileId), out var copy)
            ? BackendReply.Ok(copy.Body?.DeepClone())
            : null;

    public void Keep(HttpResponseMessage response, Uri server, long fileId, BackendReply reply)
    {
        if (reply.IsSuccess && response.Headers.ETag is { } etag) _copies[(server.Authority, fileId)] = (etag, reply.Body?.DeepClone());
    }
}
