namespace BurgerCounter.Client;

/// <summary>Carries one request to the service and brings back its reply. Blocking; called from the
/// call queue's worker thread and, for synchronous calls, from the main thread.</summary>
public interface IBackendTransport
{
    BackendReply Send(BackendRequest request);
}
