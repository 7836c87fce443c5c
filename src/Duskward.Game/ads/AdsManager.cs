using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Platform;
using Duskward.Platform.AdMob;
using Duskward.Platform.Vireo;

namespace Duskward.Game.Ads;

/// <summary>
/// The advertising service, on AdMob and the placement network. It holds the AdMob banner views and interstitial
/// the scenes' controls request, shows rewarded ads for the supply buttons (each with the other network as fallback,
/// reloading both after every attempt) and grants the reward: one meat and one clock.
/// The service itself is the placement network's initialization, load and show listener.
/// It does nothing on its own at creation or on its first frame; everything runs when an operation is called.
/// </summary>
public class AdsManager : Singleton<AdsManager>, IVireoAdsInitializationListener, IVireoAdsLoadListener, IVireoAdsShowListener
{
    // Settings of the scene: the networks' ids for this build.
    internal string _androidGameId = "";
    internal bool _testMode;
    internal bool _enablePerPlacementMode = true;
    internal string _VireoRewardedId = "";
    internal string _VireoInstId = "";
    internal string _VireoBannerID = "";
    public string AdmobRewID = "";
    public string AdmobInstID = "";
    public string AdmobBannerID = "";
    public string AdmobMediumBannerID = "";
    /// <summary>The one keyword every AdMob request carries.</summary>
    internal string requestKeyword = "horror";

    // AdMob objects. A request replaces what a field holds; a destroy leaves the destroyed object in it.
    public BannerView? bannerView;
    public BannerView? bannerMediumView;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;

    // The thrower controls found by the last grant.
    public ThrowMeat? meat;
    public ThrowClock? clock;

    // Fired on AdMob notifications of every format; listeners are wired in the scene.
    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    public UiEvent OnAdOpeningEvent = new();
    public UiEvent OnAdFailedToShowEvent = new();
    public UiEvent OnAdClosedEvent = new();

    /// <summary>Raised on the main thread after each grant (the ads test panel shows it).</summary>
    public event Action? Rewarded;

    private bool _vireoInitializeAsked;
    private readonly Action _fireLoaded, _fireFailedToLoad, _fireOpening, _fireFailedToShow, _fireClosed, _grant;

    public AdsManager()
    {
        _fireLoaded = () => OnAdLoadedEvent.Invoke();
        _fireFailedToLoad = () => OnAdFailedToLoadEvent.Invoke();
        _fireOpening = () => OnAdOpeningEvent.Invoke();
        _fireFailedToShow = () => OnAdFailedToShowEvent.Invoke();
        _fireClosed = () => OnAdClosedEvent.Invoke();
        _grant = RewardPlayer;
    }

    // ---------------------------------------------------------------- rewarded ads

    /// <summary>The meat button's advert: the placement network first, AdMob if it has nothing; then both reload.</summary>
    public void ShowRewardedVireoAd()
    {
        if (VireoAds.IsReady(_VireoRewardedId)) VireoAds.Show(_VireoRewardedId, this);
        else if (rewardedAd is not null) rewardedAd.Show();
        LoadAdVireoRewarded();
        RequestAndLoadRewardedAd();
    }

    /// <summary>The clock button's advert: AdMob first, the placement network if there is no AdMob ad; then both reload.</summary>
    public void ShowRewardedAdAdmob()
    {
        if (rewardedAd is not null) rewardedAd.Show();
        else if (VireoAds.IsReady(_VireoRewardedId)) VireoAds.Show(_VireoRewardedId, this);
        LoadAdVireoRewarded();
        RequestAndLoadRewardedAd();
    }

    /// <summary>Whether a rewarded advert is loaded on either network, so that asking for one shows it now.</summary>
    public bool RewardedAdReady => VireoAds.IsReady(_VireoRewardedId) || (rewardedAd?.IsLoaded() ?? false);

    public void LoadAdVireoRewarded()
    {
        InitializeVireoOnce();
        Log.Info("Loading Ad: " + _VireoRewardedId);
        VireoAds.Load(_VireoRewardedId, this);
    }

    /// <summary>
    /// A new AdMob rewarded ad in place of the last one, which is left alone: if it is showing, its closing and its
    /// reward still come here.
    /// </summary>
    public void RequestAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(AdmobRewID);
        rewardedAd.OnAdLoaded += HandleAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleAdOpening;
        rewardedAd.OnAdFailedToShow += HandleAdFailedToShow;
        rewardedAd.OnAdClosed += HandleAdClosed;
        rewardedAd.OnUserEarnedReward += RewardPlayer;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// The reward: one more meat and one more clock, whichever button asked. A thrower missing from the loaded scene
    /// (a reward that arrives on the main menu) is skipped with a warning; the other still gets its share.
    /// </summary>
    public void RewardPlayer()
    {
        meat = EngineObject.FindObjectOfType<ThrowMeat>(includeInactive: true);
        clock = EngineObject.FindObjectOfType<ThrowClock>(includeInactive: true);
        bool hasMeat = meat.IsAlive(), hasClock = clock.IsAlive();
        if (!hasMeat || !hasClock)
        {
            string missing = !hasMeat && !hasClock ? "ThrowMeat and ThrowClock" : !hasMeat ? "ThrowMeat" : "ThrowClock";
            string granted = hasMeat ? "meat only" : hasClock ? "clock only" : "nothing";
            Log.Warning($"Reward: no {missing} in the loaded scene; granting {granted}.");
        }
        if (hasMeat) meat!.OnRewardMeat();
        if (hasClock) clock!.OnRewardClock();
        Rewarded?.Invoke();
    }

    /// <summary>AdMob's earned-reward notification. The grant always runs on the main thread.</summary>
    public void RewardPlayer(object? sender, Reward? args) => OnMainThread(_grant);

    // ---------------------------------------------------------------- network set-up

    public void InitializeAds()
    {
        _vireoInitializeAsked = true;
        VireoAds.Initialize(_androidGameId, _testMode, _enablePerPlacementMode, this);
    }

    // The placement network answers no load before it has been initialized, and nothing on the game's own paths
    // initializes it: its first load does, so the meat button's network can serve at all.
    private void InitializeVireoOnce()
    {
        if (!_vireoInitializeAsked && !VireoAds.isInitialized) InitializeAds();
    }

    public void OnInitializationComplete() => Log.Info("Vireo Ads initialization complete.");

    public void OnInitializationFailed(VireoAdsInitializationError error, string message) =>
        Log.Warning($"Vireo Ads Initialization Failed: {error} - {message}");

    // ---------------------------------------------------------------- interstitials

    public void LoadAdVireoInst()
    {
        InitializeVireoOnce();
        VireoAds.Load(_VireoInstId, this);
    }

    /// <summary>The placement network's interstitial if it is ready, else a loaded AdMob one, else nothing. No reload.</summary>
    public void ShowAdVireoInst()
    {
        if (VireoAds.IsReady(_VireoInstId)) VireoAds.Show(_VireoInstId, this);
        else if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(AdmobInstID);
        interstitialAd.OnAdLoaded += HandleAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleAdOpening;
        interstitialAd.OnAdClosed += HandleAdClosed;
        interstitialAd.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// A loaded AdMob interstitial, else the placement network's, shown without asking whether it is ready (a failure
    /// comes back through <see cref="OnVireoAdsShowFailure"/>). No reload.
    /// </summary>
    public void ShowInterstitialAdAdmob()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
        else VireoAds.Show(_VireoInstId, this);
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is not null) interstitialAd.Destroy();
    }

    // ---------------------------------------------------------------- banners

    /// <summary>The standard banner at the top right, replacing (and destroying) the previous one.</summary>
    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        bannerView = NewBanner(AdmobBannerID, AdSize.Banner, AdPosition.TopRight);
    }

    /// <summary>The medium rectangle at the bottom left, replacing (and destroying) the previous one.</summary>
    public void RequestMediumBannerAd()
    {
        bannerMediumView?.Destroy();
        bannerMediumView = NewBanner(AdmobMediumBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);
    }

    private BannerView NewBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(adUnitId, size, position);
        view.OnAdLoaded += HandleAdLoaded;
        view.OnAdFailedToLoad += HandleAdFailedToLoad;
        view.OnAdOpening += HandleAdOpening;
        view.OnAdClosed += HandleAdClosed;
        view.LoadAd(CreateAdRequest());
        return view;
    }

    public void DestroyBannerAd()
    {
        if (bannerView is not null) bannerView.Destroy();
    }

    /// <summary>Removes the medium rectangle, if one was requested. The level, the pause menu and the menus call this.</summary>
    public void DestroyMediumBannerAd()
    {
        if (bannerMediumView is not null) bannerMediumView.Destroy();
    }

    public void LoadBannerVireo()
    {
        InitializeVireoOnce();
        VireoAds.Banner.Load(_VireoBannerID, new BannerLoadOptions { loadCallback = OnBannerLoaded, errorCallback = OnBannerError });
    }

    /// <summary>Loads the placement network's banner again and shows it (at the network's own position).</summary>
    public void ShowBannerVireoAd()
    {
        LoadBannerVireo();
        VireoAds.Banner.Show(_VireoBannerID, new BannerOptions
        {
            clickCallback = OnBannerClicked,
            hideCallback = OnBannerHidden,
            showCallback = OnBannerShown,
        });
    }

    public void HideBannerVireoAd() => VireoAds.Banner.Hide();

    private void OnBannerLoaded() => Log.Info("Banner loaded");
    private void OnBannerError(string message) => Log.Warning("Banner Error: " + message);
    private void OnBannerClicked() { }
    private void OnBannerShown() { }
    private void OnBannerHidden() { }

    // ---------------------------------------------------------------- ad inspector

    public void OpenAdInspector() => MobileAds.OpenAdInspector(_ => MobileAdsEventExecutor.ExecuteInUpdate(Nothing));

    private static void Nothing() { }

    // ---------------------------------------------------------------- placement network callbacks

    public void OnVireoAdsAdLoaded(string placementId) => Log.Info("Ad Loaded: " + placementId);

    public void OnVireoAdsFailedToLoad(string placementId, VireoAdsLoadError error, string message) =>
        Log.Warning("Error loading Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnVireoAdsShowFailure(string placementId, VireoAdsShowError error, string message) =>
        Log.Warning("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    /// <summary>The placement network's reward comes as its rewarded ad starts: a skipped ad has earned it too.</summary>
    public void OnVireoAdsShowStart(string placementId)
    {
        if (placementId == _VireoRewardedId) RewardPlayer();
    }

    public void OnVireoAdsShowClick(string placementId) { }

    public void OnVireoAdsShowComplete(string adUnitId, VireoAdsShowCompletionState showCompletionState)
    {
        if (adUnitId != _VireoRewardedId || showCompletionState != VireoAdsShowCompletionState.Completed) return;
        Log.Info("Vireo Ads Rewarded Ad Completed");
        VireoAds.Load(_VireoRewardedId, this);
    }

    // ---------------------------------------------------------------- AdMob notifications

    // AdMob calls these on its own thread; the scene-wired events fire on the main thread.
    private void HandleAdLoaded(object? sender, EventArgs e) => OnMainThread(_fireLoaded);
    private void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => OnMainThread(_fireFailedToLoad);
    private void HandleAdOpening(object? sender, EventArgs e) => OnMainThread(_fireOpening);
    private void HandleAdFailedToShow(object? sender, AdErrorEventArgs e) => OnMainThread(_fireFailedToShow);
    private void HandleAdClosed(object? sender, EventArgs e) => OnMainThread(_fireClosed);

    private static void OnMainThread(Action work)
    {
        if (MobileAdsEventExecutor.IsMainThread) work();
        else MobileAdsEventExecutor.ExecuteInUpdate(work);
    }

    private AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(requestKeyword).Build();
}
