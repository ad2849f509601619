namespace BurgerCounter.Service.Client;

/// <summary>The embedded transport: the service runs in the game's process.</summary>
public sealed class InProcessTransport(BackendService service) : IBackendTransport
{
    public BackendReply Send(BackendRequest request) => service.Handle(request);
}
