using BurgerCounter.Engine;

namespace BurgerCounter.Game;

/// <summary>Advertisements over the local advertisement network.</summary>
public sealed partial class GoogleAdsManager : Singleton<GoogleAdsManager>
{
    public bool bannerShown;

    public void ShowBanner() => bannerShown = true;

    public void HideBanner() => bannerShown = false;
}
