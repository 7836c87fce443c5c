/*
 * Drives AdMob-style ads by hand: a test loads or shows an ad, calls Run to advance the networks'
 * clock and the executor, then reads which notifications came. Rewarded ties an ad to a Recorder,
 * so many tests simply compare lists of strings. Notifications arrive on a thread other than the
 * test's, while work given to MobileAdsEventExecutor waits for ExecuteQueued and runs on the
 * thread that calls it. Tests that need other network settings call AdNetworks.Restart before they
 * create their ads.
 */
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;

namespace Duskward.Platform.Tests.Ads;

public class AdMobTests : IDisposable
{
    private const string Unit = "ca-app-pub-3940256099942544/5224354917";
    private static readonly AdRequest Request = new AdRequest.Builder().AddKeyword("test").Build();

    private readonly Engine _engine = new();   // the networks, on their default settings, belong to it

    public void Dispose() => _engine.Dispose();

    /// <summary>Frames of the networks' stage and the executor's, as the frame loop runs them.</summary>
    private static void Run(float seconds)
    {
        // Rounds up to whole frames; the small subtraction keeps a product a hair above a whole
        // number from adding one. Run(0.05f) is 3 frames and Run(0.95f) is 57.
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60 - 1e-3f); i++)
        {
            // The networks go first, so work handed over by their notifications can run in the
            // same step.
            AdNetworks.Advance(1f / 60f);
            MobileAdsEventExecutor.ExecuteQueued();
        }
    }

    /// <summary>Notifications of one ad, in arrival order, with the thread each arrived on.</summary>
    private sealed class Recorder
    {
        public readonly List<string> seen = new();
        public readonly List<int> threads = new();

        /// <summary>
        /// Drops sender and arguments, so it serves any event whose name alone is worth recording.
        /// </summary>
        public EventHandler<T> On<T>(string name) => (_, _) => Note(name);

        public void Note(string name)
        {
            // Notifications come from another thread; one lock around both lists keeps entry i of
            // each about the same notification.
            lock (seen)
            {
                seen.Add(name);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }

    /// <summary>
    /// The handlers are attached before the ad is returned, so nothing a later LoadAd causes is
    /// missed. Errors and payments carry their details in the text, as in "paid 1500 USD".
    /// </summary>
    private static (RewardedAd ad, Recorder rec) Rewarded(string unit = Unit)
    {
        var ad = new RewardedAd(unit);
        var rec = new Recorder();
        ad.OnAdLoaded += rec.On<EventArgs>("loaded");
        ad.OnAdFailedToLoad += (_, e) => rec.Note("failed to load: " + e.LoadAdError.GetMessage());
        ad.OnAdOpening += rec.On<EventArgs>("opening");
        ad.OnAdDidRecordImpression += rec.On<EventArgs>("impression");
        ad.OnPaidEvent += (_, e) => rec.Note($"paid {e.AdValue.Value} {e.AdValue.CurrencyCode}");
        ad.OnAdFailedToShow += (_, e) => rec.Note("failed to show: " + e.AdError.GetMessage());
        ad.OnUserEarnedReward += rec.On<Reward>("reward");
        ad.OnAdClosed += rec.On<EventArgs>("closed");
        return (ad, rec);
    }

    // The answer a load gets depends on the network's fill and on the request being one it can serve.
    public static TheoryData<AdFill, string, string> LoadCases => new()
    {
        { AdFill.Always, Unit, "loaded" },
        { AdFill.Never, Unit, "failed to load: No fill." },
        { AdFill.Always, "rewarded-unit", "failed to load: Invalid request: \"rewarded-unit\" is not an ad unit id." },
    };

    [Theory, MemberData(nameof(LoadCases))]
    public void A_load_answers_after_the_latency_with_a_fill_or_an_error(AdFill fill, string unit, string answer)
    {
        // Restarted before the ad is created, so that the load runs under this case's fill and a
        // latency of one second.
        AdNetworks.Restart(new AdNetworkSettings { Fill = fill, LoadLatency = 1f });
        var (ad, rec) = Rewarded(unit);
        ad.LoadAd(Request);
        // A fill must stay silent for 57 of its 60 frames. For the error cases the test leaves
        // open when within the time they answer.
        if (answer == "loaded")
        {
            Run(0.95f);
            Assert.Empty(rec.seen);
            Assert.False(ad.IsLoaded());
        }
        Run(1.1f);
        Assert.Equal(new[] { answer }, rec.seen);
        Assert.Equal(answer == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void Notifications_arrive_on_the_sdk_thread_and_the_executor_runs_their_work_on_the_main_thread_in_order()
    {
        int main = Environment.CurrentManagedThreadId;
        var ad = new InterstitialAd(Unit);
        var ranOn = new List<(string, int)>();
        int handlerThread = 0;
        ad.OnAdLoaded += (_, _) =>
        {
            handlerThread = Environment.CurrentManagedThreadId;
            MobileAdsEventExecutor.ExecuteInUpdate(() => ranOn.Add(("first", Environment.CurrentManagedThreadId)));
            MobileAdsEventExecutor.ExecuteInUpdate(() =>
            {
                ranOn.Add(("second", Environment.CurrentManagedThreadId));
                // Handed in while the executor runs: waits for the next update.
                MobileAdsEventExecutor.ExecuteInUpdate(() => ranOn.Add(("later", Environment.CurrentManagedThreadId)));
            });
        };
        ad.LoadAd(Request);
        // Advances only the networks, not the executor as Run would, so the queue can be inspected
        // before anything in it has run.
        for (int i = 0; i < 61; i++) AdNetworks.Advance(1f / 60f);

        Assert.NotEqual(0, handlerThread);
        Assert.NotEqual(main, handlerThread);
        Assert.Empty(ranOn);                       // nothing runs until the executor's step
        // Only "first" and "second" are waiting; "later" is not queued until "second" runs.
        Assert.Equal(2, MobileAdsEventExecutor.Pending);

        MobileAdsEventExecutor.ExecuteQueued();
        Assert.Equal(new[] { ("first", main), ("second", main) }, ranOn);
        MobileAdsEventExecutor.ExecuteQueued();
        Assert.Equal(("later", main), ranOn[^1]);
    }

    [Fact]
    public void A_watched_rewarded_ad_pauses_the_app_pays_at_the_end_of_its_countdown_and_closes_when_the_viewer_does()
    {
        var (ad, rec) = Rewarded();
        ad.LoadAd(Request);
        Run(1.1f);
        ad.Show();
        // The pause holds from the Show call itself, before another frame has run.
        Assert.True(AdNetworks.ApplicationPaused);
        var card = AdNetworks.FullScreen!;
        Assert.Equal(("AdMob", "Rewarded video", Unit, true), (card.Network, card.Format, card.AdUnitId, card.IsTest));

        Run(0.1f);
        Assert.Equal(new[] { "loaded", "opening", "impression", "paid 1500 USD" }, rec.seen);
        Run(5f);
        // About 5.1 seconds after Show the countdown is over. The reward being the last entry also
        // shows that the ad did not close by itself.
        Assert.Equal("reward", rec.seen[^1]);
        Assert.True(AdNetworks.ApplicationPaused);   // watched, but still in front until closed

        card.Close();
        Run(0.05f);
        Assert.Equal("closed", rec.seen[^1]);
        Assert.False(AdNetworks.ApplicationPaused);
        // Showing uses the ad up; another show would need another load.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_end_pays_nothing()
    {
        var (ad, rec) = Rewarded();
        ad.LoadAd(Request);
        Run(1.1f);
        ad.Show();
        Run(2f);
        AdNetworks.FullScreen!.Close();
        // Waits past the point where the full countdown would have ended, so a reward that came
        // late would be caught too.
        Run(5f);
        Assert.DoesNotContain("reward", rec.seen);
        Assert.Equal("closed", rec.seen[^1]);
    }

    // Shows that fail: an ad still loading, one already shown, one whose load failed, and one asked while another
    // ad is in front.
    [Fact]
    public void Showing_an_ad_that_cannot_show_fails_with_the_reason()
    {
        var (loading, rec1) = Rewarded();
        loading.LoadAd(Request);
        // Shown with no frame since the load was asked for, so the ad cannot be ready yet.
        loading.Show();
        Run(0.05f);
        Assert.Equal(new[] { "failed to show: The ad is not ready to be shown." }, rec1.seen);

        // The refused show does not spoil the load under way: the same ad can be shown after it,
        // and then stays in front while the other one loads.
        Run(1.1f);
        loading.Show();
        var (other, rec2) = Rewarded();
        other.LoadAd(Request);
        Run(1.1f);
        other.Show();
        Run(0.05f);
        Assert.Equal("failed to show: Another full-screen ad is showing.", rec2.seen[^1]);

        // The ad in front has to go first, or the next refusal could be about that and not about
        // the ad having been shown before.
        AdNetworks.FullScreen!.Close();
        Run(0.05f);
        loading.Show();
        Run(0.05f);
        Assert.Equal("failed to show: The ad has already been shown.", rec1.seen[^1]);
        Assert.False(AdNetworks.ApplicationPaused);
    }

    [Fact]
    public void A_destroyed_ad_says_nothing_more_but_a_replaced_one_does()
    {
        var (destroyed, rec1) = Rewarded();
        var (kept, rec2) = Rewarded();
        destroyed.LoadAd(Request);
        kept.LoadAd(Request);
        // Destroyed with its load still under way, so the answer that falls due during Run must be
        // dropped.
        destroyed.Destroy();
        destroyed.Destroy();                 // a second destroy is harmless
        Run(1.1f);
        Assert.Empty(rec1.seen);
        Assert.Equal(new[] { "loaded" }, rec2.seen);
        // Showing a destroyed ad does nothing: no failure is reported and the app is not paused.
        destroyed.Show();
        Run(0.1f);
        Assert.Empty(rec1.seen);
        Assert.False(AdNetworks.ApplicationPaused);
    }

    [Fact]
    public void A_banner_appears_at_its_corner_when_its_load_fills_and_goes_when_destroyed()
    {
        var banner = new BannerView(Unit, AdSize.MediumRectangle, AdPosition.BottomLeft);
        int loaded = 0;
        // The handler runs off the test's thread, hence the interlocked increment.
        banner.OnAdLoaded += (_, _) => Interlocked.Increment(ref loaded);
        banner.LoadAd(Request);
        // Asking for a load puts nothing on screen; the slot appears only with the fill.
        Assert.Empty(AdNetworks.Banners);
        Run(1.1f);
        Assert.Equal(1, loaded);
        var slot = Assert.Single(AdNetworks.Banners);
        Assert.Equal((300, 250, AdAnchor.BottomLeft), (slot.WidthDp, slot.HeightDp, slot.Anchor));

        banner.Destroy();
        Assert.Empty(AdNetworks.Banners);
        // A load on a destroyed view is ignored: no slot comes back and the loaded count stays at
        // 1.
        banner.LoadAd(Request);
        Run(1.1f);
        Assert.Empty(AdNetworks.Banners);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void App_open_and_rewarded_interstitial_ads_come_through_their_load_callbacks_on_the_sdk_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        AppOpenAd? appOpen = null;
        int callbackThread = 0;
        AdFailedToLoadEventArgs? failure = null;
        // These formats hand over the ad, or the error, through the callback. The second request
        // uses a malformed unit id, so one Run covers both outcomes.
        AppOpenAd.LoadAd(Unit, ScreenOrientation.Portrait, Request, (ad, error) =>
        {
            appOpen = ad;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        RewardedInterstitialAd.LoadAd("not-an-id", Request, (_, error) => failure = error);
        Run(1.1f);
        Assert.NotNull(appOpen);
        Assert.NotEqual(main, callbackThread);
        Assert.Equal(1, failure!.LoadAdError.GetCode());

        // An app-open ad can be left at once.
        appOpen!.Show();
        // Finished is already true with no frame run since Show, so there is no countdown to wait
        // for.
        Assert.True(AdNetworks.FullScreen!.Finished);
    }

    [Fact]
    public void The_ad_inspector_opens_over_the_game_and_reports_its_closing()
    {
        MobileAds.SetRequestConfiguration(new RequestConfiguration.Builder().SetTestDeviceIds(new[] { "SIMULATOR" }).build());
        var closes = new List<AdInspectorError?>();
        MobileAds.OpenAdInspector(e => { lock (closes) closes.Add(e); });
        MobileAds.OpenAdInspector(e => { lock (closes) closes.Add(e); });   // one is open already
        Run(0.05f);
        // The second call is refused while the first inspector is open, so its error arrives
        // first. closes[0] therefore belongs to the second call and closes[1], null for a normal
        // closing, to the first.
        Assert.Single(closes);
        Assert.Equal(4, closes[0]!.GetCode());
        Assert.Contains("Test devices: SIMULATOR", AdNetworks.FullScreen!.Details);

        AdNetworks.FullScreen.Close();
        Run(0.05f);
        Assert.Null(closes[1]);
    }

    [Fact]
    public void With_nobody_at_the_screen_a_full_screen_ad_closes_itself_once_it_may()
    {
        AdNetworks.Restart(new AdNetworkSettings { LoadLatency = 0.5f, AdSeconds = 3f, CloseWhenDone = true });
        var (ad, rec) = Rewarded();
        ad.LoadAd(Request);
        Run(0.6f);
        ad.Show();
        // The ad lasts 3 seconds: at 2.9 it is still in front, and by 3.1 it has paid and closed
        // without a Close call.
        Run(2.9f);
        Assert.True(AdNetworks.ApplicationPaused);
        Run(0.2f);
        Assert.False(AdNetworks.ApplicationPaused);
        Assert.Equal(new[] { "reward", "closed" }, rec.seen.TakeLast(2));
    }

    [Fact]
    public void A_flaky_network_fills_some_loads_and_repeats_itself_with_the_same_seed()
    {
        List<bool> Outcomes()
        {
            // Restarting with the same seed starts the sequence of fills over, which is what makes
            // two calls comparable.
            AdNetworks.Restart(new AdNetworkSettings { Fill = AdFill.Flaky, FlakyFillRate = 0.5f, LoadLatency = 0.2f, Seed = 3 });
            var ads = Enumerable.Range(0, 40).Select(_ => new InterstitialAd(Unit)).ToList();
            foreach (var a in ads) a.LoadAd(Request);
            // Longer than the latency of 0.2 seconds, so an ad that is not loaded afterwards got
            // no fill and is not just late.
            Run(0.5f);
            return ads.Select(a => a.IsLoaded()).ToList();
        }
        var first = Outcomes();
        // Half of 40 loads would be 20; the wide range only rules out a network that fills nearly
        // all or nearly none.
        Assert.InRange(first.Count(x => x), 8, 32);
        Assert.Equal(first, Outcomes());
    }
}
