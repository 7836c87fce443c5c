/*
 * Exercises the Vireo ads interface through a listener that writes its callbacks down as text.
 * Tests call Run to advance the networks' clock, then compare the lines received and the readiness
 * of a placement. Unlike AdMob's notifications, these callbacks arrive on the main thread, so the
 * recording needs no lock and there is no executor to run. Most tests begin with Initialized,
 * because loads and shows are refused until initialization has been asked for or completed.
 */
using Duskward.Platform.Ads;
using Duskward.Platform.Vireo;

namespace Duskward.Platform.Tests.Ads;

public class VireoAdsTests : IDisposable
{
    private const string Rewarded = "Rewarded_Android";

    private readonly Engine _engine = new();   // the networks, on their default settings, belong to it

    public void Dispose() => _engine.Dispose();

    private static void Run(float seconds)
    {
        // Rounds up to whole frames, less a small allowance for float error: 0.5 seconds is 30
        // frames.
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60 - 1e-3f); i++) AdNetworks.Advance(1f / 60f);
    }

    /// <summary>Every callback of the three listener roles, as text, with the thread it came on.</summary>
    private sealed class Listener : IVireoAdsInitializationListener, IVireoAdsLoadListener, IVireoAdsShowListener
    {
        public readonly List<string> calls = new();
        public readonly HashSet<int> threads = new();

        private void Note(string s)
        {
            calls.Add(s);
            threads.Add(Environment.CurrentManagedThreadId);
        }

        public void OnInitializationComplete() => Note("init complete");
        public void OnInitializationFailed(VireoAdsInitializationError error, string message) => Note($"init failed {error}");
        public void OnVireoAdsAdLoaded(string placementId) => Note($"loaded {placementId}");
        public void OnVireoAdsFailedToLoad(string placementId, VireoAdsLoadError error, string message) => Note($"load failed {placementId} {error}");
        public void OnVireoAdsShowFailure(string placementId, VireoAdsShowError error, string message) => Note($"show failed {placementId} {error}");
        public void OnVireoAdsShowStart(string placementId) => Note($"start {placementId}");
        public void OnVireoAdsShowClick(string placementId) => Note($"click {placementId}");
        public void OnVireoAdsShowComplete(string placementId, VireoAdsShowCompletionState state) => Note($"complete {placementId} {state}");
    }

    /// <summary>
    /// Returns a listener that already holds "init complete" as its first line; tests that count or
    /// skip lines must allow for it.
    /// </summary>
    private static Listener Initialized()
    {
        var l = new Listener();
        VireoAds.Initialize("1234567", true, true, l);
        Run(0.5f);
        Assert.Equal(new[] { "init complete" }, l.calls);
        return l;
    }

    [Fact]
    public void Before_initialization_loads_fail_and_shows_are_refused_a_load_asked_during_it_waits_for_it()
    {
        var l = new Listener();
        VireoAds.Load(Rewarded, l);
        VireoAds.Show(Rewarded, l);
        Run(0.1f);
        // The two refusals differ: the load fails because initialization was never started, the
        // show because it is not complete.
        Assert.Equal(new[] { $"load failed {Rewarded} InitializeFailed", $"show failed {Rewarded} NotInitialized" }, l.calls);

        l.calls.Clear();
        VireoAds.Initialize("1234567", false, true, l);
        // Asked for before initialization has completed, so the load is held back. The 1.5 seconds
        // cover the initialization and then the load's own latency.
        VireoAds.Load(Rewarded, l);
        Run(1.5f);
        Assert.Equal(new[] { "init complete", $"loaded {Rewarded}" }, l.calls);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, l.threads);   // the main thread
    }

    [Fact]
    public void A_bad_game_id_fails_initialization()
    {
        var l = new Listener();
        VireoAds.Initialize("", false, true, l);
        Run(0.5f);
        Assert.Equal(new[] { "init failed InvalidArgument" }, l.calls);
        // A failed initialization leaves the interface uninitialized, just as if it had not been
        // asked for.
        Assert.False(VireoAds.isInitialized);
    }

    [Fact]
    public void A_placement_is_ready_after_its_load_and_no_longer_once_shown()
    {
        var l = Initialized();
        VireoAds.Load(Rewarded, l);
        VireoAds.Load(Rewarded, l);              // joins the load under way
        Run(0.9f);
        Assert.False(VireoAds.IsReady(Rewarded));
        Run(0.2f);
        Assert.True(VireoAds.IsReady(Rewarded));
        Assert.Equal(2, l.calls.Count(c => c == $"loaded {Rewarded}"));
        // Two calls for one placement give two "loaded" callbacks but only one request to the
        // network.
        Assert.Equal(1, AdNetworks.LoadsRequested);

        VireoAds.Show(Rewarded, l);
        // Readiness ends with the Show call itself, before any frame has run.
        Assert.False(VireoAds.IsReady(Rewarded));
        VireoAds.Show("Interstitial_Android", l);
        Run(0.05f);
        // Skips "init complete" and the two "loaded" lines. The interstitial placement was never
        // loaded, so its show is refused as NotReady.
        Assert.Equal(new[] { $"start {Rewarded}", "show failed Interstitial_Android NotReady" }, l.calls.Skip(3));
    }

    // Closing the ad after its countdown completes it; closing it before skips it.
    [Theory]
    [InlineData(6f, "Completed")]
    [InlineData(2f, "Skipped")]
    public void Closing_the_ad_completes_or_skips_it(float watched, string state)
    {
        var l = Initialized();
        VireoAds.Load(Rewarded, l);
        Run(1.1f);
        VireoAds.Show(Rewarded, l);
        // Six seconds outlast the ad's countdown and two do not, which alone decides between
        // Completed and Skipped.
        Run(watched);
        AdNetworks.FullScreen!.Click();
        AdNetworks.FullScreen!.Close();
        Run(0.05f);
        Assert.Equal(new[] { $"start {Rewarded}", $"click {Rewarded}", $"complete {Rewarded} {state}" }, l.calls.TakeLast(3));
        Assert.False(AdNetworks.ApplicationPaused);
    }

    [Fact]
    public void A_failed_load_reports_no_fill_and_leaves_the_placement_unready()
    {
        // Restarted before initialization, so that both it and the load run on the network that
        // never fills.
        AdNetworks.Restart(new AdNetworkSettings { Fill = AdFill.Never, LoadLatency = 1f });
        var l = Initialized();
        VireoAds.Load(Rewarded, l);
        Run(1.1f);
        Assert.Equal($"load failed {Rewarded} NoFill", l.calls[^1]);
        Assert.False(VireoAds.IsReady(Rewarded));
    }

    [Fact]
    public void The_banner_asked_to_show_while_loading_appears_when_its_load_fills_at_the_networks_position()
    {
        Initialized();
        var log = new List<string>();
        VireoAds.Banner.SetPosition(BannerPosition.TopLeft);
        VireoAds.Banner.Load("Banner_Android", new BannerLoadOptions { loadCallback = () => log.Add("loaded"), errorCallback = m => log.Add(m) });
        // Show comes before the load has filled, so the wish is kept: the slot appears with the
        // fill, and "loaded" is reported ahead of "shown".
        VireoAds.Banner.Show("Banner_Android", new BannerOptions { showCallback = () => log.Add("shown"), hideCallback = () => log.Add("hidden") });
        Assert.Empty(AdNetworks.Banners);
        Run(1.1f);
        Assert.Equal(new[] { "loaded", "shown" }, log);
        var slot = Assert.Single(AdNetworks.Banners);
        Assert.Equal((320, 50, AdAnchor.TopLeft), (slot.WidthDp, slot.HeightDp, slot.Anchor));

        VireoAds.Banner.SetPosition(BannerPosition.BottomRight);
        // The slot already on screen changes its anchor at once, with no new load and no frame in
        // between.
        Assert.Equal(AdAnchor.BottomRight, slot.Anchor);
        VireoAds.Banner.Hide();
        // The hide callback is delivered through the networks' clock, so a few frames must run
        // before it is in the log.
        Run(0.05f);
        Assert.Empty(AdNetworks.Banners);
        Assert.Equal("hidden", log[^1]);
        Assert.True(VireoAds.Banner.isLoaded);   // hidden, not destroyed
    }
}
