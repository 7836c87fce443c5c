/*
 * Checks how the ads service behaves for each ad format, against simulated networks. Each test
 * starts its own AdsRig, calls operations on its AdsManager, and runs frames so that pending loads
 * can finish. Results are then read from the service's fields, the captured log and the static
 * AdNetworks state, which holds the banners on screen and the full-screen ad in front. A load has
 * to be given more time than the rig's latency, 1 second by default, before its outcome can be
 * asserted.
 */
using Duskward.Game.Ads;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.Vireo;

namespace Duskward.Game.Tests.Ads;

public class AdFormatTests
{
    [Fact]
    public void A_new_banner_request_destroys_the_last_one_first_so_one_banner_is_ever_on_screen()
    {
        using var rig = AdsRig.Start();
        var loaded = AdsRig.Counter(rig.ads.OnAdLoadedEvent);
        rig.ads.RequestBannerAd();
        // Run turns seconds into frames at 60 a second, so 1.1 gives 66 frames, just past the 1
        // second latency.
        rig.Run(1.1f);
        // Kept in a local because the next request puts a new view in the field, and the old one
        // must still be checked.
        var first = rig.ads.bannerView!;
        rig.ads.RequestBannerAd();
        Assert.True(first.IsDestroyed);
        Assert.Empty(AdNetworks.Banners);    // the old one went at once; the new one shows when it loads
        rig.Run(1.1f);
        var slot = Assert.Single(AdNetworks.Banners);
        Assert.Equal((320, 50, AdAnchor.TopRight), (slot.WidthDp, slot.HeightDp, slot.Anchor));
        // The counter was attached before the first request and is never reset, so 2 means one
        // load for each of the two requests.
        Assert.Equal(2, loaded());
        // Every AdMob load carries the one keyword.
        Assert.Equal(new[] { "horror" }, rig.ads.bannerView!.LoadRequest!.Keywords);
    }

    [Fact]
    public void Destroying_the_medium_rectangle_keeps_the_destroyed_view_and_a_second_destroy_is_harmless()
    {
        using var rig = AdsRig.Start();
        rig.ads.DestroyMediumBannerAd();     // nothing requested yet: nothing happens
        Assert.Empty(rig.log);

        rig.ads.RequestMediumBannerAd();
        rig.Run(1.1f);
        Assert.Equal(AdAnchor.BottomLeft, Assert.Single(AdNetworks.Banners).Anchor);
        var view = rig.ads.bannerMediumView;
        rig.ads.DestroyMediumBannerAd();
        rig.ads.DestroyMediumBannerAd();
        // The field is not cleared by destroying, so code reading it must check IsDestroyed and
        // not only null.
        Assert.Same(view, rig.ads.bannerMediumView);
        Assert.True(view!.IsDestroyed);
        Assert.Empty(AdNetworks.Banners);
        Assert.Equal(0, rig.engine.ErrorCount);
    }

    [Fact]
    public void A_failed_banner_load_fires_the_failure_event_once_and_leaves_the_view_in_its_field()
    {
        using var rig = AdsRig.Start(new AdNetworkSettings { Fill = AdFill.Never, LoadLatency = 1f });
        var failed = AdsRig.Counter(rig.ads.OnAdFailedToLoadEvent);
        rig.ads.RequestBannerAd();
        // Three seconds is three times the latency, which leaves room for a repeated failure event
        // to show up in the count.
        rig.Run(3f);
        Assert.Equal(1, failed());
        Assert.NotNull(rig.ads.bannerView);
        Assert.False(rig.ads.bannerView!.IsDestroyed);
        Assert.Empty(AdNetworks.Banners);
    }

    [Fact]
    public void The_ad_objects_outlive_a_scene_change()
    {
        using var rig = AdsRig.Start();
        var service = rig.ads;
        rig.ads.RequestMediumBannerAd();
        rig.Run(1.1f);
        SceneManager.LoadScene(1);
        // The second scene given to the engine by the rig sets up an AdsManager of its own, so the
        // checks below show that the first one stays the Instance and keeps its banner.
        rig.Frame();
        Assert.Same(service, AdsManager.Instance);
        Assert.Single(AdNetworks.Banners);
        Assert.False(rig.ads.bannerMediumView!.IsDestroyed);
    }

    [Fact]
    public void A_new_interstitial_request_destroys_the_last_one()
    {
        using var rig = AdsRig.Start();
        rig.ads.RequestAndLoadInterstitialAd();
        var first = rig.ads.interstitialAd!;
        // No frame has run since the first request, so the first ad is replaced while its load is
        // still pending.
        rig.ads.RequestAndLoadInterstitialAd();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, rig.ads.interstitialAd);
    }

    [Fact]
    public void The_admob_first_interstitial_shows_a_loaded_one_else_asks_the_placement_network_which_logs_its_refusal()
    {
        using var rig = AdsRig.Start();
        rig.ads.InitializeAds();
        rig.Run(0.5f);
        rig.ads.ShowInterstitialAdAdmob();   // nothing requested: the placement network is asked without a ready check
        // The refusal is matched by its beginning only, up to the error kind, which leaves the
        // network's message text free to change.
        rig.Frame();
        Assert.Null(rig.InFront);
        Assert.Equal(1, rig.LinesStarting("Error showing Ad Unit Interstitial_Android: NotReady - "));

        rig.ads.RequestAndLoadInterstitialAd();
        rig.ads.LoadAdVireoInst();
        // Both networks now have an ad loaded, as 1.5 seconds exceeds the latency; only then does
        // the choice of AdMob show a preference.
        rig.Run(1.5f);
        var opening = AdsRig.Counter(rig.ads.OnAdOpeningEvent);
        rig.ads.ShowInterstitialAdAdmob();
        Assert.Equal("AdMob", rig.InFront);
        Assert.True(VireoAds.IsReady("Interstitial_Android"));   // the placement network was left alone
        // Six seconds outlasts the rig's 5 second ad, yet the ad stays in front until it is
        // closed: CloseAd asserts that one is there.
        rig.Run(6f);
        rig.CloseAd();
        Assert.Equal(1, opening());
    }

    [Fact]
    public void The_placement_first_interstitial_with_nothing_ready_shows_nothing_and_logs_nothing()
    {
        using var rig = AdsRig.Start();
        rig.ads.RequestAndLoadInterstitialAd();   // requested, not yet loaded
        rig.ads.ShowAdVireoInst();
        // Half a second is short of the 1 second latency, so the AdMob ad is still loading; the
        // further second below brings the total to 1.5.
        rig.Run(0.5f);
        Assert.Null(rig.InFront);
        Assert.Empty(rig.log);

        rig.Run(1f);
        rig.ads.ShowAdVireoInst();                // the AdMob one has loaded now
        Assert.Equal("AdMob", rig.InFront);
    }

    [Fact]
    public void The_placement_banner_loads_again_on_every_show_and_hides_without_being_destroyed()
    {
        using var rig = AdsRig.Start();
        rig.ads.ShowBannerVireoAd();
        rig.Run(1.5f);
        Assert.Equal(1, rig.Lines("Banner loaded"));
        Assert.Equal("Vireo Ads", Assert.Single(AdNetworks.Banners).Network);
        rig.ads.ShowBannerVireoAd();
        rig.Run(1.5f);
        // Lines counts over the whole log, so 2 is the first load plus one more for the second
        // show.
        Assert.Equal(2, rig.Lines("Banner loaded"));
        Assert.Single(AdNetworks.Banners);

        rig.ads.HideBannerVireoAd();
        Assert.Empty(AdNetworks.Banners);
        Assert.True(VireoAds.Banner.isLoaded);
    }

    // The placement network's set-up and its answers, in the service's log.
    [Theory]
    [InlineData("1234567", "Vireo Ads initialization complete.")]
    [InlineData("", "Vireo Ads Initialization Failed: InvalidArgument - Game id \"\" is not a game id of this network.")]
    public void Initialization_is_logged_as_it_ends(string gameId, string line)
    {
        using var rig = AdsRig.Start();
        // The id must be set before InitializeAds, which starts the set-up with it.
        rig.ads._androidGameId = gameId;
        rig.ads.InitializeAds();
        rig.Run(0.5f);
        // Comparing the whole log also proves that nothing else was written during set-up.
        Assert.Equal(new[] { line }, rig.log.Select(l => l.text));
    }

    [Fact]
    public void Placement_load_failures_are_logged_with_the_error_kind_and_message()
    {
        using var rig = AdsRig.Start(new AdNetworkSettings { Fill = AdFill.Never, LoadLatency = 1f });
        rig.ads.LoadAdVireoRewarded();
        // The failure is reported only after the latency, so 1.5 seconds are run before the log is
        // read.
        rig.Run(1.5f);
        Assert.Equal(1, rig.Lines("Error loading Ad Unit Rewarded_Android: NoFill - No fill for placement Rewarded_Android."));
    }

    [Fact]
    public void The_ad_inspector_opens_over_the_game()
    {
        using var rig = AdsRig.Start();
        rig.ads.OpenAdInspector();
        Assert.Equal("Ad inspector", AdNetworks.FullScreen!.Format);
        rig.CloseAd();
        // CloseAd has already run one frame; after this second one the application must no longer
        // be paused.
        rig.Frame();
        Assert.False(AdNetworks.ApplicationPaused);
        Assert.Equal(0, rig.engine.ErrorCount);
    }
}
