using System.Globalization;
using Duskward.Platform;
using Duskward.Platform.AdMob;

namespace Duskward.Game.Ads;

/// <summary>
/// Drives AdMob on its own, apart from the ads service: sets AdMob up on its first frame, offers an app-open ad
/// whenever the application comes back to the front, and gives the scene's controls every AdMob format.
/// It grants nothing to the player.
/// </summary>
public class GoogleAdMobController : Component
{
    public string AdmobInstID = "";
    public string AdmobRewID = "";
    public string AdmobBannerID = "";
    public string AdmobMediumBannerID = "";

    // Settings of the scene.
    internal string testDeviceId = "";
    internal string rewardedInterstitialAdUnitId = "";
    internal string appOpenAdUnitId = "";
    internal string requestKeyword = "horror";

    public AppOpenAd? appOpenAd;
    public BannerView? bannerView;
    public BannerView? bannerMediumView;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    /// <summary>From the moment an app-open ad reports it is presented until it is dismissed or fails.</summary>
    public volatile bool isShowingAppOpenAd;

    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    public UiEvent OnAdOpeningEvent = new();
    public UiEvent OnAdFailedToShowEvent = new();
    public UiEvent OnAdClosedEvent = new();

    /// <summary>The app-open ad this component has asked to show; an app-open ad shows once.</summary>
    private AppOpenAd? _appOpenAdShown;

    protected override void Start() => SetUpAdMob();

    /// <summary>The first-frame step: the request configuration, then AdMob's initialization.</summary>
    public void SetUpAdMob()
    {
        MobileAds.SetiOSAppPauseOnBackground(true);
        var devices = new List<string> { "SIMULATOR" };
        if (!string.IsNullOrEmpty(testDeviceId)) devices.Add(testDeviceId);
        var configuration = new RequestConfiguration.Builder()
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .SetTestDeviceIds(devices)
            .build();
        MobileAds.SetRequestConfiguration(configuration);
        MobileAds.Initialize(HandleInitCompleteAction);
    }

    private void HandleInitCompleteAction(InitializationStatus initstatus) => MobileAdsEventExecutor.ExecuteInUpdate(Nothing);

    /// <summary>The engine calls this as the application goes to the background (true) and comes back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) ShowAppOpenAd();
    }

    private AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(requestKeyword).Build();

    // ---------------------------------------------------------------- banners

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        bannerView = NewBanner(AdmobBannerID, AdSize.SmartBanner, AdPosition.TopRight);
    }

    public void RequestMediumBannerAd()
    {
        bannerMediumView?.Destroy();
        bannerMediumView = NewBanner(AdmobMediumBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);
    }

    private BannerView NewBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(adUnitId, size, position);
        view.OnAdLoaded += (_, _) => OnMainThread(OnAdLoadedEvent.Invoke);
        view.OnAdFailedToLoad += (_, _) => OnMainThread(OnAdFailedToLoadEvent.Invoke);
        view.OnAdOpening += (_, _) => OnMainThread(OnAdOpeningEvent.Invoke);
        view.OnAdClosed += (_, _) => OnMainThread(OnAdClosedEvent.Invoke);
        view.LoadAd(CreateAdRequest());
        return view;
    }

    public void DestroyBannerAd()
    {
        if (bannerView is not null) bannerView.Destroy();
    }

    public void DestroyMediumBannerAd()
    {
        if (bannerMediumView is not null) bannerMediumView.Destroy();
    }

    // ---------------------------------------------------------------- interstitial

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(AdmobInstID);
        interstitialAd.OnAdLoaded += (_, _) => OnMainThread(OnAdLoadedEvent.Invoke);
        interstitialAd.OnAdFailedToLoad += (_, _) => OnMainThread(OnAdFailedToLoadEvent.Invoke);
        interstitialAd.OnAdOpening += (_, _) => OnMainThread(OnAdOpeningEvent.Invoke);
        interstitialAd.OnAdClosed += (_, _) => OnMainThread(OnAdClosedEvent.Invoke);
        interstitialAd.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows a loaded interstitial; without one, requests one and shows nothing.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
        else RequestAndLoadInterstitialAd();
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is not null) interstitialAd.Destroy();
    }

    // ---------------------------------------------------------------- rewarded

    public void RequestAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(AdmobRewID);
        rewardedAd.OnAdLoaded += (_, _) => OnMainThread(OnAdLoadedEvent.Invoke);
        rewardedAd.OnAdFailedToLoad += (_, _) => OnMainThread(OnAdFailedToLoadEvent.Invoke);
        rewardedAd.OnAdOpening += (_, _) => OnMainThread(OnAdOpeningEvent.Invoke);
        rewardedAd.OnAdFailedToShow += (_, _) => OnMainThread(OnAdFailedToShowEvent.Invoke);
        rewardedAd.OnAdClosed += (_, _) => OnMainThread(OnAdClosedEvent.Invoke);
        rewardedAd.OnUserEarnedReward += RewardPlayer;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    /// <summary>Asks the rewarded ad to show without asking whether it has loaded; without one, requests one.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null) rewardedAd.Show();
        else RequestAndLoadRewardedAd();
    }

    /// <summary>This controller's rewards change nothing in the game.</summary>
    public void RewardPlayer() { }

    public void RewardPlayer(object? sender, Reward? args) { }

    // ---------------------------------------------------------------- rewarded interstitial

    public void RequestAndLoadRewardedInterstitialAd()
    {
        RewardedInterstitialAd.LoadAd(rewardedInterstitialAdUnitId, CreateAdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                MobileAdsEventExecutor.ExecuteInUpdate(Nothing);
                return;
            }
            rewardedInterstitialAd = ad;
            MobileAdsEventExecutor.ExecuteInUpdate(Nothing);
            ad.OnAdDidPresentFullScreenContent += (_, _) => MobileAdsEventExecutor.ExecuteInUpdate(Nothing);
            ad.OnAdDidDismissFullScreenContent += (_, _) =>
            {
                MobileAdsEventExecutor.ExecuteInUpdate(Nothing);
                ForgetRewardedInterstitial(ad);
            };
            ad.OnAdFailedToPresentFullScreenContent += (_, _) =>
            {
                MobileAdsEventExecutor.ExecuteInUpdate(Nothing);
                ForgetRewardedInterstitial(ad);
            };
        });
    }

    // A newer rewarded interstitial may have loaded while this one showed: only this one is forgotten.
    private void ForgetRewardedInterstitial(RewardedInterstitialAd ad)
    {
        if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is not null) rewardedInterstitialAd.Show(_ => MobileAdsEventExecutor.ExecuteInUpdate(Nothing));
    }

    // ---------------------------------------------------------------- app-open

    public void RequestAndLoadAppOpenAd()
    {
        AppOpenAd.LoadAd(appOpenAdUnitId, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) =>
        {
            MobileAdsEventExecutor.ExecuteInUpdate(Nothing);
            if (error is not null || ad is null) return;
            appOpenAd = ad;
        });
    }

    /// <summary>
    /// Shows the loaded app-open ad, unless one is showing. Each loaded ad shows once: the resume that follows its own
    /// dismissal (the app comes back from the ad) finds it already shown.
    /// </summary>
    public void ShowAppOpenAd()
    {
        if (isShowingAppOpenAd) return;
        var ad = appOpenAd;
        if (ad is null || ad == _appOpenAdShown) return;
        _appOpenAdShown = ad;
        ad.OnAdDidDismissFullScreenContent += (_, _) =>
        {
            isShowingAppOpenAd = false;
            MobileAdsEventExecutor.ExecuteInUpdate(() =>
            {
                Log.Info("AppOpenAd dismissed.");
                DiscardAppOpenAd(ad);
            });
        };
        ad.OnAdFailedToPresentFullScreenContent += (_, _) =>
        {
            isShowingAppOpenAd = false;
            MobileAdsEventExecutor.ExecuteInUpdate(() => DiscardAppOpenAd(ad));
        };
        ad.OnAdDidPresentFullScreenContent += (_, _) =>
        {
            isShowingAppOpenAd = true;
            MobileAdsEventExecutor.ExecuteInUpdate(() => Log.Info("AppOpenAd presented."));
        };
        ad.OnAdDidRecordImpression += (_, _) =>
            MobileAdsEventExecutor.ExecuteInUpdate(() => Log.Info("AppOpenAd recorded an impression."));
        ad.OnPaidEvent += (_, args) =>
        {
            string currency = args.AdValue.CurrencyCode;
            long value = args.AdValue.Value;
            MobileAdsEventExecutor.ExecuteInUpdate(() => Log.Info(string.Format(CultureInfo.InvariantCulture,
                "{0} (currency: {1}, value: {2}", "AppOpenAd received a paid event.", currency, value)));
        };
        ad.Show();
    }

    // Destroys the ad that ended; a newer one loaded meanwhile stays.
    private void DiscardAppOpenAd(AppOpenAd ad)
    {
        ad.Destroy();
        if (appOpenAd == ad) appOpenAd = null;
    }

    // ---------------------------------------------------------------- ad inspector

    public void OpenAdInspector() => MobileAds.OpenAdInspector(_ => MobileAdsEventExecutor.ExecuteInUpdate(Nothing));

    private static void Nothing() { }

    private static void OnMainThread(Action work)
    {
        if (MobileAdsEventExecutor.IsMainThread) work();
        else MobileAdsEventExecutor.ExecuteInUpdate(work);
    }
}
