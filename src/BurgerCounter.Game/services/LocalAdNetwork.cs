namespace BurgerCounter.Game.Services;

/// <summary>
/// The desktop's advertisement network: ads are full-screen cards drawn by the game with a countdown. A
/// rewarded ad pays when the countdown ends; closing earlier pays nothing. Loads answer on the next frame.
/// </summary>
public sealed class LocalAdNetwork
{
    public LocalAdNetwork(float seconds) => Seconds = Math.Max(0, seconds);

    /// <summary>How long an ad runs; 0 shows and ends it at once (tests).</summary>
    public float Seconds { get; }
    public int ShownRewarded { get; private set; }
    public int ShownInterstitial { get; private set; }
    public readonly List<string> RequestedUnits = new();

    public void Initialize(Action<string> done) => Observable.NextFrame().Subscribe(_ => done("Ready"));

    public void LoadRewarded(string unitId, Action<LocalAd?, string?> done)
    {
        RequestedUnits.Add(unitId);
        Observable.NextFrame().Subscribe(_ => done(new LocalAd(this, unitId, rewarded: true), null));
    }

    public void LoadInterstitial(string unitId, Action<LocalAd?, string?> done)
    {
        RequestedUnits.Add(unitId);
        Observable.NextFrame().Subscribe(_ => done(new LocalAd(this, unitId, rewarded: false), null));
    }

    internal void Count(bool rewarded)
    {
        if (rewarded) ShownRewarded++;
        else ShownInterstitial++;
    }
}
