using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>Delivers the replies of queued backend calls on the main thread, once a frame.</summary>
public sealed class BackendPump : Component
{
    [NonSerialized] public BackendClient? client;

    protected override void Update() => client?.Pump();
}
