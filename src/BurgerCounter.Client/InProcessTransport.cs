namespace BurgerCounter.Client;

/// <summary>The embedded transport: the service runs in the game's process and handles each request directly.</summary>
public sealed class InProcessTransport(Func<BackendRequest, BackendReply> handle) : IBackendTransport
{
    public BackendReply Send(BackendRequest request) => handle(request);
}
