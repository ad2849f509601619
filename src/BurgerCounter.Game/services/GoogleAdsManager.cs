/*
 * Runs the rewarded, interstitial and banner ads, each by its own path. OnAwake reads the unit
 * ids, which Start needs to choose the units and load the first two ads; each loaded ad then asks
 * for its successor when it closes or fails. A reward request goes from ShowRewardAds through
 * ShowRoutine to OnReward, with bAdsWatchCheck marking it as in service and aDoneWatch holding its
 * callback. Interstitials share no state with that path and are paced by lastInterstitialTime. The
 * banner is built on demand, so LoadBannerAds or CreateBannerView has to come before
 * ShowBannerAds.
 */
using System.Collections;

namespace BurgerCounter.Game.Services;

/// <summary>
/// Rewarded, interstitial and banner advertisements over the local advertisement network. One rewarded and one
/// interstitial ad are kept loaded; the ad-removal item pays rewards without an ad and hides the others.
/// </summary>
public sealed class GoogleAdsManager : Singleton<GoogleAdsManager>
{
    public string adUnitId_Test_interstitial = "", adUnitId_Test_Reward = "", adUnitId_Test_Banner = "";
    public string adUnitId_Real_interstitial_1 = "", adUnitId_Real_interstitial_2 = "";
    public string adUnitId_Real_Reward_1 = "", adUnitId_Real_Reward_2 = "", adUnitId_Real_Banner = "";
    public string adUnitRewardId = "", adUnitInterstitialId = "", adUnitBannerId = "";
    [NonSerialized] public LocalAd? rewardedAd, interstitialAd;
    [NonSerialized] public AdBanner? bannerView;
    [NonSerialized] public Action? aDoneWatch;
    [NonSerialized] public GameObject? popupBoxLoading;
    public DateTime lastInterstitialTime;
    public bool bAdsWatchCheck;
    [NonSerialized] private LocalAdNetwork? network;

    /// <summary>
    /// Created at first use, so AdSeconds is read once and a later change to the setting has no
    /// effect on this instance.
    /// </summary>
    public LocalAdNetwork Network => network ??= new LocalAdNetwork(RunState.Current.Settings.GetFloat("AdSeconds", 5));

    private static bool HasAdRemoval => UserManager.Ins.itemInfo.adItem > 0;

    protected override void OnAwake()
    {
        // Starting a minute back puts the clock past the 30-second gap, so the first interstitial
        // need not wait.
        lastInterstitialTime = DeviceClock.UtcNow.AddMinutes(-1);
        var s = RunState.Current.Settings;
        adUnitId_Test_interstitial = s.Get("AdUnitTestInterstitial", "test-interstitial");
        adUnitId_Test_Reward = s.Get("AdUnitTestReward", "test-rewarded");
        adUnitId_Test_Banner = s.Get("AdUnitTestBanner", "test-banner");
        adUnitId_Real_interstitial_1 = s.Get("AdUnitInterstitial1", "");
        adUnitId_Real_interstitial_2 = s.Get("AdUnitInterstitial2", "");
        adUnitId_Real_Reward_1 = s.Get("AdUnitReward1", "");
        adUnitId_Real_Reward_2 = s.Get("AdUnitReward2", "");
        adUnitId_Real_Banner = s.Get("AdUnitBanner", "");
    }

    public void Init() { }

    protected override void Start()
    {
        Network.Initialize(status => Log.Info("GoogldAdsManager Initialize: " + status));
        bool real = UserManager.Ins.patchType == EPatchType.Real;
        var rng = SeededGameRandom.ForNextPlay();
        // The unit is drawn once here and kept in the field, so later reloads ask for the same
        // one.
        adUnitRewardId = real ? (rng.Range(1, 3) == 1 ? adUnitId_Real_Reward_1 : adUnitId_Real_Reward_2) : adUnitId_Test_Reward;
        LoadRewardedAd();
        adUnitInterstitialId = real ? (rng.Range(1, 3) == 1 ? adUnitId_Real_interstitial_1 : adUnitId_Real_interstitial_2) : adUnitId_Test_interstitial;
        LoadInterstitialAd();
    }

    public void LoadRewardedAd()
    {
        // The slot is emptied before the request and the local network answers on the next frame,
        // so rewardedAd is null in between and callers must check it.
        rewardedAd?.Destroy();
        rewardedAd = null;
        Log.Info("Loading the rewarded ad.");
        Network.LoadRewarded(adUnitRewardId, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Info("Rewarded ad failed to load an ad with error : " + error);
                // The slot stays null after a failed load; ShowRoutine asks again when a reward is
                // next requested.
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.UnitId);
            rewardedAd = ad;
            // Closing ends the request whether or not the reward was earned, so a player who
            // leaves early can ask again. The used ad is replaced at once.
            ad.OnAdFullScreenContentClosed += () =>
            {
                LoadRewardedAd();
                bAdsWatchCheck = false;
                CloseLoading();
                Log.Info("ad.OnAdFullScreenContentClosed");
            };
            ad.OnAdFullScreenContentFailed += message =>
            {
                bAdsWatchCheck = false;
                Log.Info("HandleRewardedAdFailedToLoad Fail : " + message);
                LoadRewardedAd();
            };
            ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        });
    }

    public void LoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
        Log.Info("Loading the interstitial ad.");
        Network.LoadInterstitial(adUnitInterstitialId, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Info("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.UnitId);
            interstitialAd = ad;
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("Interstitial ad full screen content closed.");
                LoadInterstitialAd();
            };
            ad.OnAdFullScreenContentFailed += message =>
            {
                Log.Info("Interstitial ad failed to open full screen content with error : " + message);
                LoadInterstitialAd();
            };
            ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        });
    }

    /// <summary>Serves a rewarded ad; the callback runs when the reward is earned.</summary>
    public void ShowRewardAds(Action _aDoneWatch)
    {
        // A request made while another is in service is dropped without calling its callback,
        // which keeps the first caller's aDoneWatch from being overwritten.
        if (bAdsWatchCheck) return;
        aDoneWatch = _aDoneWatch;
        UserManager.Ins.SetCollectionValue(ECollectionType.AdsCount, 1);
        if (HasAdRemoval)
        {
            // The reward is paid inside this call, and bAdsWatchCheck stays false because no ad
            // will close to clear it.
            _aDoneWatch();
            Log.Info("Have Ad Remove Item");
            return;
        }
        bAdsWatchCheck = true;
        StartCoroutine(ShowRoutine());
    }

    /// <summary>
    /// Tries up to six times, a second apart. With an empty slot, attempt 0 starts a load and
    /// waits; the ad arrives on the next frame, so attempt 1 normally shows it. If all six find
    /// nothing, about six seconds pass before the error.
    /// </summary>
    private IEnumerator ShowRoutine()
    {
        if (!popupBoxLoading.IsAlive())
            popupBoxLoading = PopupBox.Ins.Show(PopupBoxType.PopupBoxLoading, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Top, isNoTouch = false });
        var second = new WaitForSecondsRealtime(1);
        for (int attempt = 0; attempt < 6; attempt++)
        {
            if (rewardedAd != null && rewardedAd.CanShowAd())
            {
                // The request stays in service while its ad is on screen, so a second request cannot take
                // over the reward; the reward or the ad's close ends it.
                CloseLoading();
                rewardedAd.Show(OnReward);
                yield break;
            }
            LoadRewardedAd();
            Log.Info("Ads ReLoad");
            yield return second;
        }
        Log.Info("광고 실패! 광고가 로드되지 않음");
        // Giving up shows the error and frees the service for a new request; the callback is not
        // run, so nothing is paid.
        OnErrorShow(JsonManager.Ins.GetString(GameStrings.SomethingWentWrong));
        bAdsWatchCheck = false;
        CloseLoading();
    }

    private void OnReward()
    {
        // The callback is taken out and the state cleared before it runs, so it may itself call
        // ShowRewardAds without being turned away or having its new callback wiped. A repeated
        // reward finds null and pays nothing.
        var done = aDoneWatch;
        aDoneWatch = null;
        bAdsWatchCheck = false;
        done?.Invoke();
    }

    /// <summary>
    /// Can be called with no popup open, and more than once: ShowRoutine closes it before the ad
    /// and the ad's close handler calls this again.
    /// </summary>
    private void CloseLoading()
    {
        if (popupBoxLoading.IsAlive()) PopupBox.Ins.Close(popupBoxLoading);
        popupBoxLoading = null;
    }

    public void OnErrorShow(string message)
    {
        Dialogs.Message(string.Format("Ads Error.!\n({0})", message)).Show();
    }

    /// <summary>An interstitial, at most one every 30 seconds and never with the ad-removal item.</summary>
    public void ShowInterstitialAds()
    {
        var now = DeviceClock.UtcNow;
        // The comparison is strict: after a stamp at 12:00:00, a call at 12:00:29 returns and one
        // at 12:00:30 goes on.
        if (lastInterstitialTime.AddSeconds(30) > now)
        {
            Log.Info($"광고 본지 아직 30초가 되지 않아서 리턴 {PlayerDates.Write(lastInterstitialTime)} {PlayerDates.Write(now)}");
            return;
        }
        if (HasAdRemoval)
        {
            Log.Info("팝업 광고 제거 사용.");
            return;
        }
        if (interstitialAd != null && interstitialAd.CanShowAd()) interstitialAd.Show(null);
        // Calls stopped by the gap or by ad removal return earlier and leave the stamp alone, so
        // they do not lengthen the wait.
        lastInterstitialTime = now;
    }

    public void CreateBannerView()
    {
        adUnitBannerId = UserManager.Ins.patchType == EPatchType.Real ? adUnitId_Real_Banner : adUnitId_Test_Banner;
        // The old banner goes first, so this manager holds at most one.
        DestroyBannerAd();
        bannerView = AdBanner.Create(adUnitBannerId);
    }

    public void LoadBannerAds()
    {
        if (!bannerView.IsAlive()) CreateBannerView();
        Log.Info("Loading banner ad.");
        // Banners load themselves rather than through the network's load methods, so the unit is
        // recorded here by hand. It must follow CreateBannerView, which sets adUnitBannerId.
        Network.RequestedUnits.Add(adUnitBannerId);
        bannerView!.Load();
    }

    public void ShowBannerAds()
    {
        if (HasAdRemoval) return;
        if (bannerView.IsAlive()) bannerView!.Show();
    }

    public void HideBannerAds()
    {
        // Ad removal is not checked here, so a banner that was showing when the item was gained
        // can still be hidden.
        if (bannerView.IsAlive()) bannerView!.Hide();
    }

    public void DestroyBannerAd()
    {
        if (!bannerView.IsAlive()) return;
        Log.Info("Destroying banner ad.");
        Destroy(bannerView!.gameObject);
        // Clearing the field makes the next LoadBannerAds build a new banner.
        bannerView = null;
    }

    protected override void OnDestroy()
    {
        rewardedAd?.Destroy();
        interstitialAd?.Destroy();
    }
}
