/*
 * Follows one server table from the service to the game client over HTTP, then again when the
 * client already holds a copy. A Recorder sits between the client's transport and the network and
 * keeps the headers of the latest exchange, which the client's own replies do not show. The test
 * therefore compares two views after a call: the body the client returns and what passed over the
 * wire.
 */
using System.Net;
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>Server table downloads over HTTP: compressed, with an ETag, and 304 for the copy a game kept.</summary>
public sealed class TableDownloadTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_download_comes_compressed_with_its_ETag_and_again_as_304_for_the_kept_copy()
    {
        using var server = RunningServer.Start(_f);
        var seen = new Recorder(new SocketsHttpHandler());
        using var client = new BackendClient(new HttpTransport(server.Url, seen), new MemoryGuestIdStore());
        Ok(client.GuestSignIn());
        var list = Ok(client.GetServerTableList()).Body!["rows"]!.AsArray();
        var stage = list.Single(r => r!["chartName"]!["S"]!.GetValue<string>() == "StageData")!;
        // Cells arrive typed, with numbers written as strings under "N", so the id has to be
        // parsed.
        var fileId = long.Parse(stage["selectedChartFileId"]!["N"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);

        var first = Ok(client.GetServerTableContents(fileId));
        // The same file taken without HTTP, on another guest's session, is the yardstick:
        // compression and transport must not alter the body.
        var direct = Ok(_f.Service.GetServerTableContents(_f.NewGuest().Session, fileId));
        Assert.True(JsonNode.DeepEquals(direct.Body, first.Body), first.Body!.ToJsonString());
        var (status, encoding, etag, _) = seen.Last;
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("br", encoding);
        Assert.NotNull(etag);

        var again = Ok(client.GetServerTableContents(fileId));
        // A 304 carries no body, so the rows in this reply come from the copy the client kept, and
        // the tag it asked with is the one from the first download.
        Assert.Equal(HttpStatusCode.NotModified, seen.Last.Status);
        Assert.Equal(etag, seen.Last.AskedWith);
        Assert.True(JsonNode.DeepEquals(first.Body, again.Body));
        again.Body!["rows"]!.AsArray().Clear(); // the caller's copy is its own
        // Had the client handed out its kept object, the Clear above would have emptied this reply
        // too.
        Assert.True(JsonNode.DeepEquals(first.Body, Ok(client.GetServerTableContents(fileId)).Body));

        // The download is a game call like any other: no session, no file.
        using var stranger = new BackendClient(new HttpTransport(server.Url), new MemoryGuestIdStore());
        Refused(stranger.GetServerTableContents(fileId), "401");
        Refused(client.GetServerTableContents(fileId + 1000), "404", "FileNotFound");
    }

    /// <summary>Records each exchange's status, content encoding, ETag and the If-None-Match it was sent with; it
    /// asks for Brotli and unpacks it, as the transport's own handler does.</summary>
    private sealed class Recorder(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// Holds just the latest exchange, so a test must read it before making its next call.
        /// </summary>
        public (HttpStatusCode Status, string? Encoding, string? ETag, string? AskedWith) Last { get; private set; }

        /// <summary>
        /// Only the synchronous Send is overridden, so exchanges sent with SendAsync would not be
        /// recorded.
        /// </summary>
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            request.Headers.AcceptEncoding.ParseAdd("br");
            var response = base.Send(request, cancellationToken);
            var encoding = response.Content.Headers.ContentEncoding.FirstOrDefault();
            // Recorded before unpacking, because the new content set below no longer has the
            // Content-Encoding header.
            Last = (response.StatusCode, encoding, response.Headers.ETag?.Tag, request.Headers.IfNoneMatch.FirstOrDefault()?.Tag);
            if (encoding == "br")
            {
                using var unpacked = new MemoryStream();
                using (var brotli = new System.IO.Compression.BrotliStream(response.Content.ReadAsStream(cancellationToken), System.IO.Compression.CompressionMode.Decompress))
                    brotli.CopyTo(unpacked);
                // The reader above gets plain bytes, as if the handler had unpacked them. The ETag
                // survives because it belongs to the response, not to its content.
                response.Content = new ByteArrayContent(unpacked.ToArray());
            }
            return response;
        }
    }
}
