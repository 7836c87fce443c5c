/*
 * Drives the AdMob controller through a simulated engine and checks which ad is in front, which ad
 * objects the controller holds and what it logs. Each test starts its own rig, requests ads,
 * advances time with Frame or Run, and then shows or closes them. Loads are answered only as time
 * passes, so a test that needs a loaded ad runs 1.1 seconds between the request and the show. What
 * is on screen is read from the static AdNetworks state or from the rig.
 */
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;

namespace Duskward.Game.Tests.Ads;

public class GoogleAdMobControllerTests
{
    /// <summary>
    /// The controller is asked for explicitly here, which is why the tests can read rig.admob with
    /// a null-forgiving operator.
    /// </summary>
    private static AdsRig Start() => AdsRig.Start(withController: true);

    [Fact]
    public void The_first_frame_configures_test_devices_and_initializes_admob()
    {
        using var rig = Start();
        rig.Frame();
        var config = MobileAds.GetRequestConfiguration();
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, config.TagForChildDirectedTreatment);
        Assert.Equal(new[] { "SIMULATOR", "0F990EDB3DFB4DA61846ACE75EA20F85" }, config.TestDeviceIds);
        Assert.True(MobileAds.AppPauseOnBackground);
        // The configuration is checked after one frame, but initialization is only expected to
        // have finished half a second later.
        rig.Run(0.5f);
        Assert.True(MobileAds.IsInitialized);
        Assert.Empty(rig.log);
    }

    [Fact]
    public void An_app_open_ad_shows_once_on_resume_and_is_gone_the_frame_after_its_dismissal()
    {
        using var rig = Start();
        var admob = rig.admob!;
        admob.OnApplicationPause(false);     // nothing loaded: nothing
        Assert.Null(rig.InFront);

        admob.RequestAndLoadAppOpenAd();
        rig.Run(1.1f);
        var ad = admob.appOpenAd;
        Assert.NotNull(ad);
        admob.OnApplicationPause(true);
        admob.OnApplicationPause(false);
        // The resume above has already put the ad up, yet isShowingAppOpenAd is only asserted
        // after the next frame. This call falls in that gap and must not show the ad twice.
        admob.ShowAppOpenAd();               // asked again before it has reported that it is presented
        Assert.Equal("App open", AdNetworks.FullScreen!.Format);
        rig.Frame();                         // presented: the app is in the background now
        Assert.True(admob.isShowingAppOpenAd);
        var card = AdNetworks.FullScreen;
        admob.OnApplicationPause(false);     // a second resume while it shows
        admob.OnApplicationPause(false);
        // Compares the object, not the format, so a second app open ad put up in its place would
        // fail too.
        Assert.Same(card, AdNetworks.FullScreen);

        card!.Close();
        rig.Frame();                         // the dismissal, and the app's resume that comes with it
        Assert.False(admob.isShowingAppOpenAd);
        Assert.Null(rig.InFront);
        // The whole log in order: each event appears once, so the repeated show and resumes left
        // no trace, not even an error line.
        Assert.Equal(new[]
        {
            "AppOpenAd presented.",
            "AppOpenAd recorded an impression.",
            "AppOpenAd received a paid event. (currency: USD, value: 1500",
            "AppOpenAd dismissed.",
        }, rig.log.Select(l => l.text));
        Assert.True(ad!.IsDestroyed);
        Assert.Null(admob.appOpenAd);

        admob.OnApplicationPause(false);     // a later resume: nothing until a new one loads
        rig.Run(0.1f);
        Assert.Null(rig.InFront);
        Assert.Equal(0, rig.engine.ErrorCount);
    }

    [Fact]
    public void A_resume_after_another_full_screen_ad_shows_the_loaded_app_open_ad()
    {
        using var rig = Start();
        var admob = rig.admob!;
        admob.RequestAndLoadAppOpenAd();
        admob.RequestAndLoadInterstitialAd();
        rig.Run(1.1f);
        admob.ShowInterstitialAd();
        rig.Run(6f);
        // The test never calls OnApplicationPause itself; closing the interstitial causes the
        // resume that brings up the app open ad.
        rig.CloseAd();                       // back from the interstitial: the app resumes
        Assert.Equal("App open", AdNetworks.FullScreen!.Format);
    }

    [Fact]
    public void Show_operations_without_a_loaded_ad_request_one_and_show_nothing()
    {
        using var rig = Start();
        var admob = rig.admob!;
        admob.ShowInterstitialAd();
        var interstitial = admob.interstitialAd;
        Assert.NotNull(interstitial);
        admob.ShowRewardedAd();
        var rewarded = admob.rewardedAd;
        Assert.NotNull(rewarded);
        // The requests made by the two show calls do not display anything by themselves; the
        // caller has to ask again once they have loaded.
        Assert.Null(rig.InFront);

        rig.Run(1.1f);
        admob.ShowInterstitialAd();
        Assert.Same(interstitial, admob.interstitialAd);   // shown, nothing new requested
        Assert.Equal("Interstitial", AdNetworks.FullScreen!.Format);
        rig.CloseAd();
        admob.ShowRewardedAd();
        Assert.Same(rewarded, admob.rewardedAd);
        Assert.Equal("Rewarded video", AdNetworks.FullScreen!.Format);
    }

    [Fact]
    public void A_reward_from_either_rewarded_format_changes_nothing_in_the_game()
    {
        using var rig = Start();
        var admob = rig.admob!;
        admob.RequestAndLoadRewardedAd();
        admob.RequestAndLoadRewardedInterstitialAd();
        rig.Run(1.1f);
        Assert.NotNull(admob.rewardedInterstitialAd);
        admob.ShowRewardedAd();
        rig.Run(6f);
        rig.CloseAd();
        admob.ShowRewardedInterstitialAd();
        rig.Run(6f);
        rig.CloseAd();
        // One more frame lets callbacks still waiting run before the grants are counted.
        rig.Frame();
        Assert.Equal(0, rig.grants);
        Assert.Null(admob.rewardedInterstitialAd);   // dismissed: forgotten
    }

    [Fact]
    public void Banners_replace_their_predecessor_the_top_one_spanning_the_screen()
    {
        using var rig = Start();
        var admob = rig.admob!;
        admob.RequestBannerAd();
        admob.RequestMediumBannerAd();
        rig.Run(1.1f);
        var top = admob.bannerView!;
        admob.RequestBannerAd();
        // The old banner goes at the moment of the new request, before the new one has loaded.
        Assert.True(top.IsDestroyed);
        rig.Run(1.1f);
        // Single also fails if the replaced banner is still listed. Though anchored top right, the
        // box starts at x 0 and takes all 1280 of the width, 50 high.
        var box = AdLayout.Banner(AdNetworks.Banners.Single(b => b.Anchor == AdAnchor.TopRight), 1280, 720);
        Assert.Equal(new AdLayout.Box(0, 0, 1280, 50), box);
        // Three requests less the one destroyed leaves two: the new top banner and the medium one.
        Assert.Equal(2, AdNetworks.Banners.Count);
    }
}
