/*
 * Offers a banner and four full-screen ad kinds with AdMob-style events, all built on the shared
 * AdMobAd base and the AdNetworks class. Each kind hands BeginLoad one callback for success and
 * one for failure, and the full-screen kinds give ShowFullScreen a set of callbacks that raise
 * their own events. BannerView, InterstitialAd and RewardedAd are constructed first and then
 * loaded, so handlers can be attached before LoadAd. RewardedInterstitialAd and AppOpenAd come out
 * of a static LoadAd, so their handlers are attached once its callback delivers the ad. The banner
 * instead owns a BannerSlot, which it adds to and removes from the screen through AdNetworks.
 */
using Duskward.Platform.Ads;

namespace Duskward.Platform.AdMob;

/// <summary>A banner over the game at a size and a screen position. It appears when its load fills.</summary>
public sealed class BannerView : AdMobAd
{
    private readonly BannerSlot _slot;
    /// <summary>
    /// Remembers the caller's last wish, apart from the load state, so that a Hide made while a
    /// load is still running keeps OnFilled from putting the banner up.
    /// </summary>
    private bool _hidden;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position) : base(adUnitId)
    {
        // A null size falls back to the standard banner. Size has to be set before the slot is
        // made, because the slot takes its width and height from it.
        Size = adSize ?? AdSize.Banner;
        Position = position;
        _slot = new BannerSlot("AdMob", AdUnitId, Size.Width, Size.Height, Anchor(position))
        {
            IsTest = AdUnitIds.IsTest(AdUnitId),
        };
        // A smart size takes its height from the screen, so the height given to the slot above is
        // replaced here.
        if (Size.IsSmart) _slot.HeightDp = SmartHeight();
        // Taps on the slot take the same path as a direct call to Click, with the same checks.
        _slot.clicked = Click;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>True while the banner is on screen.</summary>
    public bool IsVisible => AdNetworks.Banners.Contains(_slot);

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    /// <summary>
    /// The lambdas read the event when the result arrives, not now, so a handler added after this
    /// call but before the result is still told.
    /// </summary>
    public void LoadAd(AdRequest request) => BeginLoad(request,
        () => OnAdLoaded?.Invoke(this, EventArgs.Empty),
        e => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e)));

    public void Hide()
    {
        _hidden = true;
        AdNetworks.HideBanner(_slot);
    }

    public void Show()
    {
        // Before a load has filled, this only clears the flag and OnFilled does the showing. On a
        // destroyed banner nothing appears.
        _hidden = false;
        if (!IsDestroyed && state == LoadState.Loaded) AdNetworks.ShowBanner(_slot);
    }

    internal override void OnFilled()
    {
        // The slot gets its creative and height before it is shown. The smart height is worked out
        // again because the screen may have changed size since the constructor ran.
        _slot.Creative = creative;
        if (Size.IsSmart) _slot.HeightDp = SmartHeight();
        if (!_hidden) AdNetworks.ShowBanner(_slot);
        // The value is built before Notify is called, so the handler gets the currency and amount
        // as they stood at the fill, whenever it runs.
        var value = new AdValue(AdNetworks.Settings.Currency, AdNetworks.Settings.PaidValueMicros, AdValuePrecision.Estimated);
        Notify(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(value)));
    }

    /// <summary>
    /// Takes the slot off the screen, since AdNetworks would otherwise still hold it after the ad
    /// is gone.
    /// </summary>
    protected override void OnDestroyed() => AdNetworks.HideBanner(_slot);

    /// <summary>The viewer taps the banner: the advertiser's page opens over the game until they come back.</summary>
    public void Click()
    {
        // Only a banner that is on screen can be tapped; a hidden, unfilled or destroyed one
        // ignores the call.
        if (IsDestroyed || !IsVisible) return;
        var page = new FullScreenAd("AdMob", "Advertiser page", AdUnitId, 0, rewarded: false) { Creative = creative, IsTest = _slot.IsTest };
        // If the page cannot be presented, neither the opening nor the closed event is raised.
        if (!AdNetworks.Present(page)) return;
        page.closed = _ => Notify(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        Notify(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    internal BannerSlot Slot => _slot;

    private static int SmartHeight()
    {
        // Converts pixels to density-independent units and picks one of three heights. With a
        // density of 3, a screen 1080 pixels high gives 360 and a height of 32, 1920 gives 640 and
        // 50, and 2400 gives 800 and 90. Exactly 400 still gives 32, and exactly 720 still gives
        // 50.
        float dpHigh = Screen.height / AdLayout.Density(Screen.width, Screen.height);
        return dpHigh <= 400 ? 32 : dpHigh <= 720 ? 50 : 90;
    }

    /// <summary>
    /// Any position not listed, including an undefined enum value, is centred.
    /// </summary>
    private static AdAnchor Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => AdAnchor.Top,
        AdPosition.Bottom => AdAnchor.Bottom,
        AdPosition.TopLeft => AdAnchor.TopLeft,
        AdPosition.TopRight => AdAnchor.TopRight,
        AdPosition.BottomLeft => AdAnchor.BottomLeft,
        AdPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Center,
    };
}

/// <summary>A full-screen ad between moments of play.</summary>
public sealed class InterstitialAd : AdMobAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public void LoadAd(AdRequest request) => BeginLoad(request,
        () => OnAdLoaded?.Invoke(this, EventArgs.Empty),
        e => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e)));

    /// <summary>True once a load has filled and until the ad is shown.</summary>
    public bool IsLoaded() => !IsDestroyed && state == LoadState.Loaded;

    /// <summary>
    /// Passes false for the reward and sets no earned callback. AdSeconds is read at each call, so
    /// a changed setting applies to the next ad shown.
    /// </summary>
    public void Show() => ShowFullScreen("Interstitial", false, AdNetworks.Settings.AdSeconds, new FullScreenEvents
    {
        presented = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
        impression = () => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty),
        paid = v => OnPaidEvent?.Invoke(this, new AdValueEventArgs(v)),
        dismissed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        failedToShow = e => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(e)),
    });
}

/// <summary>A full-screen video that pays a reward when it has been watched to the end.</summary>
public sealed class RewardedAd : AdMobAd
{
    /// <summary>
    /// The same object answers GetRewardItem and goes out with OnUserEarnedReward, so the promised
    /// and the paid reward cannot differ.
    /// </summary>
    private static readonly Reward Payout = new("Reward", 1);

    public RewardedAd(string adUnitId) : base(adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public void LoadAd(AdRequest request) => BeginLoad(request,
        () => OnAdLoaded?.Invoke(this, EventArgs.Empty),
        e => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e)));

    public bool IsLoaded() => !IsDestroyed && state == LoadState.Loaded;

    public Reward GetRewardItem() => Payout;

    /// <summary>
    /// Closing and earning are separate callbacks: grant the reward from OnUserEarnedReward, not
    /// from OnAdClosed.
    /// </summary>
    public void Show() => ShowFullScreen("Rewarded video", true, AdNetworks.Settings.AdSeconds, new FullScreenEvents
    {
        presented = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
        impression = () => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty),
        paid = v => OnPaidEvent?.Invoke(this, new AdValueEventArgs(v)),
        earned = () => OnUserEarnedReward?.Invoke(this, Payout),
        dismissed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        failedToShow = e => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(e)),
    });
}

/// <summary>A full-screen ad with a reward that shows without the viewer opting in. Loaded through <see cref="LoadAd"/>.</summary>
public sealed class RewardedInterstitialAd : AdMobAd
{
    private static readonly Reward Payout = new("Reward", 1);

    /// <summary>
    /// Private, so that callers can only get an instance through LoadAd, after its load has
    /// succeeded.
    /// </summary>
    private RewardedInterstitialAd(string adUnitId) : base(adUnitId) { }

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    /// <summary>Loads one; the callback gets the ad or the error on AdMob's thread.</summary>
    public static void LoadAd(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdFailedToLoadEventArgs?> adLoadCallback)
    {
        var ad = new RewardedInterstitialAd(adUnitId);
        // Exactly one of the two arguments is non-null: the ad on success, the error on failure. A
        // failed ad is never handed out.
        ad.BeginLoad(request, () => adLoadCallback(ad, null), e => adLoadCallback(null, new AdFailedToLoadEventArgs(e)));
    }

    public Reward GetRewardItem() => Payout;

    /// <summary>
    /// The reward goes to the callback given to this call, not to an event; with null the ad still
    /// shows but nobody is told of the reward.
    /// </summary>
    public void Show(Action<Reward>? userRewardEarnedCallback) => ShowFullScreen("Rewarded interstitial", true, AdNetworks.Settings.AdSeconds, new FullScreenEvents
    {
        presented = () => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty),
        impression = () => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty),
        paid = v => OnPaidEvent?.Invoke(this, new AdValueEventArgs(v)),
        earned = () => userRewardEarnedCallback?.Invoke(Payout),
        dismissed = () => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty),
        failedToShow = e => OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(e)),
    });
}

/// <summary>An ad shown as the app comes back to the front; the viewer can continue to the app at once.</summary>
public sealed class AppOpenAd : AdMobAd
{
    private AppOpenAd(string adUnitId, ScreenOrientation orientation) : base(adUnitId) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    /// <summary>Loads one; the callback gets the ad or the error on AdMob's thread.</summary>
    public static void LoadAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdFailedToLoadEventArgs?> adLoadCallback)
    {
        var ad = new AppOpenAd(adUnitId, orientation);
        // As with the rewarded interstitial, the callback gets either the ad or the error, with
        // null for the other.
        ad.BeginLoad(request, () => adLoadCallback(ad, null), e => adLoadCallback(null, new AdFailedToLoadEventArgs(e)));
    }

    /// <summary>
    /// Passes zero seconds where the other full-screen kinds pass AdSeconds, which is what lets the
    /// viewer go on at once. There is no reward, so earned is left unset.
    /// </summary>
    public void Show() => ShowFullScreen("App open", false, 0, new FullScreenEvents
    {
        presented = () => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty),
        impression = () => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty),
        paid = v => OnPaidEvent?.Invoke(this, new AdValueEventArgs(v)),
        dismissed = () => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty),
        failedToShow = e => OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(e)),
    });
}
