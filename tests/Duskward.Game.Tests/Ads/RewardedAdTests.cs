using Duskward.Game.Monsters;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;
using Duskward.Platform.Vireo;

namespace Duskward.Game.Tests.Ads;

public class RewardedAdTests
{
    /// <summary>Gets the placement network's rewarded placement ready (its first load also initializes the network).</summary>
    private static void PlacementReady(AdsRig rig)
    {
        rig.ads.LoadAdVireoRewarded();
        rig.Run(1.5f);
        Assert.True(VireoAds.IsReady("Rewarded_Android"));
    }

    // Which network each supply button's advert comes from, for every state the two networks can be in.
    // "loading": an AdMob object exists but its load has not answered; it is asked to show anyway, and fails.
    public static TheoryData<string, bool, string, string?> Fallbacks => new()
    {
        // the meat button: the placement network first
        { "meat", true, "loaded", "Vireo Ads" },
        { "meat", false, "loaded", "AdMob" },
        { "meat", false, "loading", null },
        { "meat", false, "none", null },
        // the clock button: AdMob first, even with a placement ready
        { "clock", true, "loaded", "AdMob" },
        { "clock", true, "loading", null },
        { "clock", true, "none", "Vireo Ads" },
        { "clock", false, "none", null },
    };

    [Theory, MemberData(nameof(Fallbacks))]
    public void Each_button_tries_its_network_first_and_the_other_after_then_both_reload(string button, bool placementReady, string admob, string? shown)
    {
        using var rig = AdsRig.Start();
        if (placementReady) PlacementReady(rig);
        if (admob != "none") rig.ads.RequestAndLoadRewardedAd();
        if (admob == "loaded") rig.Run(1.1f);
        var before = rig.ads.rewardedAd;
        var failedToShow = AdsRig.Counter(rig.ads.OnAdFailedToShowEvent);
        int loadingLines = rig.LinesStarting("Loading Ad: ");

        if (button == "meat") rig.ads.ShowRewardedVireoAd();
        else rig.ads.ShowRewardedAdAdmob();

        Assert.Equal(shown, rig.InFront);
        // Both networks load again at once, whatever happened: a new AdMob object, a placement load.
        Assert.NotNull(rig.ads.rewardedAd);
        Assert.NotSame(before, rig.ads.rewardedAd);
        Assert.False(rig.ads.rewardedAd!.IsLoaded());
        Assert.Equal(loadingLines + 1, rig.LinesStarting("Loading Ad: "));
        Assert.Equal("Loading Ad: Rewarded_Android", rig.log.Last(l => l.text.StartsWith("Loading Ad")).text);
        rig.Run(0.1f);
        Assert.Equal(admob == "loading" ? 1 : 0, failedToShow());
    }

    [Fact]
    public void The_first_attempt_after_start_shows_nothing_and_starts_the_loads_the_next_attempt_uses()
    {
        using var rig = AdsRig.Start();
        rig.ads.ShowRewardedAdAdmob();
        Assert.Null(rig.InFront);
        Assert.Equal(1, rig.Lines("Loading Ad: Rewarded_Android"));
        var first = rig.ads.rewardedAd;
        Assert.NotNull(first);

        rig.Run(1.5f);
        rig.ads.ShowRewardedAdAdmob();
        Assert.Equal("AdMob", rig.InFront);
        Assert.Equal(first!.AdUnitId, AdNetworks.FullScreen!.AdUnitId);
        Assert.Equal(0, rig.grants);
    }

    // The placement network's reward comes as the ad starts: a skip keeps it, a completion adds no second one but
    // loads the placement again (without the "Loading Ad" line).
    [Theory]
    [InlineData(1f, "skip")]
    [InlineData(6f, "complete")]
    public void A_placement_ad_rewards_when_it_starts_and_reloads_only_when_completed(float watched, string ending)
    {
        using var rig = AdsRig.Start();
        PlacementReady(rig);
        rig.ads.ShowRewardedVireoAd();
        Assert.Equal("Vireo Ads", rig.InFront);
        rig.Frame();
        Assert.Equal(new[] { rig.mainThread }, rig.grantThreads);   // at the start, before the viewer does anything
        Assert.Same(EngineObject.FindObjectOfType<ThrowMeat>(), rig.ads.meat);
        Assert.Same(EngineObject.FindObjectOfType<ThrowClock>(), rig.ads.clock);

        rig.Run(watched);
        int loaded = rig.Lines("Ad Loaded: Rewarded_Android"), loadingLines = rig.LinesStarting("Loading Ad: ");
        rig.CloseAd();
        rig.Run(1.5f);
        Assert.Equal(1, rig.grants);
        Assert.Equal(ending == "complete" ? 1 : 0, rig.Lines("Vireo Ads Rewarded Ad Completed"));
        // Every load of the placement is answered once; the completion's adds one answer.
        Assert.Equal(loaded + (ending == "complete" ? 1 : 0), rig.Lines("Ad Loaded: Rewarded_Android"));
        Assert.Equal(loadingLines, rig.LinesStarting("Loading Ad: "));
    }

    [Fact]
    public void An_admob_reward_that_arrives_after_its_object_was_replaced_grants_once_on_the_main_thread()
    {
        using var rig = AdsRig.Start();
        rig.ads.RequestAndLoadRewardedAd();
        rig.Run(1.1f);
        var shown = rig.ads.rewardedAd!;
        var closed = AdsRig.Counter(rig.ads.OnAdClosedEvent);
        rig.ads.ShowRewardedAdAdmob();
        var replacement = rig.ads.rewardedAd!;
        Assert.NotSame(shown, replacement);
        Assert.False(shown.IsDestroyed);

        // Watch to the end. The SDK's thread delivers the reward while the app is in the background.
        while (!AdNetworks.FullScreen!.Finished) rig.Frame();
        rig.Frame();
        Assert.Equal(0, rig.grants);
        Assert.True(MobileAdsEventExecutor.Pending > 0);

        rig.CloseAd();                       // back in the app: the forwarded grant runs in this frame's update
        Assert.Equal(new[] { rig.mainThread }, rig.grantThreads);
        Assert.Equal(1, closed());
        rig.Run(2f);
        Assert.Equal(1, rig.grants);
        Assert.True(replacement.IsLoaded()); // the new object is loaded and has granted nothing
    }

    [Fact]
    public void Two_quick_attempts_make_two_objects_and_only_the_one_that_showed_grants()
    {
        using var rig = AdsRig.Start();
        rig.ads.RequestAndLoadRewardedAd();
        rig.Run(1.1f);
        rig.ads.ShowRewardedAdAdmob();
        var second = rig.ads.rewardedAd;
        rig.ads.ShowRewardedAdAdmob();       // the second object is still loading: it fails to show
        Assert.NotSame(second, rig.ads.rewardedAd);
        rig.Run(6f);
        rig.CloseAd();
        rig.Run(0.1f);
        Assert.Equal(1, rig.grants);
    }

    [Fact]
    public void An_admob_ad_closed_before_its_end_grants_nothing()
    {
        using var rig = AdsRig.Start();
        rig.ads.RequestAndLoadRewardedAd();
        rig.Run(1.1f);
        rig.ads.ShowRewardedAdAdmob();
        rig.Run(2f);
        rig.CloseAd();
        rig.Run(0.5f);
        Assert.Equal(0, rig.grants);
    }

    [Fact]
    public void The_interstitial_placement_starting_grants_nothing()
    {
        using var rig = AdsRig.Start();
        rig.ads.LoadAdVireoInst();
        rig.Run(1.5f);
        rig.ads.ShowAdVireoInst();
        Assert.Equal("Vireo Ads", rig.InFront);
        rig.Run(6f);
        rig.CloseAd();
        Assert.Equal(0, rig.grants);
        Assert.Equal(0, rig.Lines("Vireo Ads Rewarded Ad Completed"));
    }

    // A reward with a thrower missing from the loaded scene (one that arrives on the main menu, say) goes to the
    // one that is there, with one warning.
    public static TheoryData<bool, bool, string?> Throwers => new()
    {
        { true, true, null },
        { true, false, "Reward: no ThrowClock in the loaded scene; granting meat only." },
        { false, true, "Reward: no ThrowMeat in the loaded scene; granting clock only." },
        { false, false, "Reward: no ThrowMeat and ThrowClock in the loaded scene; granting nothing." },
    };

    [Theory, MemberData(nameof(Throwers))]
    public void A_missing_thrower_is_skipped_with_one_warning(bool withMeat, bool withClock, string? warning)
    {
        using var rig = AdsRig.StartWith(() =>
        {
            var hand = new GameObject("Hand");
            if (withMeat) hand.AddComponent<ThrowMeat>();
            if (withClock) hand.AddComponent<ThrowClock>();
            hand.SetActive(false);           // a caught player's object is switched off; the reward still finds it
        });
        rig.ads.RewardPlayer(null, new Reward("Reward", 1));
        Assert.Equal(withMeat, rig.ads.meat.IsAlive());
        Assert.Equal(withClock, rig.ads.clock.IsAlive());
        var warnings = rig.log.Where(l => l.level == LogLevel.Warning).Select(l => l.text).ToArray();
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, warnings);
        Assert.Equal(1, rig.grants);
    }
}
