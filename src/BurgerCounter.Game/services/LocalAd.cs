/*
 * Holds one ad from load to display. Show spends the ad, adds it to the network's counters and
 * passes it to AdOverlay with the network's running time, and the overlay's closing callback
 * raises the closed event.
 */
namespace BurgerCounter.Game.Services;

/// <summary>One loaded ad; it can be shown once.</summary>
public sealed class LocalAd
{
    private readonly LocalAdNetwork network;
    private bool used;
    private bool destroyed;

    internal LocalAd(LocalAdNetwork network, string unitId, bool rewarded)
    {
        this.network = network;
        UnitId = unitId;
        Rewarded = rewarded;
    }

    public string UnitId { get; }
    public bool Rewarded { get; }
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;

    public bool CanShowAd() => !used && !destroyed;

    public void Destroy() => destroyed = true;

    public void Show(Action? onReward)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke("The ad was already shown");
            return;
        }
        // Set before the opened event, so a handler that calls Show again gets the failed event,
        // not a second overlay.
        used = true;
        network.Count(Rewarded);
        OnAdFullScreenContentOpened?.Invoke();
        AdOverlay.Open(this, network.Seconds, onReward, () => OnAdFullScreenContentClosed?.Invoke());
    }
}
