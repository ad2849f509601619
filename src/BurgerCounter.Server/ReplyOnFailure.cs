using BurgerCounter.Client;

namespace BurgerCounter.Server;

/// <summary>The last guard of every call: a request the server cannot read (a broken body or framing) gets the
/// protocol's 400 reply and a fault of the server its 500 reply, each logged as one line, never as an
/// unhandled exception with an empty body.</summary>
internal sealed class ReplyOnFailure(RequestDelegate next, ILoggerFactory logs)
{
    private readonly ILogger _log = logs.CreateLogger("BurgerCounter.Server.Requests");

    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (BadHttpRequestException e)
        {
            _log.LogInformation("{Path} 400 unreadable request from {Address}: {Reason}", http.Request.Path.Value, http.Connection.RemoteIpAddress, e.Message);
            await Reply(http, BackendReply.Fail("400", "BadRequest", "The request could not be read."));
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The caller went away: nobody is left to answer.
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogError("{Path} 500 server fault {Kind}: {Reason}", http.Request.Path.Value, e.GetType().Name, e.Message);
            await Reply(http, BackendReply.Fail("500", "ServerError", "The server could not complete the request."));
        }
    }

    private static async Task Reply(HttpContext http, BackendReply reply)
    {
        if (http.Response.HasStarted) return;
        http.Response.Clear();
        await ServerApp.WriteReply(http, reply, CancellationToken.None);
    }
}
